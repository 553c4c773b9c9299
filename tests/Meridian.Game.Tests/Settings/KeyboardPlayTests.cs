/*
 * Drives the real game scene by key presses and checks what they change: the chosen deck, the
 * question, the open window, the focused button and the settings panel. Each test builds its own
 * ScenePlayer, so nothing carries over between them. A menu has to be left by a drag or a turn of
 * the globe before a region can be chosen, and a result window exists only after a country has
 * been clicked and the wait for the result has passed.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;
using Meridian.Game.Tests.Scenes;

namespace Meridian.Game.Tests.Settings;

/// <summary>The game played from the keyboard, through the real game scene.</summary>
public class KeyboardPlayTests
{
    private static ScenePlayer InQuestion()
    {
        var p = new ScenePlayer();
        p.Drag(new Vector2(40, 0));
        p.ClickButton("Europe");
        p.UntilClickable();
        return p;
    }

    /// <summary>
    /// Pairs the digit i + 1 with the region at index i, so 1 stands for the first entry. It stops
    /// at nine because the test makes one character from '0' + digit, and ten would give ':'
    /// instead of a digit.
    /// </summary>
    public static TheoryData<int, Region> RegionKeys()
    {
        var data = new TheoryData<int, Region>();
        for (int i = 0; i < Regions.All.Count && i < 9; i++)
            data.Add(i + 1, Regions.All[i].Region);
        return data;
    }

    [Theory]
    [MemberData(nameof(RegionKeys))]
    public void A_digit_in_the_region_panel_chooses_the_region_of_that_place_in_the_table(int digit, Region region)
    {
        var p = new ScenePlayer();
        // The arrow keys turn the globe, and turning it leaves the idle menu as a drag does.
        p.Runtime.Input.Turn = new Vector2(1, 0);
        p.Step();
        p.Runtime.Input.Turn = Vector2.Zero;
        Assert.True(p.Find("Modes").ActiveSelf);

        p.Press(Key.Of((char)('0' + digit)));

        Assert.True(p.Decks.Flag(region));
        // The deck flag must hold for exactly one region; with the line above, that one is the
        // region chosen.
        Assert.Single(Regions.All, r => p.Decks.Flag(r.Region));
        Assert.False(p.Find("Modes").ActiveSelf);
    }

    [Theory]
    [InlineData('R')]
    [InlineData('N')]
    [InlineData('M')]
    public void In_a_result_window_r_replays_n_asks_the_next_and_m_goes_to_the_menu(char key)
    {
        var p = InQuestion();
        string target = p.Target;
        var scene = p.Scene;
        // Before there is a window, its keys do nothing.
        p.Press(Key.Of(key));
        Assert.Same(scene, p.Scene);
        Assert.Equal(target, p.Target);

        p.ClickCountry(p.FarCountry);
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Not quite"));
        p.Press(Key.Of(key));
        p.Step();

        Assert.Null(p.OpenWindow("Not quite"));
        // R is told by the unchanged target, N by the same scene object with its banner up, and M
        // by a different scene object showing the menu.
        switch (key)
        {
            case 'R':
                Assert.Equal(target, p.Target);
                break;
            case 'N':
                Assert.Same(scene, p.Scene);
                Assert.True(p.Find("Banner").ActiveSelf);
                break;
            case 'M':
                Assert.NotSame(scene, p.Scene);
                Assert.True(p.Find("Menu").ActiveSelf);
                break;
        }
        // The window's buttons show their keys.
        var keys = p.Scene.Objects.Where(o => o.Name == "Key").Select(o => o.GetComponent<TextLabel>()!.Text).ToHashSet();
        Assert.Superset(new HashSet<string> { "R", "N", "M", "1" }, keys);
    }

    [Fact]
    public void Tab_moves_a_focus_through_the_shown_buttons_and_enter_presses_it_and_the_settings_panel_keeps_the_keys()
    {
        var p = new ScenePlayer();
        Button? focused = null;
        // Ten presses are the limit, so a focus that never reaches the button ends the loop and
        // fails the check after it instead of hanging.
        for (int i = 0; i < 10 && focused?.SceneObject.Name != "Settings Button"; i++)
        {
            p.Press(Key.Tab);
            focused = p.Runtime.Ui.Focused;
            Assert.NotNull(focused);
            Assert.True(focused.SceneObject.ActiveInHierarchy);
        }
        Assert.Equal("Settings Button", focused!.SceneObject.Name);
        Assert.True(focused.Focused);
        p.Press(Key.Enter);
        Assert.True(p.Settings.PanelOpen);

        // Inside the panel the focus goes round its own buttons only, both ways.
        var panel = p.Find("Settings");
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            // Every third press goes backwards, beginning with the first: 14 back and 26 forward
            // in 40, so the focus gains twelve places while both directions are tried.
            p.Press(Key.Tab, shift: i % 3 == 0);
            var b = p.Runtime.Ui.Focused!;
            Assert.Contains(panel, Ancestors(b.SceneObject));
            seen.Add(b.SceneObject.Name);
        }
        Assert.Contains("Close Settings", seen);
        Assert.Contains("Reset Progress", seen);
        // The arrows do not reach the globe behind the panel (they would leave the idle menu), and Esc closes it.
        p.Runtime.Input.Turn = new Vector2(1, 0);
        p.Step();
        p.Runtime.Input.Turn = Vector2.Zero;
        Assert.True(p.Find("Menu").ActiveSelf);
        Assert.False(p.Find("Modes").ActiveSelf);
        p.Press(Key.Escape);
        Assert.False(p.Settings.PanelOpen);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Walks from the direct parent up to the root and leaves out the object itself, so the panel
    /// is found only for something inside it.
    /// </summary>
    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var a = o.Parent; a != null; a = a.Parent)
            yield return a;
    }
}
