using System.Globalization;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// Shows one region's progress as found/total ("7/42") on its label, every frame. The flags are tested in region
/// order and each set one writes the label, so the last set flag wins; with none set the label keeps its text.
/// </summary>
public sealed class CountryDisplay : Component
{
    public bool NorthAmerica;
    public bool SouthAmerica;
    public bool Europe;
    public bool Asia;
    public bool Africa;
    public bool World;
    private TextLabel text = null!;

    protected override void OnStart() => text = SceneObject.Require<TextLabel>();

    protected override void OnFrame()
    {
        if (NorthAmerica) Show(ProgressManager.northamerica, Region.NorthAmerica);
        if (SouthAmerica) Show(ProgressManager.southamerica, Region.SouthAmerica);
        if (Europe) Show(ProgressManager.europe, Region.Europe);
        if (Asia) Show(ProgressManager.asia, Region.Asia);
        if (Africa) Show(ProgressManager.africa, Region.Africa);
        if (World) Show(ProgressManager.world, Region.World);
    }

    private void Show(int found, Region region) =>
        text.Text = found.ToString(CultureInfo.InvariantCulture) + Regions.Of(region).TotalText;
}
