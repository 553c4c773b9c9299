using System.Numerics;
using Raylib_cs;

namespace Meridian.Desktop.Input;

/// <summary>What the window reports for one frame: its size, the pointer and keys, and the keys and clicks the host's own menus use.</summary>
/// <param name="Pointer">The pointer and keys the game's input is made from.</param>
/// <param name="Size">The window's size in pixels, at least 1x1.</param>
/// <param name="Escape">Esc was pressed since the last frame.</param>
/// <param name="Enter">Enter was pressed since the last frame.</param>
/// <param name="WentDown">The left button went down since the last frame.</param>
/// <param name="WentUp">The left button went up since the last frame.</param>
public readonly record struct WindowInput(RawInput Pointer, Vector2 Size, bool Escape = false, bool Enter = false, bool WentDown = false, bool WentUp = false);

/// <summary>Reads the window's mouse, touch points and keys.</summary>
internal static class RaylibInput
{
    public static WindowInput ReadFrame() => new(
        Read(),
        WindowSize(),
        EscapePressed(),
        Raylib.IsKeyPressed(KeyboardKey.Enter),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left));

    public static Vector2 WindowSize() => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    private static RawInput Read()
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A touch screen's first point drives the same path as the mouse.
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        bool zoomIn = Raylib.IsKeyDown(KeyboardKey.Equal) || Raylib.IsKeyDown(KeyboardKey.KpAdd);
        bool zoomOut = Raylib.IsKeyDown(KeyboardKey.Minus) || Raylib.IsKeyDown(KeyboardKey.KpSubtract);
        var arrows = new Vector2(
            Key(KeyboardKey.Right) - Key(KeyboardKey.Left),
            Key(KeyboardKey.Up) - Key(KeyboardKey.Down));
        return new RawInput(position, down, Raylib.GetMouseWheelMove(), (zoomIn ? 1 : 0) - (zoomOut ? 1 : 0), arrows, Raylib.GetFrameTime());
    }

    /// <summary>Esc from the library's queue of key presses, which keeps even a press released within the same frame.</summary>
    private static bool EscapePressed()
    {
        bool escape = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            escape |= key == KeyboardKey.Escape;
        return escape;
    }

    private static float Key(KeyboardKey key) => Raylib.IsKeyDown(key) ? 1f : 0f;
}
