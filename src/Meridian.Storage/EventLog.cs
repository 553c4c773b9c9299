using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Meridian.Engine;

namespace Meridian.Storage;

/// <summary>One event read back from an event log.</summary>
public readonly record struct LoggedEvent(DateTime Time, string Event);

/// <summary>
/// The analytics events of the desktop game, one JSON object a line in <c>events.jsonl</c> beside the progress file:
/// <c>{"time":"2026-12-23T05:12:00.123Z","event":"Mode_Europe"}</c>.
/// </summary>
/// <remarks>
/// <para>Event names must match <c>^[A-Za-z][A-Za-z0-9_]{0,39}$</c> with nothing after the last character (not even a
/// line break). Any other name is dropped, counted in <see cref="Dropped"/> and logged once per distinct name; it is
/// never written.</para>
/// <para>Before a line would take the file past <see cref="MaxBytes"/> (10 MiB) the file is rotated: <c>events.jsonl</c>
/// becomes <c>events.jsonl.1</c>, <c>.1</c> becomes <c>.2</c>, and so on. <see cref="KeptFiles"/> (3) full files are
/// kept beside the live one, so at most <c>events.jsonl</c>, <c>.1</c>, <c>.2</c> and <c>.3</c> exist; the oldest is
/// dropped at the next rotation. Analytics are not progress, and only these files are ever deleted.</para>
/// <para>Each event opens the file, appends its line and closes it again: nothing stays open between events, so the log
/// shares no lock, handle or transaction with the progress file. A failing write (a full disk, a file locked by another
/// program, a folder that is gone) is counted in <see cref="Failed"/>, logged when it starts and never thrown out of
/// <see cref="Report"/>. Locks are tried without waiting, so a locked file never holds up the game.</para>
/// <para>A crash can leave the last line cut short. <see cref="Read"/> skips it (and any other line that does not
/// decode), and the next event written starts on a new line rather than being glued to the torn one.</para>
/// </remarks>
public sealed partial class EventLog : AnalyticsReporter
{
    /// <summary>The file's name beside the progress file.</summary>
    public const string FileName = "events.jsonl";

    /// <summary>Rotation threshold: 10 MiB.</summary>
    public const long DefaultMaxBytes = 10L * 1024 * 1024;

    /// <summary>Rotated files kept beside the live one.</summary>
    public const int DefaultKeptFiles = 3;

    private readonly TimeProvider time;
    private readonly ILog? log;
    private readonly HashSet<string> loggedNames = new(StringComparer.Ordinal);
    private bool checkTail = true;
    private bool failing;

    /// <param name="path">The log file, usually <c>events.jsonl</c> in the data folder.</param>
    /// <param name="time">The clock for the time stamps; the system clock when null.</param>
    /// <param name="log">Where dropped names and failing writes are reported.</param>
    /// <param name="maxBytes">The size a file may reach before it is rotated.</param>
    /// <param name="keptFiles">How many rotated files are kept.</param>
    public EventLog(string path, TimeProvider? time = null, ILog? log = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 128); // room for the longest line
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path);
        this.time = time ?? TimeProvider.System;
        this.log = log;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
    }

    public string Path { get; }
    public long MaxBytes { get; }
    public int KeptFiles { get; }

    /// <summary>Events written.</summary>
    public int Written { get; private set; }

    /// <summary>Events dropped for a bad name.</summary>
    public int Dropped { get; private set; }

    /// <summary>Events lost to a failing write.</summary>
    public int Failed { get; private set; }

    /// <summary>The last write failure; null once a write succeeds again.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>Whether <paramref name="eventName"/> may be written.</summary>
    public static bool IsValidName(string? eventName) => eventName != null && NamePattern().IsMatch(eventName);

    /// <summary>Appends the event, or drops it. Never throws.</summary>
    public override void Report(string eventName)
    {
        if (!IsValidName(eventName))
        {
            Dropped++;
            string shown = eventName == null ? "(null)" : '"' + JsonEncodedText.Encode(eventName.Length > 60 ? eventName[..60] + "…" : eventName).Value + '"';
            if (loggedNames.Add(eventName ?? ""))
                log?.Warning($"Analytics event {shown} dropped: names are a letter and then up to 39 letters, digits or underscores.");
            return;
        }
        try
        {
            byte[] line = Line(time.GetUtcNow().UtcDateTime, eventName);
            RotateIfFull(line.Length);
            Append(line);
            Written++;
            failing = false;
            LastError = null;
        }
        catch (Exception e)
        {
            Failed++;
            LastError = e;
            checkTail = true;
            if (!failing)
                log?.Error($"Analytics events cannot be written to {Path}; play goes on without them.", e);
            failing = true;
        }
    }

    /// <summary>
    /// The events of one log file in order, skipping every line that does not decode: a line torn by a crash, bytes
    /// that are not UTF-8 JSON, an object without a valid time and event name. A missing file has no events.
    /// </summary>
    public static IReadOnlyList<LoggedEvent> Read(string path)
    {
        var events = new List<LoggedEvent>();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return events;
        }
        catch (DirectoryNotFoundException)
        {
            return events;
        }
        ReadOnlySpan<byte> rest = bytes;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            if (TryDecode(line, out var e))
                events.Add(e);
        }
        return events;
    }

    private static byte[] Line(DateTime utc, string eventName)
    {
        using var buffer = new MemoryStream(64);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryDecode(ReadOnlySpan<byte> line, out LoggedEvent e)
    {
        e = default;
        try
        {
            var reader = new Utf8JsonReader(line);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("event", out var n) || n.ValueKind != JsonValueKind.String)
                return false;
            string name = n.GetString()!;
            if (!IsValidName(name)
                || !DateTime.TryParseExact(t.GetString(), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                return false;
            e = new LoggedEvent(when, name);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or DecoderFallbackException)
        {
            return false;
        }
    }

    private void RotateIfFull(int lineLength)
    {
        var live = new FileInfo(Path);
        if (!live.Exists || live.Length + lineLength <= MaxBytes)
            return;
        if (KeptFiles == 0)
        {
            File.Delete(Path);
        }
        else
        {
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string older = Rotated(i);
                if (File.Exists(older))
                    File.Move(older, Rotated(i + 1), overwrite: true);
            }
            File.Move(Path, Rotated(1), overwrite: true);
        }
        checkTail = false; // a new file has no torn line
    }

    private string Rotated(int n) => Path + "." + n.ToString(CultureInfo.InvariantCulture);

    private void Append(byte[] line)
    {
        using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        long length = file.Length;
        file.Position = length;
        if (checkTail && length > 0)
        {
            // After a crash (or a write of ours that failed part-way) the file may end inside a line: end it first.
            file.Position = length - 1;
            bool torn = file.ReadByte() != '\n';
            file.Position = length;
            if (torn)
                file.WriteByte((byte)'\n');
        }
        file.Write(line);
        file.Flush();
        checkTail = false;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]{0,39}\z", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
