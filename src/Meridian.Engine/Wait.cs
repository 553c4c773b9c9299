namespace Meridian.Engine;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly record struct Wait(float Duration)
{
    /// <summary>Resume in the first later frame whose game time has reached the due time.</summary>
    public static Wait Seconds(float seconds) => new(seconds);
}

/// <summary>A running iterator of steps started by a component.</summary>
public sealed class TimedSequence
{
    // Waits this close to their due time count as elapsed: 1.9f + 1.1f must land on a frame at 3.0 s.
    private const double DueTolerance = 1e-6;

    private readonly IEnumerator<Wait> steps;
    private double anchor;
    private double dueTime;
    private long yieldedInFrame;

    internal TimedSequence(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        this.steps = steps;
    }

    public Component Owner { get; }
    public bool Done { get; private set; }

    internal bool IsDue(double now, long frame) => !Done && frame > yieldedInFrame && now + DueTolerance >= dueTime;

    /// <summary>Runs the first step, inside the call that starts the sequence.</summary>
    internal void Begin(double now, long frame, ILog log)
    {
        anchor = now;
        Advance(now, frame, log);
    }

    /// <summary>Runs the next step after a wait.</summary>
    internal void Resume(double now, long frame, ILog log) => Advance(now, frame, log);

    private void Advance(double now, long frame, ILog log)
    {
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            log.Error($"A step of a timed sequence of {Owner} failed; the sequence ends.", e);
            more = false;
        }
        if (!more || Done)
        {
            End();
            return;
        }
        var wait = steps.Current;
        yieldedInFrame = frame;
        if (wait.Duration <= 0f)
        {
            anchor = now;
            dueTime = now;
        }
        else
        {
            // Each wait counts from the due time of the one before, so a timetable (1.9 s, 3.0 s, 4.1 s) does not drift by frames.
            anchor += wait.Duration;
            dueTime = anchor;
        }
    }

    internal void End()
    {
        if (Done)
            return;
        Done = true;
        try { steps.Dispose(); } catch { /* a failing finally block must not break the frame */ }
        Owner.sequences.Remove(this);
    }
}
