namespace Meridian.Desktop.Services;

/// <summary>
/// Follows the window's place while the game runs. A window moved or resized, by the window manager as well as by the
/// game, has its place stored once it has come to rest (the same place at two looks in a row), so that the next start
/// opens it where it was left even if this run never reaches its end; while the window fills the screen nothing is
/// stored. The first look after the window is shown also puts a remembered window back at its place when the window
/// manager placed it elsewhere as it first showed it (some ignore where a program asks a new window to go).
/// </summary>
/// <param name="now">The window's place and size now.</param>
/// <param name="fullscreen">Whether the window fills the screen now.</param>
/// <param name="store">Stores a place the window came to rest at.</param>
/// <param name="moveTo">Moves the window's top left corner.</param>
internal sealed class WindowMoves(Func<WindowPlace> now, Func<bool> fullscreen, Action<WindowPlace> store, Action<int, int> moveTo)
{
    /// <summary>Seconds between two looks at the window's place.</summary>
    public const double LookSeconds = 0.25;

    private double nextLook = double.NegativeInfinity;
    private WindowPlace? stored, seen;
    private (int X, int Y)? putBack;

    /// <summary>
    /// Starts following from the place the settings hold (null: none), with the corner the window was asked to open at
    /// when it was put back there.
    /// </summary>
    public WindowMoves From(WindowPlace? remembered, (int X, int Y)? openedAt)
    {
        stored = remembered;
        putBack = openedAt;
        return this;
    }

    /// <summary>Looks at the window, at most every <see cref="LookSeconds"/>; <paramref name="seconds"/> is a time that runs on in pauses.</summary>
    public void Look(double seconds)
    {
        if (seconds < nextLook)
            return;
        nextLook = seconds + LookSeconds;
        if (fullscreen())
        {
            seen = null;
            return;
        }
        var place = now();
        if (putBack is var (x, y))
        {
            putBack = null;
            if ((place.X, place.Y) != (x, y))
            {
                moveTo(x, y);
                seen = null;
                return;
            }
        }
        if (place == stored)
        {
            seen = null;
            return;
        }
        if (place == seen)
        {
            stored = place;
            store(place);
            seen = null;
            return;
        }
        seen = place;
    }
}
