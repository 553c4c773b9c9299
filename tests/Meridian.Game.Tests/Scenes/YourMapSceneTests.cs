using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>"Your map": the globe coloured by what the history says the player knows, with each region's share and a country's card.</summary>
public class YourMapSceneTests
{
    private static readonly MemoryAnswerHistory Known = new(
    [
        .. Answers.Of("FranceEu", "full -3; full -2"),       // two in a row: known
        .. Answers.Of("Spaine", "full -3; full -2.5; miss -2"), // known, then missed: missed
        .. Answers.Of("Germany", "full -40"),                // once: learning
        .. Answers.Of("Italy", "miss -3; full -2.5; full -2; full -1; near -0.5"), // known (the replay just after the miss is not counted); a near hit since does not undo it
    ]);

    /// <summary>
    /// Returns the material object itself, so a test can check with Assert.Same that countries of
    /// one state share it.
    /// </summary>
    private static Material LookOf(ScenePlayer p, string country) => p.Find(country).GetComponent<MeshRenderer>()!.Material;

    private static string Line(ScenePlayer p, string name) => p.Find("Card").Children.Single(c => c.Name == name).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void The_menu_opens_the_map_coloured_by_what_is_known_with_each_regions_share()
    {
        var p = new ScenePlayer(history: Known);
        p.ClickButton("Your Map");
        p.Step();
        Assert.Equal(GameScenes.YourMap, p.Scene.Name);

        var looks = p.Look.Knowledge;
        Assert.Same(looks[(int)Knowledge.Known], LookOf(p, "France"));
        Assert.Same(looks[(int)Knowledge.Missed], LookOf(p, "Spain"));
        Assert.Same(looks[(int)Knowledge.Learning], LookOf(p, "Germany"));
        Assert.Same(looks[(int)Knowledge.Known], LookOf(p, "Italy"));
        Assert.Same(looks[(int)Knowledge.NotAsked], LookOf(p, "Portugal"));
        Assert.Same(p.Look.Grey, LookOf(p, "Greenland")); // in no deck

        var shares = p.Find("Regions Known").Children.Where(c => c.Name == "Share").Select(c => c.GetComponent<TextLabel>()!.Text).ToList();
        // France and Italy are known: two of Europe's, and of World's.
        Assert.Equal(Progress.RegionDesign.All.Select(r => $"{(r.Region is Region.Europe or Region.World ? 2 : 0)} / {r.DeckSize}"), shares);

        // The colour-blind scheme (any other theme) colours the map at once.
        var other = Theme.Standard with { MapKnown = Color.FromHex("#0072B2"), MapMissed = Color.FromHex("#D55E00") };
        p.Look.Use(other, p.Runtime);
        Assert.Equal(other.MapKnown, LookOf(p, "France").Color);
        Assert.Equal(other.MapMissed, LookOf(p, "Spain").Color);
        Assert.Equal(other.MapKnown, p.Find("Legend").Children.Where(c => c.Name == "Swatch").ElementAt((int)Knowledge.Known).GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void A_click_on_a_country_shows_its_card_and_one_on_the_sea_puts_it_away()
    {
        var p = new ScenePlayer(GameScenes.YourMap, history: Known);
        p.ClickCountry("Spain");
        Assert.True(p.Find("Card").ActiveSelf);
        Assert.Equal("Spain", Line(p, "Name"));
        Assert.Equal("Asked 3 times", Line(p, "Asked"));
        Assert.Equal("Correct\u00A02 · Close\u00A00 · Missed\u00A01 · Time's\u00A0up\u00A00", Line(p, "Outcomes"));
        Assert.Equal("Average time 3.0 s", Line(p, "Average"));
        Assert.Equal("Last asked 2 days ago", Line(p, "Last Asked"));

        p.ClickCountry("Germany");
        Assert.Equal(("Germany", "Asked once", "Last asked on March 25, 2026"), (Line(p, "Name"), Line(p, "Asked"), Line(p, "Last Asked")));
        p.ClickCountry("Portugal");
        Assert.Equal(("Portugal", "Not asked yet"), (Line(p, "Name"), Line(p, "Asked")));
        Assert.False(p.Find("Card").Children.Single(c => c.Name == "Outcomes").ActiveSelf);

        p.ClickAt(-30, 0); // the Atlantic
        Assert.False(p.Find("Card").ActiveSelf);
    }

    [Fact]
    public void The_kind_selector_shows_what_is_known_in_that_kind_its_share_per_region_and_its_cards()
    {
        static AnswerRecord In(string kind, AnswerRecord a) => new(a.AtUtc, a.Mode, a.Asked, a.Tapped, a.Outcome, a.Seconds, a.DistanceKm, kind);
        var history = new MemoryAnswerHistory(
        [
            .. Answers.Of("FranceEu", "full -3; full -2"),                    // France's place known
            .. Answers.Of("Spaine", "full -3; full -2").Select(a => In("flag", a)), // Spain's flag known
            In("flag", Answers.One("FranceEu", "miss", Answers.Day(-1))),     // France's flag missed
        ]);
        var p = new ScenePlayer(GameScenes.YourMap, history: history);
        var looks = p.Look.Knowledge;
        string[] Shares() => [.. p.Find("Regions Known").Children.Where(c => c.Name == "Share").Select(c => c.Require<TextLabel>().Text)];
        Assert.Same(looks[(int)Knowledge.Known], LookOf(p, "France"));
        Assert.Same(looks[(int)Knowledge.NotAsked], LookOf(p, "Spain"));

        p.ClickButton(KindsUi.ButtonName(Meridian.Game.Kinds.QuestionKind.Flag));
        Assert.Same(looks[(int)Knowledge.Missed], LookOf(p, "France"));
        Assert.Same(looks[(int)Knowledge.Known], LookOf(p, "Spain"));
        // French Guiana flies France's flag and is never asked by it: South America's flags are twelve.
        Assert.Same(p.Look.Grey, LookOf(p, "French Guiana"));
        Assert.Equal(["0 / 11", "0 / 12", "1 / 42", "0 / 43", "0 / 41", "0 / 13", "1 / 196"], Shares());
        p.ClickCountry("Spain");
        Assert.Equal("Asked 2 times", Line(p, "Asked"));
        Assert.Equal("Correct\u00A02 · Close\u00A00 · Missed\u00A00 · Time's\u00A0up\u00A00", Line(p, "Outcomes"));

        // The card follows the kind: Spain's place was never asked.
        p.Press(KindsUi.KeyOf(Meridian.Game.Kinds.QuestionKind.Find));
        Assert.Equal("Not asked yet", Line(p, "Asked"));
    }

    [Fact]
    public void The_land_under_the_pointer_opens_its_card_and_a_ring_reaches_only_over_the_sea()
    {
        var p = new ScenePlayer(GameScenes.YourMap, history: Known);
        // Germany's land 4 px east of Luxembourg's, inside Luxembourg's ring: no country is asked, so the land wins.
        var at = p.OffTheLandOf("Luxembourg", 4, "E");
        Assert.True(p.Scene.Physics.Raycast(p.Scene.MainCamera!.ScreenPointToRay(at), out var under));
        Assert.Equal("Germany", under.Collider.SceneObject.Name);
        p.Click(at);
        Assert.Equal("Germany", Line(p, "Name"));

        // On the sea beside Malta, the ring still finds Malta.
        p.Click(p.OffTheLandOf("Malta", 5, "E"));
        Assert.Equal("Malta", Line(p, "Name"));
    }
}
