using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Input;

public enum PauseChoice { None, Resume, Quit }

/// <summary>
/// The host's small pause menu (Esc): Resume and Quit. It owns the pointer while it is open; the game's
/// frames do not run and its clock stands still.
/// </summary>
public sealed class PauseMenu
{
    public static readonly Vector2 PanelSize = new(360, 250);
    public static readonly Vector2 ButtonSize = new(240, 56);

    private int pressed = -1;

    public bool IsOpen { get; private set; }

    /// <summary>The button under the pointer: 0 Resume, 1 Quit, -1 none.</summary>
    public int Hovered { get; private set; } = -1;

    public int Pressed => pressed;

    public void Open()
    {
        IsOpen = true;
        pressed = -1;
        Hovered = -1;
    }

    public ScreenRect Panel(Vector2 screen, float scale)
    {
        var size = PanelSize * scale;
        return new ScreenRect((screen.X - size.X) / 2, (screen.Y - size.Y) / 2, size.X, size.Y);
    }

    public ScreenRect ButtonRect(int index, Vector2 screen, float scale)
    {
        var panel = Panel(screen, scale);
        var size = ButtonSize * scale;
        float top = panel.Y + (92 + index * 72) * scale;
        return new ScreenRect(panel.X + (panel.Width - size.X) / 2, top, size.X, size.Y);
    }

    /// <summary>One frame of the open menu. Esc resumes; a click (press and release on the same button) chooses it.</summary>
    public PauseChoice Update(Vector2 pointer, bool wentDown, bool wentUp, bool escape, Vector2 screen, float scale)
    {
        if (!IsOpen)
            return PauseChoice.None;
        if (escape)
            return Close(PauseChoice.Resume);
        Hovered = -1;
        for (int i = 0; i < 2; i++)
        {
            if (ButtonRect(i, screen, scale).Contains(pointer))
                Hovered = i;
        }
        if (wentDown)
            pressed = Hovered;
        if (wentUp)
        {
            int chosen = pressed == Hovered ? pressed : -1;
            pressed = -1;
            if (chosen >= 0)
                return Close(chosen == 0 ? PauseChoice.Resume : PauseChoice.Quit);
        }
        return PauseChoice.None;
    }

    private PauseChoice Close(PauseChoice choice)
    {
        IsOpen = false;
        pressed = -1;
        Hovered = -1;
        return choice;
    }
}
