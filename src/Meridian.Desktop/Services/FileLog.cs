using System.Globalization;
using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>The engine's log, appended to <c>meridian.log</c> in the data folder, a line an entry with its time.</summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "meridian.log";

    private readonly StreamWriter writer;
    private readonly TimeProvider time;
    private readonly TextWriter? echo;
    private readonly Lock gate = new();

    /// <param name="path">The log file; an existing log is kept and appended to.</param>
    /// <param name="echo">Where to copy every line as well (the terminal with --verbose), or null.</param>
    public FileLog(string path, TimeProvider time, TextWriter? echo = null)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream) { AutoFlush = true };
        this.time = time;
        this.echo = echo;
    }

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);

    public void Error(string message, Exception? exception = null) =>
        Write("error", exception == null ? message : $"{message} ({exception.GetType().Name}: {exception.Message}){Environment.NewLine}{exception.StackTrace}");

    private void Write(string level, string message)
    {
        string line = $"{time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {level}: {message}";
        lock (gate)
        {
            writer.WriteLine(line);
            echo?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
            writer.Dispose();
    }
}
