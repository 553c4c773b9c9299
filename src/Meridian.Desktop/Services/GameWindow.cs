using Raylib_cs;

namespace Meridian.Desktop.Services;

/// <summary>
/// The game's window, opened hidden while the game's data loads (both take a good part of the start, and they do
/// not depend on each other) and shown once the data folder and the progress are ready, so that a start that
/// stops early (a damaged asset, another copy running) never shows a window.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private bool open;

    private GameWindow(bool open) => this.open = open;

    /// <summary>Opens the hidden window; <paramref name="problem"/> says why not when it cannot be had.</summary>
    public static GameWindow Open(int width, int height, out string? problem)
    {
        using var probe = DisplayProbe.Open(out problem);
        if (problem != null)
            return new GameWindow(false);
        // No multisampling: under software rendering it costs a third of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, DesktopHost.Title);
        if (!Raylib.IsWindowReady())
        {
            problem = "the window could not be opened (is there a display?); see meridian.log";
            return new GameWindow(false);
        }
        WindowIcon.Set();
        return new GameWindow(true);
    }

    /// <summary>Gives the window another size (while it is still hidden, before its first picture).</summary>
    public void Resize(int width, int height)
    {
        if (open && (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(width, height);
    }

    public void Show()
    {
        if (open)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    public void Dispose()
    {
        if (open)
            Raylib.CloseWindow();
        open = false;
    }
}
