using System.Numerics;
using Meridian.Desktop.Input;

namespace Meridian.Desktop.Tests.Input;

public class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static Vector2 Middle(PauseMenu m, int button) => m.ButtonRect(button, Screen, 1).Center;

    [Fact]
    public void A_click_chooses_the_button_it_began_and_ended_on_and_escape_resumes()
    {
        var menu = new PauseMenu();
        menu.Open();
        Assert.Equal(PauseChoice.None, menu.Update(Middle(menu, 0), true, false, false, Screen, 1));
        // Pressed on Resume, released on Quit: nothing.
        Assert.Equal(PauseChoice.None, menu.Update(Middle(menu, 1), false, true, false, Screen, 1));
        Assert.True(menu.IsOpen);

        menu.Update(Middle(menu, 1), true, false, false, Screen, 1);
        Assert.Equal(PauseChoice.Quit, menu.Update(Middle(menu, 1), false, true, false, Screen, 1));
        Assert.False(menu.IsOpen);

        menu.Open();
        Assert.Equal(PauseChoice.Resume, menu.Update(Vector2.Zero, false, false, true, Screen, 1));
        Assert.False(menu.IsOpen);
    }
}
