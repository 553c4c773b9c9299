using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Countries too small to hit with a mouse at the default zoom, played through the real camera and picking.</summary>
public class TinyCountriesTests
{
    /// <summary>World mode, the first question under way (the globe's sphere no longer takes the clicks).</summary>
    private static ScenePlayer InWorld()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("World");
        p.UntilClickable();
        return p;
    }

    [Theory]
    [InlineData("Singapore", "E")]
    [InlineData("Bahrain", "N")]      // out into the Gulf, away from Qatar
    [InlineData("Vatican City", "E")] // onto Rome: Italy's land, inside the Vatican's ring
    [InlineData("Monaco", "S")]
    [InlineData("San Marino", "W")]
    [InlineData("Liechtenstein", "E")]
    [InlineData("Malta", "E")]
    [InlineData("Maldives", "E")]
    [InlineData("Nauru", "E")]
    [InlineData("Grenada", "W")]      // away from the Grenadines of Saint Vincent
    public void A_click_5_px_off_the_land_of_a_tiny_country_answers_for_it(string country, string direction)
    {
        var p = InWorld();
        var at = p.OffTheLandOf(country, 5, direction);
        Assert.Equal(5, p.LandOnScreen(country).Min(l => Vector2.Distance(l, at)), 3);

        p.Click(at);
        p.UntilResult();

        Assert.Equal(country, p.Answered());
    }

    /// <summary>Asks <paramref name="country"/> next, out of World's deck as it is now, by clicking <paramref name="button"/>.</summary>
    private static void Ask(ScenePlayer p, string country, string button)
    {
        ((ScriptedRandom)p.Runtime.Random).Enqueue(p.Decks.worldRandom.FindIndex(o => o.Name == country));
        p.ClickButton(button);
        p.UntilClickable();
        Assert.Equal(country, p.Target);
    }

    // Each larger country's inner point lies in the small one's ring (or, for the last four, beside it): the click
    // reaches both, and it answers for the one that is asked. Asked a third country while the small one can still be
    // asked, it goes as it would without one: the ring first. Lesotho and Gambia are too wide for a ring at this zoom.
    [Theory]
    [InlineData("Italy", "Vatican City", true, "Vatican City")]
    [InlineData("Switzerland", "Liechtenstein", true, "Liechtenstein")]
    [InlineData("Belgium", "Luxembourg", true, "Luxembourg")]
    [InlineData("Israel", "Palestine", true, "Palestine")]
    [InlineData("Jordan", "Palestine", true, "Palestine")]
    [InlineData("Serbia", "Kosovo", true, "Kosovo")]
    [InlineData("Montenegro", "Kosovo", true, "Kosovo")]
    [InlineData("Albania", "Kosovo", true, "Kosovo")]
    [InlineData("North Macedonia", "Kosovo", true, "Kosovo")]
    [InlineData("Malaysia", "Brunei", true, "Brunei")]
    [InlineData("Qatar", "Bahrain", true, "Bahrain")]
    [InlineData("France", "Monaco", true, "France")]
    [InlineData("Spain", "Andorra", true, "Spain")]
    [InlineData("South Africa", "Lesotho", false, "South Africa")]
    [InlineData("Senegal", "Gambia", false, "Senegal")]
    public void A_click_that_reaches_the_asked_country_answers_for_it_and_one_that_does_not_goes_as_before(
        string larger, string small, bool ringed, string reachedAskedAnother)
    {
        var p = new ScenePlayer(random: new ScriptedRandom());
        p.Drag(new Vector2(40, 0));

        // Asked the larger one: a click on its inner point.
        Ask(p, larger, "World");
        p.ClickCountry(larger);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        Assert.Equal(larger, p.Answered());

        // Asked a third country far away: the larger one's inner point is a miss, named for the country it reached.
        Ask(p, "Brazil", "Next");
        p.ClickCountry(larger);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Not quite"));
        Assert.Equal(reachedAskedAnother, p.Answered());

        // Asked the small one: a click inside its ring, off its own land, towards the larger one.
        Ask(p, small, "Next");
        p.Face(small);
        var rings = new List<TapRing>();
        p.Scene.FindAll<NearTaps>().Single().Rings(p.Scene.MainCamera!, rings);
        var ring = rings.Where(r => r.Target.Name == small).ToList();
        Assert.Equal(ringed, ring.Count > 0);
        var at = p.InnerPointOnScreen(small);
        if (ringed)
        {
            var (centre, radius) = (ring[0].Centre, ring[0].Radius);
            at = centre + Vector2.Normalize(p.InnerPointOnScreen(larger) - centre) * (radius - 1);
            Assert.True(p.Scene.Physics.Raycast(p.Scene.MainCamera!.ScreenPointToRay(at), out var under));
            Assert.NotEqual(small, under.Collider.SceneObject.Name);
        }
        p.Click(at);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        Assert.Equal(small, p.Answered());
    }

    [Fact]
    public void Land_under_the_pointer_wins_outside_the_rings_and_the_help_reaches_only_so_far()
    {
        var p = InWorld();
        // Malaysia's land across the strait, beyond Singapore's ring but within 8 px of Singapore's land, is Malaysia's.
        p.Face("Singapore");
        var singapore = p.LandOnScreen("Singapore");
        var across = p.LandOnScreen("Malaysia").First(m => singapore.Min(s => Vector2.Distance(s, m)) is > 7.2f and < 8);
        p.Click(across);
        p.UntilResult();
        Assert.Equal("Malaysia", p.Answered());

        // Far out at sea west of Nauru, nothing answers: the click is the ocean's, which only places the marker.
        p.ClickButton("Next");
        p.UntilClickable();
        p.Click(p.OffTheLandOf("Nauru", 14, "W"));
        p.UntilResult();
        Assert.Null(p.Answered());
        Assert.True(p.Find("Tap Marker").ActiveSelf);
    }

    /// <summary>The countries ringed now, as the host would draw their rings.</summary>
    private static HashSet<string> Ringed(ScenePlayer p)
    {
        var rings = new List<TapRing>();
        p.One<NearTaps>().Rings(p.Scene.MainCamera!, rings);
        return [.. rings.Select(r => r.Target.Name)];
    }

    [Fact]
    public void Only_what_the_round_can_ask_and_the_asked_ones_neighbours_are_ringed_and_the_rest_only_when_zoomed_in_far()
    {
        var p = new ScenePlayer(random: new ScriptedRandom());
        p.Drag(new Vector2(40, 0));
        ((ScriptedRandom)p.Runtime.Random).Enqueue(p.Decks.oceaniaRandom.FindIndex(o => o.Name == "Tonga"));
        p.ClickButton("Oceania");
        p.UntilClickable();
        p.Face("Nauru");
        Assert.Contains("Nauru", Ringed(p));
        p.Face("Liechtenstein"); // Europe's microstates: none asked in Oceania
        Assert.DoesNotContain("Liechtenstein", Ringed(p));
        Assert.DoesNotContain("Vatican City", Ringed(p));

        // Zoomed in so far that they no longer crowd the view, they are ringed again, and their rings take clicks.
        var control = p.One<GlobeControl>();
        control.ZoomTo(p.One<NearTaps>().QuietViewSize * 0.9f);
        p.Run(1f);
        p.Face("Liechtenstein");
        Assert.Contains("Liechtenstein", Ringed(p));

        // In Europe, the asked country's small neighbours are ringed though no European question asks them.
        var q = new ScenePlayer(random: new ScriptedRandom());
        q.Drag(new Vector2(40, 0));
        ((ScriptedRandom)q.Runtime.Random).Enqueue(q.Decks.europeRandom.FindIndex(o => o.Name == "Italy"));
        q.ClickButton("Europe");
        q.UntilClickable();
        q.Face("Vatican City");
        Assert.Contains("Vatican City", Ringed(q));
        q.ClickCountry("Brazil");
        q.UntilResult();
        ((ScriptedRandom)q.Runtime.Random).Enqueue(q.Decks.europeRandom.FindIndex(o => o.Name == "Iceland"));
        q.ClickButton("Next");
        q.UntilClickable();
        q.Face("Vatican City");
        Assert.DoesNotContain("Vatican City", Ringed(q));
        Assert.DoesNotContain("San Marino", Ringed(q));
    }
}
