using Meridian.Engine;
using Meridian.Game.Tests.Scenes;
using Xunit.Abstractions;
using static Meridian.Game.Tests.Looks.ColourVision;

namespace Meridian.Game.Tests.Looks;

/// <summary>
/// Whether a theme's feedback and map colours stay apart for viewers with each kind of dichromacy: every pair of the
/// full hit, the near hit, the miss and the land colours the map uses must differ by at least
/// <see cref="MinimumDifference"/> (CIEDE2000) under every simulation, and the feedback must also stand apart from
/// the grey of the locked board it appears on.
/// </summary>
public class ColourVisionTests(ITestOutputHelper output)
{
    public const double MinimumDifference = 20;

    // Sharma, Wu and Dalal (2005), the CIEDE2000 test data: pairs 1, 7, 13, 17, 25 and 34 with their published differences.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 56, -27, -3, 31.9030)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void The_colour_difference_matches_the_published_test_data(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE2000((l1, a1, b1), (l2, a2, b2)), 4);
        Assert.Equal(expected, DeltaE2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    [Fact]
    public void Greys_look_the_same_to_every_viewer_and_red_and_green_run_together_without_red_or_green_cones()
    {
        var grey = new Color(128, 128, 128);
        foreach (var v in Enum.GetValues<Vision>())
            Assert.True(DeltaE2000(Seen(grey, Vision.Normal), Seen(grey, v)) < 1, v.ToString());
        var red = new Color(200, 60, 50);
        var green = new Color(60, 150, 50);
        double normal = DeltaE2000(Seen(red, Vision.Normal), Seen(green, Vision.Normal));
        Assert.True(DeltaE2000(Seen(red, Vision.Deuteranopia), Seen(green, Vision.Deuteranopia)) < normal / 3);
        Assert.True(DeltaE2000(Seen(red, Vision.Protanopia), Seen(green, Vision.Protanopia)) < normal / 3);
    }

    /// <summary>The pairs that must stay apart, named, with their difference under each vision.</summary>
    private static List<(string A, string B, Vision Vision, double Difference)> Pairs(Theme theme)
    {
        var used = SharedAssets.Assets.World.Countries.Select(c => c.ColorIndex % theme.Land.Count).Distinct().Order();
        var named = new List<(string, Color)> { ("full hit", theme.FullHit), ("near hit", theme.NearHit), ("miss", theme.Miss) };
        named.AddRange(used.Select(i => ($"land {i}", theme.Land[i])));
        var pairs = new List<(string, string, Vision, double)>();
        foreach (var v in Enum.GetValues<Vision>())
        {
            for (int i = 0; i < named.Count; i++)
            {
                for (int j = i + 1; j < named.Count; j++)
                    pairs.Add((named[i].Item1, named[j].Item1, v, DeltaE2000(Seen(named[i].Item2, v), Seen(named[j].Item2, v))));
                if (i < 3)
                    pairs.Add((named[i].Item1, "locked", v, DeltaE2000(Seen(named[i].Item2, v), Seen(theme.Locked, v))));
            }
        }
        return pairs;
    }

    private void Report(string name, List<(string A, string B, Vision Vision, double Difference)> pairs)
    {
        foreach (var v in Enum.GetValues<Vision>())
        {
            var of = pairs.Where(p => p.Vision == v).ToList();
            var least = of.MinBy(p => p.Difference);
            output.WriteLine($"{name}, {v}: least {least.Difference:F1} ({least.A} / {least.B}); under {MinimumDifference}: " +
                string.Join(", ", of.Where(p => p.Difference < MinimumDifference).Select(p => $"{p.A} / {p.B} {p.Difference:F1}")));
        }
    }

    [Fact]
    public void The_colour_blind_theme_keeps_feedback_and_map_apart_under_every_simulation()
    {
        var pairs = Pairs(Theme.ColourBlindSafe);
        Report("Colour-blind safe", pairs);
        Assert.Empty(pairs.Where(p => p.Difference < MinimumDifference).Select(p => $"{p.Vision}: {p.A} / {p.B} {p.Difference:F1}"));
        Assert.True(Theme.ColourBlindSafe.Symbols);
    }

    /// <summary>Your map's colours, each kind of knowledge and the grey of land no region asks, pair by pair.</summary>
    private static List<(string A, string B, Vision Vision, double Difference)> MapPairs(Theme theme)
    {
        var named = Enum.GetValues<Knowledge>().Select(k => (k.ToString(), Appearance.KnowledgeColor(theme, k))).Append(("not in the game", theme.Locked)).ToList();
        return [.. from v in Enum.GetValues<Vision>()
                   from i in Enumerable.Range(0, named.Count)
                   from j in Enumerable.Range(i + 1, named.Count - i - 1)
                   select (named[i].Item1, named[j].Item1, v, DeltaE2000(Seen(named[i].Item2, v), Seen(named[j].Item2, v)))];
    }

    [Fact]
    public void Your_maps_kinds_of_knowledge_stay_apart_under_every_simulation_in_the_colour_blind_theme()
    {
        var pairs = MapPairs(Theme.ColourBlindSafe);
        Report("Your map, colour-blind safe", pairs);
        Report("Your map, standard", MapPairs(Theme.Standard));
        Assert.Empty(pairs.Where(p => p.Difference < MinimumDifference).Select(p => $"{p.Vision}: {p.A} / {p.B} {p.Difference:F1}"));
    }

    [Fact]
    public void The_standard_theme_is_measured_the_same_way_and_its_close_pairs_are_reported()
    {
        // The standard theme makes no promise here; the report says which of its pairs run together.
        var pairs = Pairs(Theme.Standard);
        Report("Standard", pairs);
        Assert.Contains(pairs, p => p.Vision == Vision.Deuteranopia && p.A == "full hit" && p.B == "miss" && p.Difference < MinimumDifference);
    }
}
