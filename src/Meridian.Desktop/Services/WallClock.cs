/*
 * Sums running time in spans: Pause banks the open span, Resume starts another, and Seconds adds
 * the open one to the bank.
 */
using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>The wall clock of a normal run, which stands still while the game is paused.</summary>
public sealed class WallClock(TimeProvider time) : IClock
{
    private readonly long started = time.GetTimestamp();
    private long runningSince = time.GetTimestamp();
    private TimeSpan beforePause;

    public double Seconds => (IsPaused ? beforePause : beforePause + time.GetElapsedTime(runningSince)).TotalSeconds;

    /// <summary>
    /// Includes pauses, since the start stamp never moves.
    /// </summary>
    public double Elapsed => time.GetElapsedTime(started).TotalSeconds;

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        // A repeated Pause would bank the same span twice.
        if (IsPaused)
            return;
        beforePause += time.GetElapsedTime(runningSince);
        IsPaused = true;
    }

    public void Resume()
    {
        // Resuming while running would lose the span not yet banked.
        if (!IsPaused)
            return;
        runningSince = time.GetTimestamp();
        IsPaused = false;
    }
}
