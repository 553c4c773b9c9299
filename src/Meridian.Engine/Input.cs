using System.Numerics;

namespace Meridian.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// A key of the keyboard, as the game names it: a letter or a digit by its character ('N', '1'), or one of the few
/// other keys the game reads. The host maps the window's keys to these in one place.
/// </summary>
public readonly record struct Key(int Code)
{
    public static readonly Key Backspace = new(8), Tab = new(9), Enter = new(13), Escape = new(27), Space = new(32), F11 = new(0x10B);

    /// <summary>The function key F<paramref name="n"/> (1 to 12).</summary>
    public static Key F(int n) => n is >= 1 and <= 12 ? new(0x100 + n) : throw new ArgumentOutOfRangeException(nameof(n), n, "F1 to F12");

    /// <summary>The key of a letter (either case) or a digit.</summary>
    public static Key Of(char c) => char.IsAsciiLetterOrDigit(c) ? new(char.ToUpperInvariant(c)) : throw new ArgumentOutOfRangeException(nameof(c), c, "only letters and digits have a key of their own");

    /// <summary>What a key cap shows for it: its letter or digit.</summary>
    public string Label => Code is >= '0' and <= 'Z' ? ((char)Code).ToString() : Code switch
    {
        8 => "Backspace",
        9 => "Tab",
        13 => "Enter",
        27 => "Esc",
        32 => "Space",
        >= 0x101 and <= 0x10C => $"F{Code - 0x100}",
        _ => $"#{Code}",
    };

    public override string ToString() => Label;
}

/// <summary>One touch point in screen pixels (origin at the top left, y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of one frame, set by the host (or a test) before the frame runs. One-shot fields are cleared,
/// and touch phases move on, when the frame ends.
/// </summary>
public sealed class InputState
{
    private readonly List<Touch> touches = [];

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The pointer's screen position.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer's button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The button went down in this frame (presses interface buttons).</summary>
    public bool PointerWentDown { get; set; }

    /// <summary>The button came up in this frame (clicks the pressed interface button).</summary>
    public bool PointerWentUp { get; set; }

    /// <summary>A tap at <see cref="PointerPosition"/> in this frame: a click that did not drag. It goes to the nearest collider.</summary>
    public bool Tap { get; set; }

    /// <summary>
    /// Where the tap being delivered lands, for the tap hooks to read: the pointer for a click, the point that
    /// <see cref="TapAt"/> named for a tap there. The runtime sets it as it delivers each tap.
    /// </summary>
    public Vector2 TapPosition { get; set; }

    private Vector2? tapAt;

    /// <summary>
    /// A tap at a screen point apart from the pointer (an answer at a crosshair). The tap step of the coming frame
    /// delivers it exactly as it delivers a click there (<see cref="Physics.TapTarget"/>): asked for before a frame, in
    /// that frame; asked for by a hook, in the next. The interface does not take it. A second request before the
    /// delivery replaces the first.
    /// </summary>
    public void TapAt(Vector2 at) => tapAt = at;

    /// <summary>The point of a tap asked for by <see cref="TapAt"/> and not yet delivered, which this call takes.</summary>
    internal Vector2? TakeTapAt()
    {
        var at = tapAt;
        tapAt = null;
        return at;
    }

    /// <summary>Wheel notches turned in this frame, toward the point under the pointer: positive zooms in.</summary>
    public float Zoom { get; set; }

    /// <summary>Presses of the zoom keys in this frame, one step each: + counts 1, - counts -1.</summary>
    public int ZoomKeySteps { get; set; }

    /// <summary>A zoom key held: 1 for +, -1 for -, 0 for neither or both.</summary>
    public int ZoomKeyHeld { get; set; }

    /// <summary>Turning held in this frame, each axis in [-1, 1] (arrow keys).</summary>
    public Vector2 Turn { get; set; }

    private readonly List<Key> keysPressed = [];

    /// <summary>Keys pressed in this frame, in the order they were pressed.</summary>
    public IReadOnlyList<Key> KeysPressed => keysPressed;

    /// <summary>A shift key is held (Shift+Tab moves the focus back).</summary>
    public bool Shift { get; set; }

    public void PressKey(Key key) => keysPressed.Add(key);

    /// <summary>
    /// The characters typed in this frame, as the keyboard's layout makes them ("é", "A"), in order; the keys that typed
    /// them are also in <see cref="KeysPressed"/>. A text field that has the keyboard takes them.
    /// </summary>
    public string TypedText { get; set; } = "";

    public bool WasPressed(Key key) => keysPressed.Contains(key);

    public void SetTouches(IEnumerable<Touch> now)
    {
        touches.Clear();
        touches.AddRange(now);
    }

    public void SetTouch(Touch touch)
    {
        touches.Clear();
        touches.Add(touch);
    }

    public void ClearTouches() => touches.Clear();

    /// <summary>Clears what lasts one frame: ended touches go, began and moved ones rest.</summary>
    internal void EndFrame()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        Tap = false;
        Zoom = 0;
        keysPressed.Clear();
        TypedText = "";
        ZoomKeySteps = 0;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                touches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
                touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    /// <summary>A click at a screen point in this frame: press, release and tap together.</summary>
    public void Click(Vector2 at)
    {
        PointerPosition = at;
        PointerWentDown = true;
        PointerWentUp = true;
        Tap = true;
    }
}
