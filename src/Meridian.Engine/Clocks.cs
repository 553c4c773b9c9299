namespace Meridian.Engine;

/// <summary>
/// The source of time for the frame loop. The host reads the wall clock; tests move a manual clock. A paused clock
/// stands still (the pause menu), so game time, countdowns and sequences wait with it.
/// </summary>
public interface IClock
{
    double Seconds { get; }

    /// <summary>Seconds since the clock started, its pauses included: it runs on while <see cref="Seconds"/> stands still.</summary>
    double Elapsed { get; }

    bool IsPaused { get; }

    /// <summary>Stops the clock; pausing a paused clock does nothing.</summary>
    void Pause();

    /// <summary>Lets the clock run on from where it stopped; resuming a running clock does nothing.</summary>
    void Resume();
}

/// <summary>A clock that moves only when told to, and not at all while it is paused.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public double Elapsed { get; private set; }

    public bool IsPaused { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Elapsed += seconds;
        if (!IsPaused)
            Seconds += seconds;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;
}

/// <summary>A calendar that stands where it is set: tests move it by hand.</summary>
public sealed class ManualCalendar : TimeProvider
{
    private DateTimeOffset now;

    /// <param name="startUtc">Where it starts; 1 January 2025, 09:00 UTC without one.</param>
    public ManualCalendar(DateTimeOffset? startUtc = null) => now = startUtc ?? new DateTimeOffset(2025, 1, 1, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>Local time is UTC, so that what a test sees does not depend on the machine.</summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        now += by;
    }

    public void Set(DateTimeOffset utc) => now = utc;
}
