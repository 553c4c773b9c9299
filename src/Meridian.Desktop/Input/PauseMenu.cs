using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Input;

public enum PauseChoice { None, Resume, Settings, Quit }

/// <summary>
/// The host's small pause menu (Esc): Resume, Settings and Quit. It owns the pointer and the keys while it is open
/// (Tab and Shift+Tab move its focus, Enter and Space choose); the game's frames do not run and its clock stands still.
/// </summary>
public sealed class PauseMenu
{
    public static readonly Vector2 PanelSize = new(360, 322);
    public static readonly Vector2 ButtonSize = new(240, 56);

    /// <summary>The choices of the buttons, top to bottom.</summary>
    public static readonly IReadOnlyList<PauseChoice> Buttons = [PauseChoice.Resume, PauseChoice.Settings, PauseChoice.Quit];

    private int pressed = -1;

    /// <summary>The button the keyboard's focus is on, or -1.</summary>
    public int Focused { get; private set; } = -1;

    public bool IsOpen { get; private set; }

    /// <summary>The button under the pointer: 0 Resume, 1 Quit, -1 none.</summary>
    public int Hovered { get; private set; } = -1;

    public int Pressed => pressed;

    public void Open()
    {
        IsOpen = true;
        pressed = -1;
        Hovered = -1;
        Focused = -1;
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

    /// <summary>
    /// One frame of the open menu. Esc resumes; a click (press and release on the same button) chooses it; Tab and
    /// Shift+Tab move the focus and Enter or Space choose the focused button.
    /// </summary>
    public PauseChoice Update(Vector2 pointer, bool wentDown, bool wentUp, bool escape, Vector2 screen, float scale, IReadOnlyList<Key>? keys = null, bool shift = false)
    {
        if (!IsOpen)
            return PauseChoice.None;
        if (escape)
            return Close(PauseChoice.Resume);
        foreach (var key in keys ?? [])
        {
            if (key == Key.Tab)
                Focused = Focused < 0 ? (shift ? Buttons.Count - 1 : 0) : (Focused + (shift ? Buttons.Count - 1 : 1)) % Buttons.Count;
            else if ((key == Key.Enter || key == Key.Space) && Focused >= 0)
                return Close(Buttons[Focused]);
        }
        Hovered = -1;
        for (int i = 0; i < Buttons.Count; i++)
        {
            if (ButtonRect(i, screen, scale).Contains(pointer))
                Hovered = i;
        }
        if (wentDown)
        {
            pressed = Hovered;
            Focused = -1;
        }
        if (wentUp)
        {
            int chosen = pressed == Hovered ? pressed : -1;
            pressed = -1;
            if (chosen >= 0)
                return Close(Buttons[chosen]);
        }
        return PauseChoice.None;
    }

    private PauseChoice Close(PauseChoice choice)
    {
        IsOpen = false;
        pressed = -1;
        Hovered = -1;
        Focused = -1;
        return choice;
    }
}
