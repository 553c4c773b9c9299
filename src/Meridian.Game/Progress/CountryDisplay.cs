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

    // The text last built for each region, so that an unchanged count writes the same string without a new one.
    private readonly string?[] shown = new string?[Regions.All.Count];
    private readonly int[] shownCount = new int[Regions.All.Count];

    private void Show(int found, Region region)
    {
        int r = (int)region;
        if (shown[r] == null || shownCount[r] != found)
        {
            shown[r] = found.ToString(CultureInfo.InvariantCulture) + Regions.Of(region).TotalText;
            shownCount[r] = found;
        }
        text.Text = shown[r]!;
    }
}
