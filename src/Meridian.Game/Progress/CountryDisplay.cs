using System.Globalization;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The region's progress label: shows one region's progress as found/total ("7/42") on its label, every frame; the
/// total is the size of the region's deck. The flags are tested in region order and each set one writes the label, so
/// the last set flag wins; with none set the label keeps its text. The flags (<c>NorthAmerica</c>, …), <c>Flag</c> and
/// the walk over them are generated from the region rows of catalogue.csv.
/// </summary>
public sealed partial class CountryDisplay : Component
{
    private TextLabel text = null!;

    protected override void OnStart() => text = SceneObject.Require<TextLabel>();

    protected override void OnFrame() => ShowFlagged();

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
