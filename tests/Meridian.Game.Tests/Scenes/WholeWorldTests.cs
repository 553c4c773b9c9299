/*
 * Whole rounds are played through clicks on the globe, then the outcome is compared with the
 * decks, the stored progress and the country data. Playing takes a new player to the first
 * clickable question of a region, and Drawing scripts which countries the decks hand out when a
 * test depends on them. Progress is read back through the store, the region labels and, in one
 * test, a reopened SQLite file. The remaining tests compare the decks with the list of sovereign
 * states and click on land whose owner is not obvious.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Storage;
using Meridian.Tests.Data;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Every region and every country of the world, played through the real scene, its camera and its picking.</summary>
public class WholeWorldTests
{
    private static CountryDecks Decks => SharedAssets.Assets.Decks;

    /// <summary>
    /// The drag opens the region panel, which must happen before a region can be clicked. Without a
    /// random source the first country is not known in advance, so callers read Target.
    /// </summary>
    private static ScenePlayer Playing(string region, IRandomSource? random = null, KeyValueStore? store = null)
    {
        var p = new ScenePlayer(random: random, store: store);
        p.Drag(new Vector2(40, 0));
        p.ClickButton(region);
        p.UntilClickable();
        return p;
    }

    /// <summary>
    /// A random source whose draws pick, in turn, these countries out of the whole decks (a later one must come earlier
    /// in its deck than those found before it, which leave the deck).
    /// </summary>
    private static ScriptedRandom Drawing(params (Region Deck, string Country)[] draws) =>
        new([.. draws.Select(d => Decks.Deck(d.Deck).ToList().IndexOf(SharedAssets.Assets.World.FindByName(d.Country)!.Index))]);

    [Fact]
    public void Thirteen_right_answers_complete_Oceania()
    {
        var p = Playing("Oceania");
        Assert.True(p.Find("Oceania Badge").ActiveSelf);
        Assert.Contains("Mode_Oceania", p.Analytics.Events);
        var asked = new List<string>();
        // Each pass answers one question and moves on; after the thirteenth, Next leads to the
        // completion window instead of another question.
        for (int i = 0; i < 13; i++)
        {
            asked.Add(p.Target);
            p.ClickCountry(p.Target);
            p.UntilResult();
            Assert.NotNull(p.OpenWindow("Correct!"));
            p.ClickButton("Next");
            p.UntilClickable();
        }

        var done = p.OpenWindow("Region complete");
        Assert.NotNull(done);
        Assert.Equal("Oceania", done!.Children.Single(c => c.Name == "Country").GetComponent<TextLabel>()!.Text);
        // Both sides are sorted because the draw order is random. Equality then means that each
        // country was asked exactly once.
        Assert.Equal(Decks.Deck(Region.Oceania).Select(i => SharedAssets.Assets.World.Countries[i].DisplayName).Order(), asked.Order());
        Assert.Equal(13, p.Store.GetInt("Oceania", 0));
        // Every country found has its own key, set to 1, beside the region's total.
        Assert.All(asked, name => Assert.Equal(1, p.Store.GetInt(Decks.RowOf(SharedAssets.Assets.World.FindByName(name)!.Index)!.Key, 0)));
        // Finds made in a region do not count towards World.
        Assert.Equal(0, p.Store.GetInt("World", 0));
        Assert.Empty(p.Decks.oceaniaRandom);

        p.ClickButton("Menu");
        p.Step();
        p.Drag(new Vector2(40, 0));
        // The scene has been loaded again by now, so the label shows the progress that was kept,
        // not a count held by the finished round.
        Assert.Equal("13/13", p.RegionLabel(Region.Oceania));
    }

    [Fact]
    public void Asian_finds_are_counted_into_Asia_World_and_their_keys_in_the_SQLite_file()
    {
        using var folder = new TempFolder();
        string file = folder.Join("progress.db");
        var opened = ProgressFiles.OpenOrRecover(file, new DateTime(2025, 1, 1));
        // The block ends before the file is read again, so the store is closed and the reading
        // below sees only what reached the disk.
        using (var store = opened.Store)
        {
            // The two draws fix Bahrain first and China second, since the file is checked for
            // their keys by name.
            var p = Playing("Asia", Drawing((Region.Asia, "Bahrain"), (Region.Asia, "China")), store);
            p.ClickCountry(p.Target);
            p.UntilResult();
            p.ClickButton("Next");
            p.UntilClickable();
            p.ClickCountry(p.Neighbour); // a near hit counts the country asked for
            p.UntilResult();
            Assert.NotNull(p.OpenWindow("Close!"));

            p.ClickButton("Menu");
            p.Step();
            p.Drag(new Vector2(40, 0));
            Assert.Equal("2/43", p.RegionLabel(Region.Asia));
            ((ScriptedRandom)p.Runtime.Random).Enqueue(Decks.Deck(Region.World).ToList().IndexOf(SharedAssets.Assets.World.FindByName("Bahrain")!.Index));
            // Bahrain was already found in Asia but can still be drawn here: World keeps its own
            // deck and its own count.
            p.ClickButton("World");
            p.UntilClickable();
            Assert.Equal("Bahrain", p.Target);
            p.ClickCountry("Bahrain");
            p.UntilResult();
            Assert.NotNull(p.OpenWindow("Correct!"));
        }

        Dictionary<string, int> stored;
        // The fallback of -1 tells a key that was never written from one stored as 0.
        using (var reread = SqliteKeyValueStore.OpenReadOnly(file))
            stored = new[] { "Asia", "Bahrain", "China", "World", "BahrainWorld", "ChinaWorld", "Europe" }.ToDictionary(k => k, k => reread.GetInt(k, -1));
        // The near hit counts like the full one, hence 2 for Asia. Bahrain has a separate key for
        // World, while ChinaWorld and Europe stay at -1 because nothing was found there.
        Assert.Equal(new Dictionary<string, int>
        {
            ["Asia"] = 2, ["Bahrain"] = 1, ["China"] = 1, ["World"] = 1, ["BahrainWorld"] = 1, ["ChinaWorld"] = -1, ["Europe"] = -1,
        }, stored);
    }

    // The scripted answer turns each country to the middle of the view and clicks its inner point at the default zoom:
    // every one of them is a full hit, the countries whose inner point lies in a small neighbour's ring too.
    [Theory]
    [Slow]
    [InlineData(11)]
    [InlineData(29)]
    public void A_click_on_the_inner_point_of_each_of_the_197_countries_of_World_is_a_full_hit(int seed)
    {
        // Seeded, so a failing order of countries can be played again exactly.
        var p = new ScenePlayer(random: new SeededRandom(seed));
        var play = ScriptedPlay.Parse("drag 60 0; wait 0.6; click World; answer 197", SharedAssets.Assets.World);
        while (play.Feed(p.Runtime, ScenePlayer.Frame))
            p.Step();

        // Each miss is kept as text with the country asked, the one tapped and the outcome, so the
        // failure message lists the culprits.
        var wrong = p.History.Answers.Where(a => a.Outcome != AnswerOutcome.Full).Select(a => $"{a.Asked}: {a.Tapped} {a.Outcome}");
        Assert.Empty(wrong);
        // An empty list of misses would also pass if nothing had been answered, so the number of
        // different countries asked is checked too.
        Assert.Equal(197, p.History.Answers.Select(a => a.Asked).Distinct().Count());
        Assert.NotNull(p.OpenWindow("Region complete"));
    }

    [Fact]
    public void Each_region_button_shows_the_size_of_its_deck()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));

        // The labels are compared with two sources, the decks the scene plays from and the sizes
        // in the progress design, so those two cannot drift apart unnoticed.
        Assert.All(Regions.All, r => Assert.Equal($"0/{p.Decks.Deck(r.Region).Count}", p.RegionLabel(r.Region)));
        Assert.Equal(Progress.RegionDesign.All.Select(r => $"0/{r.DeckSize}"), Regions.All.Select(r => p.RegionLabel(r.Region)));
    }

    [Fact]
    public void World_asks_every_sovereign_state_of_the_outline_file_and_French_Guiana()
    {
        // One outline can stand for several country codes, so the codes are flattened before they
        // are counted and compared.
        var asked = Decks.Deck(Region.World).SelectMany(i => WorldCountries.CodesOf(SharedAssets.Assets.World.Countries[i].Id)).ToList();
        var sovereign = WorldCountries.Sovereign.Select(c => c.Cca3).Where(c => c != "TUV"); // Tuvalu is not in the file

        Assert.Equal(asked.Count, asked.Distinct().Count());
        // Sorted lists are compared whole, so a missing state and a surplus one both fail. The 197
        // are 196 sovereign states, with Tuvalu left out, plus French Guiana.
        Assert.Equal(sovereign.Append("GUF").Order(), asked.Order());
        Assert.Equal(197, asked.Count);
        Assert.All(["BLZ", "SLV", "LUX", "MLT", "RWA", "VAT", "PSE", "UNK", "TWN", "KIR", "BRB"], code => Assert.Contains(code, asked));
        Assert.DoesNotContain("GRL", asked); // a dependent territory stays on the globe, in no deck
    }

    [Theory]
    [InlineData("Africa", "Somalia", 44.06, 9.56)] // Hargeisa, in Somaliland
    [InlineData("Asia", "Cyprus", 33.32, 35.30)]   // the north of Cyprus
    public void A_click_on_a_breakaway_region_answers_for_the_state_it_belongs_to(string region, string country, double lon, double lat)
    {
        // The draw is scripted because the click is a full hit only if the state that the place
        // belongs to is the one asked.
        var p = Playing(region, Drawing((Enum.Parse<Region>(region), country)));
        Assert.Equal(country, p.Target);

        p.ClickAt(lon, lat);
        p.UntilResult();

        Assert.Equal(country, p.Answered());
        Assert.NotNull(p.OpenWindow("Correct!"));
    }

    [Fact]
    public void A_click_on_land_with_no_state_of_its_own_answers_nothing_as_the_ocean_does()
    {
        var p = Playing("Asia");
        var glacier = SharedAssets.Assets.World.FindByName("Siachen Glacier")!;
        // The glacier's inner point is turned into longitude and latitude because ClickAt takes
        // those, in that order.
        var (lon, lat) = Geography.SphereCoords.ToLonLat(glacier.RepresentativePoint);

        p.ClickAt(lon, lat);
        p.UntilResult();

        Assert.Null(p.Answered());
        Assert.True(p.Find("Tap Marker").ActiveSelf);
        // Neither a win nor a loss may be recorded, or the click would have used up the question.
        Assert.DoesNotContain(p.Analytics.Events, e => e.StartsWith("Win_", StringComparison.Ordinal) || e.StartsWith("Lose_", StringComparison.Ordinal));
        // The question goes on: a click on the country asked for still answers it.
        p.ClickCountry(p.Target);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
    }
}
