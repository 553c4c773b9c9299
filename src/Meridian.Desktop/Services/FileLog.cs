using System.Globalization;
using System.Text;
using Meridian.Engine;
using Meridian.Storage;

namespace Meridian.Desktop.Services;

/// <summary>
/// The engine's log, appended to <c>meridian.log</c> in the data folder, a line an entry with its time. The log never
/// ends the game: a file that cannot be opened or written (a read-only folder, a full disk, a folder or a device in
/// its place) drops its lines, and says so once on the terminal.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "meridian.log";

    /// <summary>A log grown past this size is kept as <c>meridian.log.1</c> (replacing an older one) and a new one begun.</summary>
    public const long MaxBytes = 2L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Unbuffered: every line is one write, so a failed write leaves nothing behind to be written again later.
    private readonly FileStream? stream;
    private readonly TimeProvider time;
    private readonly TextWriter? echo;
    private readonly TextWriter problems;
    private readonly Lock gate = new();
    private bool told;

    /// <param name="path">The log file; an existing log is kept and appended to.</param>
    /// <param name="time">The clock of the time stamps.</param>
    /// <param name="echo">Where to copy every line as well (the terminal with --verbose), or null.</param>
    /// <param name="problems">Where to say, once, that lines are being dropped (the terminal's error stream by default).</param>
    public FileLog(string path, TimeProvider time, TextWriter? echo = null, TextWriter? problems = null)
    {
        Path = path;
        this.time = time;
        this.echo = echo;
        this.problems = problems ?? Console.Error;
        try
        {
            if (new FileInfo(path) is { Exists: true, Length: > MaxBytes })
                File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the long log rather than fail to start.
        }
        try
        {
            // A named pipe would hold the game until something reads it.
            if (FileKind.Of(path) is FileKindOf.Fifo or FileKindOf.Socket or FileKindOf.Folder)
                throw new IOException($"it is {FileKind.Describe(FileKind.Of(path))}");
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Dropping(e);
        }
    }

    public string Path { get; }

    /// <summary>False once a line could not be written (or the file could not be opened at all).</summary>
    public bool IsWriting => stream != null && !told;

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);
    public void Error(string message, Exception? exception = null) => TryError(message, exception);

    /// <summary>Writes an error with its exception's details; false when the line could not reach the file.</summary>
    public bool TryError(string message, Exception? exception = null) =>
        Write("error", exception == null ? message : $"{message} ({exception.GetType().Name}: {exception.Message}){Environment.NewLine}{exception.StackTrace}" +
            (exception.InnerException is { } cause ? $"{Environment.NewLine}caused by {cause}" : ""));

    private bool Write(string level, string message)
    {
        string line = $"{time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture)} {level}: {message}";
        lock (gate)
        {
            echo?.WriteLine(line);
            if (stream == null)
                return false;
            try
            {
                stream.Write(Utf8.GetBytes(line + Environment.NewLine));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Dropping(e);
                return false;
            }
        }
    }

    private void Dropping(Exception e)
    {
        if (told)
            return;
        told = true;
        try
        {
            problems.WriteLine($"meridian: the log '{Path}' cannot be written ({e.Message.TrimEnd('.')}); its lines are dropped and the game goes on.");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    /// <summary>True once the log has been closed: a line written after that would be lost.</summary>
    public bool IsClosed { get; private set; }

    public void Dispose()
    {
        lock (gate)
        {
            IsClosed = true;
            try
            {
                stream?.Dispose();
            }
            catch (IOException)
            {
                // Unbuffered: nothing was waiting to be written.
            }
        }
    }
}
