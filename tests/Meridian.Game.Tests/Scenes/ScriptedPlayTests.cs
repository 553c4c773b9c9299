using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Scripted play of the real game scene, headless, as the host feeds it frame by frame.</summary>
public class ScriptedPlayTests
{
    private static readonly TextTable Other = GameTexts.Language("xx", """
        { "button.next": "Onward", "region.Europe": "Old World", "button.menu": "Next" }
        """);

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

        Play(p, $"drag 60 0; wait 0.6; {region}; wait 4.5; tap target; wait 2.3; {next}; wait 0.1");

        Assert.Equal(["Mode_Europe", "Win_Target_100"], p.Analytics.Events);
        Assert.Equal(10, p.Store.GetInt("Coins", 0));
        Assert.Equal(GameScenes.Game, p.Scene.Name);
        Assert.Null(p.OpenWindow("Correct!"));
    }

    [Fact]
    public void A_click_on_a_button_that_is_not_there_names_it()
    {
        var p = new ScenePlayer();

        var e = Assert.Throws<InvalidOperationException>(() => Play(p, "click Europe"));

        Assert.Contains("'Europe'", e.Message, StringComparison.Ordinal);
    }
}
