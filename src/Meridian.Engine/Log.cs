namespace Meridian.Engine;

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
