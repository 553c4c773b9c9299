namespace Meridian.Engine;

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
