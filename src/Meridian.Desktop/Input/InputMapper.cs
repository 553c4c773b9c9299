using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Input;

/// <summary>The raw pointer and keyboard of one frame, as the window reports them.</summary>
/// <param name="Position">Pointer position in window pixels, y down.</param>
/// <param name="ButtonDown">The primary button (left mouse button, or the first touch point) is held, as polled now.</param>
/// <param name="Wheel">Wheel notches turned in this frame, positive away from the player.</param>
/// <param name="ZoomKeys">+1 while a zoom-in key is held, -1 for zoom-out, 0 for neither or both.</param>
/// <param name="Arrows">Arrow keys held: x right minus left, y up minus down.</param>
/// <param name="ZoomPresses">Zoom-in key presses minus zoom-out key presses since the last frame (a press released within the frame counts).</param>
/// <param name="Buttons">The primary button's presses and releases since the last frame, in order, where the window reports them.</param>
public readonly record struct RawInput(
    Vector2 Position,
    bool ButtonDown,
    float Wheel = 0,
    float ZoomKeys = 0,
    Vector2 Arrows = default,
    int ZoomPresses = 0,
    ButtonEvents Buttons = default);

/// <summary>
/// Turns the window's pointer into the engine's input: the held button is touch 0 (began, moved, stationary,
/// ended); a press and release that stayed within <see cref="ClickSlop"/> pixels is a tap, also when both came
/// between two frames (a touchpad's tap-to-click: the touch then ends in the frame it began); a press that begins
/// on the interface is left to the interface entirely (no touch, never a tap), so pressing a button never
/// swipes or taps the globe behind it. The wheel and a press of + or - are zoom steps; a held + or - and the arrow
/// keys are passed on as held.
/// </summary>
public sealed class InputMapper
{
    /// <summary>How far the pointer may wander, in pixels, between press and release for a click.</summary>
    public const float ClickSlop = 6f;

    public const int FingerId = 0;

    private readonly ButtonTracker button = new();
    private bool touching;
    private bool dragged;
    // A touch that CancelPress cut off, to be reported as cancelled in the game's next frame.
    private bool cancelled;
    // The press under way went down while the game had the pointer (on the globe or the interface), so its release is the game's.
    private bool ownPress;
    private Vector2 pressAt;
    private Vector2 last;

    /// <summary>The button as this frame's events and polled state make it; read it once a frame, before <see cref="Map"/>.</summary>
    public ButtonFrame ReadButton(in RawInput raw) => button.Next(raw.Buttons, raw.ButtonDown);

    /// <summary>Reads the frame's button and writes the frame's input (for a host with no menus of its own to give the button to first).</summary>
    public void Map(in RawInput raw, InputState input, Func<Vector2, bool> isOverInterface) => Map(raw, ReadButton(raw), input, isOverInterface);

    /// <summary>
    /// Writes one frame's input, the button as <see cref="ReadButton"/> gave it for this frame.
    /// <paramref name="isOverInterface"/> tells whether a point is over a button or panel.
    /// </summary>
    public void Map(in RawInput raw, in ButtonFrame frame, InputState input, Func<Vector2, bool> isOverInterface)
    {
        var pos = raw.Position;
        bool down = frame.Down;
        bool wentDown = frame.WentDown;
        // The release of a press that went down while a menu of the host had the pointer, or that a menu cut off, is not the game's.
        bool wentUp = frame.WentUp && (wentDown || ownPress);
        bool endCancelled = cancelled;
        cancelled = false;

        input.PointerPosition = pos;
        input.PointerDown = down;
        input.PointerWentDown = wentDown;
        input.PointerWentUp = wentUp;
        input.Tap = false;

        // This frame's own press is the game's, also in the first frame after a menu closed: where a touch was cut off,
        // the new press's touch stands in for its cancelled end.
        if (wentDown && wentUp)
        {
            // Pressed and released between two frames: a click where the pointer is, or nothing for the game on the interface.
            dragged = false;
            touching = false;
            ownPress = false;
            if (!isOverInterface(pos))
            {
                input.SetTouch(new Touch(FingerId, pos, Vector2.Zero, TouchPhase.Ended));
                input.Tap = true;
            }
            else
            {
                input.ClearTouches();
            }
        }
        else if (wentDown)
        {
            touching = !isOverInterface(pos);
            ownPress = true;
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
                ownPress = false;
            }
            else
            {
                input.SetTouch(new Touch(FingerId, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        else
        {
            if (wentUp)
                ownPress = false;
            if (endCancelled)
                input.SetTouch(new Touch(FingerId, pos, pos - last, TouchPhase.Canceled));
            else
                input.ClearTouches();
        }

        input.Zoom = raw.Wheel;
        input.ZoomKeySteps = raw.ZoomPresses;
        input.ZoomKeyHeld = Math.Sign(raw.ZoomKeys);
        input.Turn = Vector2.Clamp(raw.Arrows, -Vector2.One, Vector2.One);

        last = pos;
    }

    /// <summary>
    /// Ends the press under way, now (used while the pause menu or a notice has the pointer): its touch is reported
    /// cancelled in the next <see cref="Map"/>, and its release, whenever it comes, is neither a tap nor a release for
    /// the interface. Presses after it are the game's as usual, the first one after the menu closes too.
    /// </summary>
    public void CancelPress()
    {
        cancelled |= touching;
        touching = false;
        dragged = false;
        ownPress = false;
    }
}
