/*
 * Checks the two progress labels over real frames: a TextLabel gets its editor text, CoinsDisplay
 * or CountryDisplay joins it on the same scene object, and a frame of ProgressWorld rewrites the
 * text from the counters. Those counters are static, so each case seeds them by building a world
 * from saved values, and Dispose resets them so that none leak into the next test.
 */
using System.Reflection;
using Meridian.Engine;

namespace Meridian.Game.Tests.Progress;

public sealed class ProgressDisplayTests : IDisposable
{
    public void Dispose() => ProgressManager.ResetCountersForTests();

    private static TextLabel Label(ProgressWorld world, string editorText)
    {
        var label = world.Scene.CreateObject("Label").AddComponent<TextLabel>();
        label.Text = editorText;
        return label;
    }

    /// <summary>
    /// The kept word ends at the first space character, not at other whitespace. " Coins 0" has
    /// nothing before its space, so only " 7" remains, while the tab in "Coins\t0" does not split
    /// and the whole text stays.
    /// </summary>
    [Theory]
    [InlineData("Coins 0", 125, "Coins 125")]
    [InlineData("0", 40, "0 40")]
    [InlineData(" Coins 0", 7, " 7")]
    [InlineData("", 7, " 7")]
    [InlineData("Coins: 0 earned so far", 3, "Coins: 3")]
    [InlineData("Coins\t0", 3, "Coins\t0 3")]
    public void The_coin_label_keeps_its_first_word_and_shows_the_coins(string editorText, int coins, string shown)
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["Coins"] = coins });
        var label = Label(world, editorText);
        label.SceneObject.AddComponent<CoinsDisplay>();

        world.Frame();
        Assert.Equal(shown, label.Text);
        // The second frame starts from the display's own output: "0 40" must stay as it is and not
        // grow to "0 40 40".
        world.Frame();
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_coin_label_follows_the_coins_within_one_frame()
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["Coins"] = 125 });
        var label = Label(world, "Coins 0");
        label.SceneObject.AddComponent<CoinsDisplay>();
        world.Frame();

        world.Add.AddCoins30();
        world.Frame();

        Assert.Equal("Coins 155", label.Text);
    }

    /// <summary>
    /// With two flags the later region wins, and with none the editor text is left alone. World has
    /// a total of its own: the six regional totals add up to 163, not 197.
    /// </summary>
    public static TheoryData<Region[], string> RegionLabels => new()
    {
        { [Region.NorthAmerica], "2/11" },
        { [Region.SouthAmerica], "0/13" },
        { [Region.Europe], "7/42" },
        { [Region.Asia], "0/43" },
        { [Region.Africa], "0/41" },
        { [Region.Oceania], "3/13" },
        { [Region.World], "12/197" },
        { [Region.Europe, Region.World], "12/197" },
        { [Region.NorthAmerica, Region.Europe], "7/42" },
        { [], "Europe" },
    };

    [Theory]
    [MemberData(nameof(RegionLabels))]
    public void The_region_label_shows_found_and_total_of_its_last_set_flag(Region[] flags, string shown)
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["NorthAmerica"] = 2, ["Europe"] = 7, ["Oceania"] = 3, ["World"] = 12 });
        var label = Label(world, "Europe");
        var display = label.SceneObject.AddComponent<CountryDisplay>();
        // Flags are set by name, so each Region member needs a public field of the same name on
        // CountryDisplay; a missing one makes GetField return null and the test throw.
        foreach (var region in flags)
            typeof(CountryDisplay).GetField(region.ToString())!.SetValue(display, true);

        world.Frame();

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_region_label_follows_its_counter_within_one_frame()
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["Europe"] = 7 });
        var label = Label(world, "0/42");
        label.SceneObject.AddComponent<CountryDisplay>().Europe = true;
        world.Frame();

        world.Add.AddEurope();
        world.Frame();

        Assert.Equal("8/42", label.Text);
    }

    [Fact]
    public void CountryDisplay_declares_its_region_flags_in_region_order()
    {
        // DeclaredOnly leaves out inherited fields, so a public instance field added to
        // CountryDisplay that is not a region fails this test.
        var flags = typeof(CountryDisplay).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Assert.Equal(Enum.GetNames<Region>(), flags.Select(f => f.Name));
    }
}
