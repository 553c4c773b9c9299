namespace Meridian.Desktop.Input;

/// <summary>
/// The primary button's presses and releases since the last frame, in the order the window reported them (at most
/// <see cref="Capacity"/>; a burst beyond that keeps its first ones). A value type, so a frame makes no garbage.
/// </summary>
public readonly record struct ButtonEvents(int Count, uint Presses)
{
    public const int Capacity = 32;

    public static readonly ButtonEvents None = default;

    /// <summary>A press followed by its release, as a touchpad's tap-to-click sends them.</summary>
    public static readonly ButtonEvents Click = new ButtonEvents().With(press: true).With(press: false);

    /// <summary>Whether the i-th event is a press (else a release).</summary>
    public bool IsPress(int i) => (Presses >> i & 1) != 0;

    /// <summary>These events and one more after them.</summary>
    public ButtonEvents With(bool press) =>
        Count >= Capacity ? this : new ButtonEvents(Count + 1, press ? Presses | 1u << Count : Presses);
}

/// <summary>What a frame makes of the button: held at the frame's end, and whether it went down and up in it.</summary>
public readonly record struct ButtonFrame(bool Down, bool WentDown, bool WentUp);

/// <summary>
/// Turns the window's button events into frames, so that no click is lost: a press and its release between two frames
/// give one frame in which the button went down and up (a click). A frame takes at most one press and one release, the
/// press first; what comes after (a release then a new press, a second click) waits for the next frame. With no events
/// to go by (a window library that reports none, a touch screen), the polled state stands in for them.
/// </summary>
public sealed class ButtonTracker
{
    private readonly bool[] pending = new bool[ButtonEvents.Capacity * 2];
    private int head, count;
    private bool down;

    public bool Down => down;

    public ButtonFrame Next(in ButtonEvents events, bool polledDown)
    {
        for (int i = 0; i < events.Count; i++)
            Enqueue(events.IsPress(i));
        // Nothing reported, or all of it taken: the held state as polled now is the truth.
        if (count == 0 && polledDown != down)
            Enqueue(polledDown);

        bool wentDown = false, wentUp = false;
        while (count > 0)
        {
            bool press = pending[head];
            if (press == down)
            {
                Dequeue(); // a press while held or a release while up: nothing to do
                continue;
            }
            if (wentUp || (press && wentDown))
                break;
            Dequeue();
            down = press;
            if (press)
                wentDown = true;
            else
                wentUp = true;
        }
        return new ButtonFrame(down, wentDown, wentUp);
    }

    private void Enqueue(bool press)
    {
        if (count == pending.Length)
            return;
        pending[(head + count) % pending.Length] = press;
        count++;
    }

    private void Dequeue()
    {
        head = (head + 1) % pending.Length;
        count--;
    }
}
