using System.Numerics;
using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>The window's place on the monitors: where to put a remembered window, and where it is now.</summary>
internal static class WindowPlacement
{
    /// <summary>How much of a window's top strip (where its title bar is) must be on a monitor for the player to reach it.</summary>
    private const int GripWidth = 120, GripHeight = 32;

    /// <summary>Whether enough of the window's top lies on one of the monitors (x, y, width, height) for it to be dragged.</summary>
    public static bool Reachable(WindowPlace place, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            int w = Math.Min(place.X + place.Width, m.X + m.Width) - Math.Max(place.X, m.X);
            int h = Math.Min(place.Y + GripHeight, m.Y + m.Height) - Math.Max(place.Y, m.Y);
            if (w >= Math.Min(GripWidth, place.Width) && h >= Math.Min(GripHeight, place.Height))
                return true;
        }
        return false;
    }

    /// <summary>The top left corner that centres a window of this size on a monitor.</summary>
    public static (int X, int Y) Centre((int X, int Y, int Width, int Height) monitor, int width, int height) =>
        (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);

    public static IReadOnlyList<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>
    /// The share of a monitor that a remembered window may fill: the monitor less room for the desktop's own bars
    /// (a window larger than that shows only its title, or nothing, and would be saved back as large).
    /// </summary>
    private const int WorkAreaPercent = 95;

    /// <summary>
    /// A remembered size limited to the work area of the monitor the place is on (the first one when it is on none),
    /// and never below the game's least size.
    /// </summary>
    public static (int Width, int Height) FitSize(WindowPlace place, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
            return (place.Width, place.Height);
        var m = monitors.FirstOrDefault(m => place.X >= m.X && place.X < m.X + m.Width && place.Y >= m.Y && place.Y < m.Y + m.Height, monitors[0]);
        int width = Math.Max(minWidth, (int)(m.Width * (long)WorkAreaPercent / 100));
        int height = Math.Max(minHeight, (int)(m.Height * (long)WorkAreaPercent / 100));
        return (Math.Clamp(place.Width, minWidth, width), Math.Clamp(place.Height, minHeight, height));
    }

    /// <summary>
    /// Puts the window at a remembered place and size, the size limited to the monitor's work area, or centres it on
    /// the first monitor when that place is off every monitor.
    /// </summary>
    public static void Restore(WindowPlace place)
    {
        var monitors = Monitors();
        if (monitors.Count == 0)
            return;
        var (fitWidth, fitHeight) = FitSize(place, monitors, Cli.CommandLine.MinWidth, Cli.CommandLine.MinHeight);
        if ((fitWidth, fitHeight) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(fitWidth, fitHeight);
        place = place with { Width = fitWidth, Height = fitHeight };
        var (x, y) = Reachable(place, monitors) ? (place.X, place.Y) : Centre(monitors[0], Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>
    /// On a display that scales its desktop (a scale factor above 1), a window opened at its default size is made as
    /// much larger, within the monitor, so that the interface is drawn as large and sharp as the desktop's own text.
    /// </summary>
    public static void FitDisplayScale()
    {
        float factor = Raylib.GetWindowScaleDPI().X;
        if (factor < 1.05f)
            return;
        int monitor = Raylib.GetCurrentMonitor();
        int width = Math.Min((int)(Raylib.GetScreenWidth() * factor), Raylib.GetMonitorWidth(monitor) * 9 / 10);
        int height = Math.Min((int)(Raylib.GetScreenHeight() * factor), Raylib.GetMonitorHeight(monitor) * 9 / 10);
        Raylib.SetWindowSize(width, height);
        var at = Raylib.GetMonitorPosition(monitor);
        var (x, y) = Centre(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), width, height);
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>The window's place and size now.</summary>
    public static WindowPlace Now()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
