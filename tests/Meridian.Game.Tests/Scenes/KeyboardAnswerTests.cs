using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>A question answered from the keyboard alone: the crosshair, the turn and zoom keys, and Enter.</summary>
public class KeyboardAnswerTests
{
    private static CountryDecks Decks => SharedAssets.Assets.Decks;

    /// <summary>Starts the game from the keyboard (an arrow to leave the menu, the region's digit) with <paramref name="country"/> asked.</summary>
    private static ScenePlayer Asking(string country)
    {
        var data = SharedAssets.Assets.World.FindByName(country)!;
        var p = new ScenePlayer(random: new ScriptedRandom(Decks.Deck(Region.World).ToList().IndexOf(data.Index)));
        p.Runtime.Input.Turn = new Vector2(1, 0);
        p.Step();
        p.Runtime.Input.Turn = Vector2.Zero;
        Assert.True(p.Find("Modes").ActiveInHierarchy);
        p.Press(Key.Of((char)('0' + Regions.All.Count))); // World, the last region
        p.UntilClickable();
        Assert.Equal(country, p.Target);
        return p;
    }

    private static Crosshair Aim(ScenePlayer p) => p.One<Crosshair>();

    /// <summary>The crosshair's middle, where Enter taps.</summary>
    private static Vector2 Middle(ScenePlayer p) => p.Runtime.Ui.RectOf(p.Find("Crosshair").Require<UiRect>()).Center;

    [Theory]
    [InlineData("Brazil", "space")]
    [InlineData("Vatican City", "arrow")] // a country of a few pixels, answered through its ring
    [InlineData("Nauru", "zoom")]
    public void Enter_answers_the_country_under_the_crosshair_as_a_click_there_would(string country, string call)
    {
        var p = Asking(country);
        Assert.False(Aim(p).Shown);
        switch (call)
        {
            case "space":
                p.Press(Key.Space);
                break;
            case "arrow":
                p.Runtime.Input.Turn = new Vector2(0, 1);
                p.Step();
                p.Runtime.Input.Turn = Vector2.Zero;
                break;
            default:
                p.Runtime.Input.ZoomKeySteps = 1;
                p.Step();
                break;
        }
        Assert.True(Aim(p).Shown);

        // Turned by the keys until the country stands under the crosshair, in the middle of the view.
        p.Face(country);
        p.Press(Key.Enter);
        p.Step(); // the tap asked for in a frame is delivered in the next
        Assert.Equal(QuestionOutcome.Judged, p.Game.Outcome);
        Assert.Equal(Middle(p), p.Runtime.Input.TapPosition);
        Assert.False(Aim(p).Shown);
        p.UntilResult();
        Assert.Equal(country, p.Answered());
        Assert.NotNull(p.OpenWindow("Correct!"));

        // The crosshair comes back with the next question that takes clicks, until the mouse is pressed.
        p.Press(GameScene.NextKey);
        p.UntilClickable();
        Assert.True(Aim(p).Shown);
        p.Click(new Vector2(5, 700));
        Assert.False(Aim(p).Shown);
    }

    [Fact]
    public void Enter_answers_nothing_while_a_button_has_the_focus_or_the_leave_prompt_is_open_or_the_globe_takes_no_clicks()
    {
        var p = Asking("Brazil");
        p.Press(Key.Space);
        p.Face("Brazil");
        p.Press(Key.Tab); // the question's Menu button
        p.Press(Key.Enter);
        Assert.True(p.Find("Leave Prompt").ActiveSelf);
        Assert.False(Aim(p).Shown);
        p.Click(new Vector2(640, 660)); // on the prompt's shade: the focus goes, the prompt stays
        p.Press(Key.Enter);
        p.Step();
        Assert.Equal(QuestionOutcome.Open, p.Game.Outcome);
        p.Press(Key.Escape);
        Assert.False(p.Find("Leave Prompt").ActiveSelf);

        // A new question's start takes no clicks: no crosshair, and Enter answers nothing.
        p.Press(Key.Space);
        p.Press(Key.Enter);
        p.Step();
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        p.Press(GameScene.NextKey);
        p.Step();
        Assert.False(Aim(p).Shown);
        p.Press(Key.Enter);
        p.Step();
        Assert.Equal(QuestionOutcome.Open, p.Game.Outcome);
    }
}
