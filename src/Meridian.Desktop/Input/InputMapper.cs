using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Input;

/// <summary>The raw pointer and keyboard of one frame, as the window reports them.</summary>
/// <param name="Position">Pointer position in window pixels, y down.</param>
/// <param name="ButtonDown">The primary button (left mouse button, or the first touch point) is held.</param>
/// <param name="Wheel">Wheel notches turned in this frame, positive away from the player.</param>
/// <param name="ZoomKeys">+1 while a zoom-in key is held, -1 for zoom-out, 0 for neither or both.</param>
/// <param name="Arrows">Arrow keys held: x right minus left, y up minus down.</param>
/// <param name="DeltaTime">Seconds since the last frame, for keys held down.</param>
public readonly record struct RawInput(
    Vector2 Position,
    bool ButtonDown,
    float Wheel = 0,
    float ZoomKeys = 0,
    Vector2 Arrows = default,
    float DeltaTime = 1f / 60f);

/// <summary>
/// Turns the window's pointer into the engine's input: the held button is touch 0 (began, moved, stationary,
/// ended); a press and release that stayed within <see cref="ClickSlop"/> pixels is a tap; a press that begins
/// on the interface is left to the interface entirely (no touch, never a tap), so pressing a button never
/// swipes or taps the globe behind it.
/// </summary>
public sealed class InputMapper
{
    /// <summary>How far the pointer may wander, in pixels, between press and release for a click.</summary>
    public const float ClickSlop = 6f;

    /// <summary>Zoom, in wheel notches a second, while a +/- key is held.</summary>
    public const float KeyZoomPerSecond = 4f;

    public const int FingerId = 0;

    private bool wasDown;
    private bool touching;
    private bool dragged;
    private bool cancel;
    private Vector2 pressAt;
    private Vector2 last;

    /// <summary>True while a press that began off the interface is under way (the touch the game sees).</summary>
    public bool Touching => touching;

    /// <summary>Writes one frame's input. <paramref name="isOverInterface"/> tells whether a point is over a button or panel.</summary>
    public void Map(in RawInput raw, InputState input, Func<Vector2, bool> isOverInterface)
    {
        var pos = raw.Position;
        bool down = raw.ButtonDown;
        bool wentDown = down && !wasDown;
        bool wentUp = !down && wasDown;

        input.PointerPosition = pos;
        input.PointerDown = down;
        input.PointerWentDown = wentDown;
        input.PointerWentUp = wentUp;
        input.Tap = false;

        if (cancel)
        {
            // The press was cut off (the pause menu opened): the game sees the touch cancelled, and no tap.
            cancel = false;
            if (touching)
            {
                input.SetTouch(new Touch(FingerId, pos, pos - last, TouchPhase.Canceled));
                touching = false;
                wentDown = wentUp = false;
                input.PointerWentDown = input.PointerWentUp = false;
            }
            else
            {
                input.ClearTouches();
            }
        }
        else if (wentDown)
        {
            touching = !isOverInterface(pos);
            dragged = false;
            pressAt = pos;
            if (touching)
                input.SetTouch(new Touch(FingerId, pos, Vector2.Zero, TouchPhase.Began));
            else
                input.ClearTouches();
        }
        else if (touching)
        {
            var delta = pos - last;
            if (Vector2.Distance(pos, pressAt) > ClickSlop)
                dragged = true;
            if (wentUp)
            {
                input.SetTouch(new Touch(FingerId, pos, delta, TouchPhase.Ended));
                input.Tap = !dragged;
                touching = false;
            }
            else
            {
                input.SetTouch(new Touch(FingerId, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        else
        {
            input.ClearTouches();
        }

        input.Zoom = raw.Wheel + raw.ZoomKeys * KeyZoomPerSecond * raw.DeltaTime;
        input.Turn = Vector2.Clamp(raw.Arrows, -Vector2.One, Vector2.One);

        wasDown = down;
        last = pos;
    }

    /// <summary>
    /// Ends the press under way: the next <see cref="Map"/> reports its touch as cancelled, with no tap and no
    /// press or release for the interface (used when the pause menu takes the pointer).
    /// </summary>
    public void CancelPress() => cancel = true;
}
