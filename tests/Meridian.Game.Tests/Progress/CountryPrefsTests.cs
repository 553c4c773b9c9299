namespace Meridian.Game.Tests.Progress;

public sealed class CountryPrefsTests : IDisposable
{
    public void Dispose() => ProgressManager.ResetCountersForTests();

    /// <summary>Earlier progress, none of it for the countries found below, so region counters start above 0.</summary>
    private static readonly Dictionary<string, int> Earlier = new()
    {
        ["Coins"] = 125, ["NorthAmerica"] = 2, ["Europe"] = 7, ["World"] = 3, ["Usa"] = 1, ["UsaWorld"] = 1,
    };

    private static void Play(ProgressWorld world, Region[] modes)
    {
        foreach (var m in modes)
            world.Modes.Flag(m) = true;
    }

    public static TheoryData<string[], Region[], string[]> Finds => new()
    {
        // First find in the country's own region mode: region, then country.
        { ["Canada"], [Region.NorthAmerica], ["NorthAmerica", "Canada"] },
        { ["France"], [Region.SouthAmerica], ["SouthAmerica", "France"] },
        { ["FranceEu"], [Region.Europe], ["Europe", "FranceEu"] },
        { ["China"], [Region.Asia], ["Asia", "China"] },
        { ["SouthAfrica"], [Region.Africa], ["Africa", "SouthAfrica"] },
        { ["Fiji"], [Region.Oceania, Region.World], ["Oceania", "Fiji", "World", "FijiWorld"] },
        // A country asked in World only counts into World once, and into no region whatever mode is set.
        { ["Malta"], [Region.Europe, Region.World], ["World", "MaltaWorld"] },
        { ["Malta"], [Region.Europe], [] },
        // The region tested is the country's own, not the mode played.
        { ["France"], [Region.Europe], [] },
        { ["DominicanRespublic"], [Region.Asia, Region.Africa], [] },
        // World mode only: World, then the country's World key.
        { ["CostaRica"], [Region.World], ["World", "CostaRicaWorld"] },
        { ["Honduras"], [Region.World], ["World", "HondurasWorld"] },
        // Both modes: all four, region part first.
        { ["Georgia"], [Region.Europe, Region.World], ["Europe", "Georgia", "World", "GeorgiaWorld"] },
        // No flag: nothing. Two flags: both countries, in catalogue order whatever order they were set in.
        { [], [Region.NorthAmerica, Region.SouthAmerica, Region.Europe, Region.World], [] },
        {
            ["Georgia", "Canada"], [Region.NorthAmerica, Region.Europe, Region.World],
            ["NorthAmerica", "Canada", "World", "CanadaWorld", "Europe", "Georgia", "World", "GeorgiaWorld"]
        },
    };

    [Theory]
    [MemberData(nameof(Finds))]
    public void A_find_raises_each_counter_it_should_once_and_writes_it_through(string[] flags, Region[] modes, string[] increments)
    {
        var world = new ProgressWorld(Earlier);
        Play(world, modes);
        var before = ProgressWorld.Counters();
        int saves = world.Store.SaveCount;

        world.Find(world.Country(flags));

        Assert.Empty(world.Log.Errors);
        Assert.Equal(increments, world.Store.SetKeys);
        Assert.Equal(saves + increments.Length, world.Store.SaveCount);
        var expected = new Dictionary<string, int>(before);
        foreach (var key in increments)
            expected[key]++;
        Assert.Equal(expected, ProgressWorld.Counters());
        Assert.All(increments, key => Assert.Equal(expected[key], world.Store.Saved[key]));
    }

    [Fact]
    public void A_country_found_again_after_a_restart_changes_nothing()
    {
        var saved = new Dictionary<string, int>(Earlier) { ["Canada"] = 1, ["CanadaWorld"] = 1 };
        var world = new ProgressWorld(saved);
        Play(world, [Region.NorthAmerica, Region.World]);

        world.Find(world.Country("Canada"));

        Assert.Empty(world.Store.SetKeys);
        Assert.Equal(ProgressWorld.Counters(), Catalogue.Keys.ToDictionary(k => k, k => saved.GetValueOrDefault(k)));
    }

    [Fact]
    public void Enabling_the_recorder_again_in_the_same_scene_records_nothing()
    {
        var world = new ProgressWorld();
        Play(world, [Region.Europe]);
        var prefs = world.Country("FranceEu");
        world.Find(prefs);
        Assert.Equal(["Europe", "FranceEu"], world.Store.SetKeys);

        // Had the start hook run again, World mode would now count FranceEu into World.
        world.Modes.world = true;
        prefs.Enabled = false;
        world.Frame();
        world.Find(prefs);

        Assert.Equal(["Europe", "FranceEu"], world.Store.SetKeys);
        Assert.Equal(0, ProgressManager.world);
    }

    [Fact]
    public void A_refused_set_still_records_every_counter_of_the_find_so_that_a_later_find_counts_nothing_twice()
    {
        var world = new ProgressWorld();
        Play(world, [Region.NorthAmerica, Region.World]);
        world.Store.FailSet = _ => new IOException("read-only folder");

        world.Find(world.Country("Canada"));

        Assert.Contains(world.Log.Warnings, e => e.Contains("read-only folder", StringComparison.Ordinal));
        Assert.Equal((1, 1, 1, 1), (ProgressManager.northamerica, ProgressManager.canada, ProgressManager.world, ProgressManager.canadaworld));
        Assert.Empty(world.Store.Saved);

        // Found again on a later visit: already counted, so no region counts it a second time.
        world.Store.FailSet = null;
        world.Find(world.Country("Canada"));
        Assert.Equal((1, 1), (ProgressManager.northamerica, ProgressManager.world));
    }
}
