/*
 * Scripts such as "drag 60 0; wait 0.6; click Europe" are parsed against the real world data and
 * played into a headless game scene, and the tests check what the scene, store and analytics hold
 * afterwards. A script passes two gates: parsing refuses values out of range and unknown names
 * with a FormatException, while a button that exists but is not on the screen fails only when its
 * step is played. Play joins the two halves by feeding the script one frame at a time and stepping
 * the scene in between. The set of clickable button names is built once and shared by the tests
 * that need it.
 */
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Scripted play of the real game scene, headless, as the host feeds it frame by frame.</summary>
public class ScriptedPlayTests
{
    /// <summary>
    /// The Menu button's label here equals the Next button's name, so "click Next" has two
    /// candidates and shows which lookup goes first.
    /// </summary>
    private static readonly TextTable Other = GameTexts.Language("xx", """
        { "button.next": "Onward", "region.Europe": "Old World", "button.menu": "Next" }
        """);

    /// <summary>
    /// Feeds the script before each step of the scene and stops as soon as Feed returns false, with
    /// no step after that. A script whose last action needs frames to take effect therefore has to
    /// end in a wait. The frame limit turns a script that hangs into a failed test.
    /// </summary>
    private static void Play(ScenePlayer p, string script)
    {
        var play = ScriptedPlay.Parse(script, SharedAssets.Assets.World);
        for (int frames = 0; play.Feed(p.Runtime, ScenePlayer.Frame); frames++)
        {
            Assert.True(frames < 20_000, "the script did not end");
            p.Step();
        }
    }

    // In the other language "Next" is the label of the Menu buttons: a name is found before a label.
    [Theory]
    [InlineData("by name", "click Europe", "click Next")]
    [InlineData("by label", "click Old World", "click Onward")]
    public void A_script_clicks_a_button_by_its_name_in_any_language_or_by_the_text_on_it(string _, string region, string next)
    {
        var p = new ScenePlayer();
        p.Runtime.Texts = Other;

        // The theory rows supply whole steps, not just names, so both rows run the same timeline
        // and differ only in how the two buttons are addressed.
        Play(p, $"drag 60 0; wait 0.6; {region}; wait 4.5; tap target; wait 2.3; {next}; wait 0.1");

        // The coins, the closed window and the unchanged scene together tell Next from Menu: Menu
        // would have loaded the scene again without paying the award.
        Assert.Equal(["Mode_Europe", "Win_Target_100"], p.Analytics.Events);
        Assert.Equal(Rules.FullHitCoins, p.Store.GetInt("Coins", 0));
        Assert.Equal(GameScenes.Game, p.Scene.Name);
        Assert.Null(p.OpenWindow("Correct!"));
    }

    /// <summary>
    /// Lazy, because collecting the names goes through the game's scenes; the theory rows below
    /// share one result. Labels are taken in English, whatever language a player uses.
    /// </summary>
    private static readonly Lazy<IReadOnlySet<string>> Buttons =
        new(() => ScriptedPlay.ButtonsOf(GameScenes.Registry(SharedAssets.Assets), GameTexts.English));

    [Fact]
    public void The_buttons_a_script_may_click_are_read_from_every_scene_hidden_windows_included()
    {
        // Names (Next, Europe), labels (How to play), the buttons of the practice scene (Back), and the review, which
        // the region panel has only when a country is due.
        Assert.Superset(new HashSet<string> { "Next", "Replay", "Menu", "Europe", "World", "How to play", "Back", "Review" }, new HashSet<string>(Buttons.Value));
        // "Onward" is a label only in the other language's table, which also makes it a fit
        // example of an unknown button in the theory below.
        Assert.DoesNotContain("Onward", Buttons.Value);
    }

