namespace Meridian.Engine;

/// <summary>
/// The source of time for the frame loop. The host reads the wall clock; tests move a manual clock. A paused clock
/// stands still (the pause menu), so game time, countdowns and sequences wait with it.
/// </summary>
public interface IClock
{
    double Seconds { get; }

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

    public bool IsPaused { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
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

/// <summary>Pseudo-random integers in a half-open range.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [0, maxExclusive); 0 when <paramref name="maxExclusive"/> is 0.</summary>
    int Next(int maxExclusive);
}

/// <summary>A seeded source: the same seed gives the same draws.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Next(int maxExclusive) => random.Next(maxExclusive);
}

/// <summary>A source that returns the values it is given, in turn (tests).</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private readonly Queue<int> values = new(values);

    public void Enqueue(params int[] more)
    {
        foreach (var v in more)
            values.Enqueue(v);
    }

    public int Next(int maxExclusive)
    {
        if (values.Count == 0)
            return 0;
        int v = values.Dequeue();
        return maxExclusive <= 0 ? 0 : Math.Clamp(v, 0, maxExclusive - 1);
    }
}

/// <summary>Where the engine reports what went wrong. The host writes it to a file.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message, Exception? exception = null);
}

/// <summary>A log that keeps its lines in memory.</summary>
public sealed class ListLog : ILog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;
    public IEnumerable<string> Errors => lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));
    public IReadOnlyList<string> Warnings => [.. lines.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal))];

    public void Info(string message) => lines.Add("info: " + message);
    public void Warning(string message) => lines.Add("warning: " + message);
    public void Error(string message, Exception? exception = null) =>
        lines.Add("error: " + message + (exception == null ? "" : $" ({exception.GetType().Name}: {exception.Message})"));
}

/// <summary>Persistent signed 32-bit integers by string key.</summary>
public abstract class KeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key was never set.</summary>
    public abstract int GetInt(string key, int defaultValue);

    /// <summary>Sets a value; it becomes durable at the next <see cref="Save"/>.</summary>
    public abstract void SetInt(string key, int value);

    /// <summary>Makes every set so far durable.</summary>
    public abstract void Save();
}

/// <summary>An in-memory store that keeps what was saved apart from what is pending, so tests can see both.</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    private readonly Dictionary<string, int> saved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);

    /// <summary>When set, every <see cref="SetInt"/> throws this (a full disk, a read-only folder).</summary>
    public Func<string, Exception>? FailSet { get; set; }

    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, int> Saved => saved;
    public List<string> SetKeys { get; } = [];

    public override int GetInt(string key, int defaultValue) =>
        pending.TryGetValue(key, out var p) ? p : saved.TryGetValue(key, out var s) ? s : defaultValue;

    public override void SetInt(string key, int value)
    {
        if (FailSet != null)
            throw FailSet(key);
        pending[key] = value;
        SetKeys.Add(key);
    }

    public override void Save()
    {
        foreach (var (k, v) in pending)
            saved[k] = v;
        pending.Clear();
        SaveCount++;
    }
}

/// <summary>An analytics service that takes bare event names.</summary>
public abstract class AnalyticsReporter
{
    public abstract void Report(string eventName);
}

/// <summary>Keeps every event in order (tests, and the host's in-memory view).</summary>
public sealed class RecordingAnalytics : AnalyticsReporter
{
    private readonly List<string> events = [];

    public IReadOnlyList<string> Events => events;

    public override void Report(string eventName) => events.Add(eventName);

    public void Clear() => events.Clear();
}

/// <summary>Drops every event (analytics switched off).</summary>
public sealed class NullAnalytics : AnalyticsReporter
{
    public override void Report(string eventName) { }
}

/// <summary>The sounds the game asks for; the host plays them (or not, without an audio device).</summary>
public enum SoundCue
{
    /// <summary>A button was pressed.</summary>
    Click,
    /// <summary>A letter of the question was typed.</summary>
    Letter,
    FullHit,
    NearHit,
    Miss,
    /// <summary>One of the last seconds of the countdown began.</summary>
    Tick,
}

/// <summary>Where the game's sound cues go: the host's audio, or a recording in tests.</summary>
public abstract class SoundOutput
{
    public abstract void Play(SoundCue cue);
}

/// <summary>Keeps every cue in order (tests).</summary>
public sealed class RecordingSounds : SoundOutput
{
    private readonly List<SoundCue> cues = [];

    public IReadOnlyList<SoundCue> Cues => cues;

    public override void Play(SoundCue cue) => cues.Add(cue);

    public void Clear() => cues.Clear();
}

/// <summary>The system's clipboard, which the host gives (the game copies a line a player shares); tests keep what was copied.</summary>
public abstract class Clipboard
{
    public abstract void SetText(string text);
}

/// <summary>Keeps the last text copied (tests, and a host without a clipboard).</summary>
public sealed class MemoryClipboard : Clipboard
{
    public string? Text { get; private set; }

    public override void SetText(string text) => Text = text;
}
