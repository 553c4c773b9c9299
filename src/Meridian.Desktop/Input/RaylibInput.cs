using System.Numerics;
using Raylib_cs;

namespace Meridian.Desktop.Input;

/// <summary>Reads the window's mouse, touch points and keys into a <see cref="RawInput"/>.</summary>
internal static class RaylibInput
{
    public static RawInput Read()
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

    private static float Key(KeyboardKey key) => Raylib.IsKeyDown(key) ? 1f : 0f;
}
