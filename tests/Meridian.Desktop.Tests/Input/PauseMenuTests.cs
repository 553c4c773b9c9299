/*
 * Drives PauseMenu one Update at a time, by mouse and by keyboard, and checks the choice each call
 * returns. The menu remembers the pressed button and the focus between calls; a choice closes it,
 * so it must be opened again before the next.
 */
using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Input;

public class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Takes the same screen size and final argument as the Update calls, so the point falls on the
    /// button they test.
    /// </summary>
    private static Vector2 Middle(PauseMenu m, int button) => m.ButtonRect(button, Screen, 1).Center;

    private static readonly int Quit = PauseMenu.Buttons.ToList().IndexOf(PauseChoice.Quit);

    [Fact]
    public void A_click_chooses_the_button_it_began_and_ended_on_and_escape_resumes()
    {
        var menu = new PauseMenu();
        menu.Open();
        // The three flags are press, release and escape in this frame; a press alone chooses
        // nothing.
        Assert.Equal(PauseChoice.None, menu.Update(Middle(menu, 0), true, false, false, Screen, 1));
        // Pressed on Resume, released on Quit: nothing.
        Assert.Equal(PauseChoice.None, menu.Update(Middle(menu, Quit), false, true, false, Screen, 1));
        Assert.True(menu.IsOpen);

        menu.Update(Middle(menu, Quit), true, false, false, Screen, 1);
        Assert.Equal(PauseChoice.Quit, menu.Update(Middle(menu, Quit), false, true, false, Screen, 1));
        Assert.False(menu.IsOpen);

        menu.Open();
        Assert.Equal(PauseChoice.Resume, menu.Update(Vector2.Zero, false, false, true, Screen, 1));
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Nothing has the focus at first, so one Tab lands on index 0, and the fourth wraps from 2 to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, PauseChoice.Resume)]
    [InlineData(2, false, PauseChoice.Settings)]
    [InlineData(3, false, PauseChoice.Quit)]
    [InlineData(4, false, PauseChoice.Resume)] // round again
    [InlineData(1, true, PauseChoice.Quit)]    // Shift+Tab starts from the last
    [InlineData(2, true, PauseChoice.Settings)]
    public void Tab_moves_the_focus_through_the_buttons_and_enter_chooses_it(int tabs, bool shift, PauseChoice chosen)
    {
        var menu = new PauseMenu();
        menu.Open();
        for (int i = 0; i < tabs; i++)
            Assert.Equal(PauseChoice.None, menu.Update(Vector2.Zero, false, false, false, Screen, 1, [Key.Tab], shift));
        Assert.Equal(chosen, PauseMenu.Buttons[menu.Focused]);

        Assert.Equal(chosen, menu.Update(Vector2.Zero, false, false, false, Screen, 1, [Key.Enter]));
        Assert.False(menu.IsOpen);
    }
}
