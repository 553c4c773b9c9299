using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Meridian.Engine;

namespace Meridian.Desktop.Services;

/// <summary>
/// Analytics kept on the machine: each event is appended to <c>events.jsonl</c> as one JSON object a line,
/// <c>{"time":"2025-05-01T12:00:00.000Z","event":"Mode_Europe"}</c>. The file is created with the first event
/// and only ever appended to.
/// </summary>
public sealed class JsonLinesAnalytics(string path, TimeProvider time) : AnalyticsReporter, IDisposable
{
    public const string FileName = "events.jsonl";

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private Utf8JsonWriter? json;
    private FileStream? stream;

    public string Path { get; } = path;

    public override void Report(string eventName)
    {
        stream ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        buffer.ResetWrittenCount();
        if (json == null)
            json = new Utf8JsonWriter(buffer);
        else
            json.Reset(buffer);
        json.WriteStartObject();
        json.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        json.WriteString("event", eventName);
        json.WriteEndObject();
        json.Flush();
        stream.Write(buffer.WrittenSpan);
        stream.WriteByte((byte)'\n');
        stream.Flush();
    }

    public void Dispose()
    {
        json?.Dispose();
        stream?.Dispose();
    }
}
