/*
 * Each test walks into a screen of the game and out again, by button or by key, and checks that it
 * lands where it should. AtIdleMenu is the common yardstick for the state that the region panel, a
 * left question and the practice scene all return to. Scene changes are followed by a Step before
 * the new scene is examined. TakesKey is checked beside the key presses because it tells the host
 * whether Esc belongs to the game's screen or to its own pause.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>Every screen of the game scene has a way back: the region panel to the idle menu, the leave prompt to the question.</summary>
public class WaysBackSceneTests
{
    /// <summary>
    /// The menu showing is not enough: the globe must also spin by itself, with rotation by the
    /// player off, or the scene would be left half in the region panel's state.
    /// </summary>
    private static void AtIdleMenu(ScenePlayer p)
    {
        Assert.True(p.Find("Menu").ActiveInHierarchy);
        Assert.False(p.Find("Modes").ActiveInHierarchy);
        Assert.True(p.Globe.Require<IdleSpinner>().Enabled);
        Assert.False(p.Globe.Require<GlobeRotation>().Enabled);
        Assert.True(p.Find("Outline Effect").ActiveSelf);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Esc")]
    public void The_region_panel_goes_back_to_the_idle_menu_and_a_swipe_opens_it_again(string how)
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        Assert.True(p.Find("Modes").ActiveInHierarchy);
        if (how == "Esc")
        {
            Assert.True(p.Runtime.Ui.TakesKey(Key.Escape)); // the host leaves Esc to the panel rather than pausing
            p.Press(Key.Escape);
        }
        else
            p.ClickButton("Back");
        p.Step();
        AtIdleMenu(p);
        Assert.False(p.Runtime.Ui.TakesKey(Key.Escape)); // on the idle menu Esc is the host's pause again

        p.Drag(new Vector2(40, 0));
        Assert.True(p.Find("Modes").ActiveInHierarchy);
        // Esc is used on this second visit in both rows, then a menu button is clicked to show
        // that the menu works again after being reopened and closed.
        p.Press(Key.Escape);
        p.ClickButton("Your Map");
        p.Step();
        Assert.Equal(GameScenes.YourMap, p.Scene.Name);
    }

    [Fact]
    public void Play_for_real_after_practice_opens_the_region_panel_and_back_from_it_is_the_idle_menu()
    {
        var p = new ScenePlayer(GameScenes.HowToPlay);
        p.Drag(new Vector2(25, 0));
        p.UntilClickable();
        p.ClickCountry("Japan");
        p.UntilResult();
        p.ClickButton("Play for real");
        p.Step();
        Assert.Equal(GameScenes.Game, p.Scene.Name);
        // Coming from practice, the scene skips the idle menu and opens on the region panel
        // without a swipe.
        Assert.True(p.Find("Modes").ActiveInHierarchy);
        Assert.False(p.Find("Menu").ActiveInHierarchy);

        p.ClickButton("Europe");
        p.UntilClickable();
        Assert.NotNull(p.Target);
        p.ClickButton("Menu Button");
        p.ClickButton("Leave");
        p.Step();
        AtIdleMenu(p); // the next load of the game scene is the idle menu again

        // Leaving practice by Back, unlike by "Play for real", must not open the region panel.
        p.Runtime.LoadScene(GameScenes.HowToPlay);
        p.Step();
        p.ClickButton("Back");
        p.Step();
        AtIdleMenu(p);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("Enter")]
    public void Esc_and_enter_on_the_leave_prompt_mean_stay(string key)
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        p.UntilClickable();
        var timer = p.Find("Timer Text").GetComponent<TextLabel>()!;
        p.ClickButton("Menu Button");
        Assert.True(p.Find("Leave Prompt").ActiveSelf);
        Assert.True(p.Runtime.Ui.TakesKey(Key.Escape));
        p.Press(key == "Esc" ? Key.Escape : Key.Enter);
        Assert.False(p.Find("Leave Prompt").ActiveSelf);
        Assert.Equal(GameScenes.Game, p.Scene.Name);
        // The text is taken just after the prompt closes, so a change within two seconds shows
        // that the countdown has resumed and did not stay paused.
        string left = timer.Text;
        p.Run(2f);
        Assert.NotEqual(left, timer.Text);
        Assert.False(p.Game.stopTimer);
    }
}
