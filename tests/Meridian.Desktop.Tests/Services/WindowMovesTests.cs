using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Services;

/// <summary>The window's place followed while the game runs, against a window whose place the test sets.</summary>
public class WindowMovesTests
{
    private sealed class FakeWindow
    {
        public WindowPlace Place = new(300, 200, 1280, 720);
        public bool Fullscreen;
        public readonly List<WindowPlace> Stored = [];
        public readonly List<(int, int)> Moved = [];

        public WindowMoves Moves(WindowPlace? remembered, (int, int)? openedAt = null) =>
            new WindowMoves(() => Place, () => Fullscreen, Stored.Add, (x, y) =>
            {
                Moved.Add((x, y));
                Place = Place with { X = x, Y = y };
            }).From(remembered, openedAt);
    }

    [Fact]
    public void A_window_moved_or_resized_is_stored_once_it_rests_and_only_then()
    {
        var w = new FakeWindow();
        var moves = w.Moves(w.Place);
        double t = 0;
        void Look(WindowPlace? place = null)
        {
            if (place is { } p)
                w.Place = p;
            moves.Look(t += WindowMoves.LookSeconds);
        }

        Look();
        Look();
        Assert.Empty(w.Stored);

        // Dragged across the screen by the window manager: stored where it stops, not on the way.
        Look(new(320, 210, 1280, 720));
        Look(new(400, 260, 1280, 720));
        Look(new(500, 300, 1280, 720));
        Look();
        Assert.Equal([new WindowPlace(500, 300, 1280, 720)], w.Stored);
        Look();
        Look();
        Assert.Single(w.Stored);

        // A resize is stored the same way; between two looks nothing is read.
        w.Place = new(500, 300, 1000, 600);
        moves.Look(t + 0.1);
        moves.Look(t + 0.2);
        Assert.Single(w.Stored);
        Look();
        Look();
        Assert.Equal(new WindowPlace(500, 300, 1000, 600), w.Stored[^1]);

        // Full screen keeps the window's place as it was.
        w.Fullscreen = true;
        Look(new(0, 0, 1920, 1080));
        Look();
        Assert.Equal(2, w.Stored.Count);
        w.Fullscreen = false;
        Look(new(500, 300, 1000, 600));
        Look();
        Assert.Equal(2, w.Stored.Count);
    }

    [Fact]
    public void A_remembered_window_the_window_manager_placed_elsewhere_is_put_back_once_and_nothing_is_stored()
    {
        var w = new FakeWindow { Place = new(80, 80, 1280, 720) };
        var remembered = new WindowPlace(300, 200, 1280, 720);
        var moves = w.Moves(remembered, (300, 200));

        moves.Look(1);
        Assert.Equal([(300, 200)], w.Moved);
        moves.Look(2);
        moves.Look(3);
        Assert.Single(w.Moved);
        Assert.Empty(w.Stored);

        // The player then moves it: that place is the one kept, and the window is never pulled back.
        w.Place = new(10, 20, 1280, 720);
        moves.Look(4);
        moves.Look(5);
        Assert.Equal([new WindowPlace(10, 20, 1280, 720)], w.Stored);
        Assert.Single(w.Moved);
    }
}
