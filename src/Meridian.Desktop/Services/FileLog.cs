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
    /// <summary>A log grown past this size is kept as <c>meridian.log.1</c> (replacing an older one) and a new one begun.</summary>
    public const long MaxBytes = 2L * 1024 * 1024;

    public FileLog(string path, TimeProvider time, TextWriter? echo = null)
    {
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > MaxBytes })
                File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Keep appending to the long log rather than fail to start.
        }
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