    /// <summary>
    /// NaN has rows of its own because every ordered comparison with it is false: a check that only
    /// asks whether the value is below the minimum or above the maximum would let it through.
    /// </summary>
    [Theory]
    [InlineData("wait Infinity", "a wait is 0 to 3600 seconds")]
    [InlineData("wait 1e9", "a wait is 0 to 3600 seconds")]
    [InlineData("wait NaN", "a wait is 0 to 3600 seconds")]
    [InlineData("wait -2", "a wait is 0 to 3600 seconds")]
    [InlineData("drag NaN 0", "a drag is at most")]
    [InlineData("drag 0 -1e30", "a drag is at most")]
    [InlineData("answer 99999", "at most 1000")]
    [InlineData("zoom 1e9", "a zoom is at most 1000 notches")]
    [InlineData("zoom NaN", "a zoom is at most 1000 notches")]
    [InlineData("tap Atlantis", "a country the globe does not have ('Atlantis')")]
    [InlineData("click Onward", "a button that no screen of the game has ('Onward')")]
    public void A_step_out_of_range_or_naming_what_the_game_lacks_is_refused_when_the_script_is_read(string step, string said)
    {
        // The bad step stands between two valid waits, so the message has to quote that step
        // alone, not the whole script. The button names are passed as a function here; Play passes
        // none, which leaves unknown buttons to be found at run time.
        var e = Assert.Throws<FormatException>(() => ScriptedPlay.Parse($"wait 1; {step}; wait 1", SharedAssets.Assets.World, () => Buttons.Value));

        Assert.Contains($"'{step}'", e.Message, StringComparison.Ordinal);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_there_names_it()
    {
        var p = new ScenePlayer();

        // Without a drag first, the region panel is still closed, so Europe is a real button that
        // cannot be clicked yet.
        var e = Assert.Throws<InvalidOperationException>(() => Play(p, "click Europe"));

        Assert.Contains("'Europe'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_look_turns_the_country_to_the_middle_of_the_view_and_answers_nothing()
    {
        var p = new ScenePlayer();

        Play(p, "drag 60 0; wait 0.6; click Europe; wait 4.5; look Malta");

        var malta = SharedAssets.Assets.World.FindByName("Malta")!;
        // The country's point is a direction on the unit sphere: scaling it to the land radius and
        // applying the globe's world matrix gives its place after the turn, which the camera then
        // projects to pixels.
        var onScreen = p.Scene.MainCamera!.WorldToScreenPoint(System.Numerics.Vector3.Transform(malta.RepresentativePoint * Geography.World.LandRadius, p.Globe.WorldMatrix));
        Assert.InRange(System.Numerics.Vector2.Distance(onScreen, p.Runtime.Screen.Size / 2), 0, 1);
        // The mode event alone shows that no win or loss was recorded, and the inactive marker
        // that the look was not taken as a click.
        Assert.Equal(["Mode_Europe"], p.Analytics.Events);
        Assert.False(p.Find("Tap Marker").ActiveSelf);
    }

    [Fact]
    public void A_zoom_turns_the_wheel_over_the_middle_and_the_globe_eases_to_its_closest_view_there()
    {
        var p = new ScenePlayer();

        Play(p, "drag 60 0; wait 0.6; click Europe; wait 4.5; look Belgium; zoom 30; wait 1.5");

        var control = p.Scene.FindAll<GlobeControl>().Single();
        // Thirty notches are meant to run into the limit, so the view must rest at exactly the
        // closest size, to three decimals, once the wait has let it ease there.
        Assert.Equal(control.MinViewSize, p.Scene.MainCamera!.OrthographicSize, 3);
        var belgium = SharedAssets.Assets.World.FindByName("Belgium")!;
        var onScreen = p.Scene.MainCamera!.WorldToScreenPoint(System.Numerics.Vector3.Transform(belgium.RepresentativePoint * Geography.World.LandRadius, p.Globe.WorldMatrix));
        // The question's spin is still dying away: a hundredth of a radian is 24 pixels this close.
        Assert.InRange(System.Numerics.Vector2.Distance(onScreen, p.Runtime.Screen.Size / 2), 0, 60);
        Assert.Equal(["Mode_Europe"], p.Analytics.Events);
    }
}
