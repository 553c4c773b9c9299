using System.Numerics;
using System.Text;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Input;

/// <summary>What the window reports for one frame: its size, the pointer and keys, and the keys the host's own menus use.</summary>
/// <param name="Pointer">The pointer and keys the game's input is made from, with the button's events of the frame.</param>
/// <param name="Size">The window's size in pixels, at least 1x1.</param>
/// <param name="Escape">Esc was pressed since the last frame.</param>
/// <param name="Enter">Enter was pressed since the last frame.</param>
/// <param name="Keys">The keys pressed since the last frame that the game and the host's menus read, in order.</param>
/// <param name="Shift">A shift key is held.</param>
/// <param name="Typed">The characters typed since the last frame, as the keyboard's layout makes them.</param>
public readonly record struct WindowInput(RawInput Pointer, Vector2 Size, bool Escape = false, bool Enter = false, IReadOnlyList<Key>? Keys = null, bool Shift = false,
    string Typed = "")
{
    public IReadOnlyList<Key> KeysPressed => Keys ?? [];
}

/// <summary>Reads the window's mouse, touch points and keys. The one place where the window's keys become the game's.</summary>
internal static class RaylibInput
{
    public static WindowInput ReadFrame()
    {
        var keys = KeyPresses.Read();
        return new WindowInput(Read(keys), WindowSize(), keys.Escape, keys.Enter, keys.Game,
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift), keys.Typed);
    }

    /// <summary>
    /// The game's key for a key of the window: letters and digits (the keypad's too), Tab, Enter, Space, Esc,
    /// Backspace and F1 to F12; null for the rest. The arrows and +/- are read as held keys and zoom steps
    /// (<see cref="RawInput"/>); what the keys type comes apart, as characters (<see cref="WindowInput.Typed"/>).
    /// </summary>
    public static Key? ToGame(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F(1 + (key - KeyboardKey.F1)),
        >= KeyboardKey.A and <= KeyboardKey.Z => new Key((int)key),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => new Key((int)key),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => new Key('0' + (key - KeyboardKey.Kp0)),
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Escape => Key.Escape,
        _ => null,
    };

    public static Vector2 WindowSize() => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    private static RawInput Read(in KeyPresses keys)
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
            Held(KeyboardKey.Right) - Held(KeyboardKey.Left),
            Held(KeyboardKey.Up) - Held(KeyboardKey.Down));
        return new RawInput(position, down, Raylib.GetMouseWheelMove(), (zoomIn ? 1 : 0) - (zoomOut ? 1 : 0), arrows,
            keys.ZoomSteps, GlfwButtons.Drain());
    }

    private static float Held(KeyboardKey key) => Raylib.IsKeyDown(key) ? 1f : 0f;
}

/// <summary>
/// The keys pressed since the last frame, from the library's queue of key presses, which keeps even a press released
/// within the same frame. Every key the host acts on by its press is read here, in one pass over the queue.
/// </summary>
/// <param name="Game">The presses as the game's keys, in order (a list filled anew each frame, so reading makes no garbage).</param>
/// <param name="Typed">The characters typed, from the library's queue of characters; "" (no garbage) when none was.</param>
internal readonly record struct KeyPresses(bool Escape, bool Enter, int ZoomSteps, IReadOnlyList<Key> Game, string Typed)
{
    private static readonly List<Key> Pressed = [];
    private static readonly System.Text.StringBuilder Characters = new();

    public static KeyPresses Read()
    {
        bool escape = false, enter = false;
        int zoom = 0;
        Pressed.Clear();
        Characters.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
                Characters.Append(new Rune(c).ToString());
        }
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (RaylibInput.ToGame(key) is { } k)
                Pressed.Add(k);
            switch (key)
            {
                case KeyboardKey.Escape: escape = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enter = true; break;
                case KeyboardKey.Equal or KeyboardKey.KpAdd: zoom++; break;
                case KeyboardKey.Minus or KeyboardKey.KpSubtract: zoom--; break;
            }
        }
        // A Backspace held down takes a character off at the keyboard's repeat rate.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            Pressed.Add(Key.Backspace);
        return new KeyPresses(escape, enter, zoom, Pressed, Characters.Length == 0 ? "" : Characters.ToString());
    }
}
