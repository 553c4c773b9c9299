using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Meridian.Game;
using Meridian.Game.Kinds;
using Meridian.Storage;

namespace Meridian.Desktop.Services;

/// <summary>Where and how large the window was, in screen pixels, when it was last not filling the screen.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);

/// <summary>
/// The player's settings file (settings.json): the settings the game shows in its panel and the window's place.
/// <list type="bullet">
/// <item>A missing file is the defaults. A value this build does not understand (a theme or a key of a newer build, a
/// number out of range) is read as the default for the run and left in the file as it was, and so is every key this
/// build does not know: an older build never destroys a newer one's settings.</item>
/// <item>A damaged file (not JSON, not an object) is the defaults and a <see cref="Problem"/> to tell the player; it is
/// kept under a new name (<see cref="KeepDamaged"/>) before anything is written, so nothing is lost.</item>
/// <item>Only what the player changed is written, into the file's own object, through a temporary file and a rename,
/// so a crash leaves either the old file or the new one.</item>
/// </list>
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file larger than this is damaged: the game's own is a few hundred bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static readonly JsonSerializerOptions Write = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private JsonObject raw;
    private readonly List<string> notes = [];

    private SettingsFile(string path, JsonObject raw, PlayerSettings player, WindowPlace? window, string? problem)
    {
        Path = path;
        this.raw = raw;
        Player = player;
        Window = window;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>The settings as the file gives them (defaults for what it lacks or this build does not understand).</summary>
    public PlayerSettings Player { get; private set; }

    /// <summary>The window's remembered place, or null.</summary>
    public WindowPlace? Window { get; private set; }

    /// <summary>Why the file could not be read, or null when it was read (or was not there).</summary>
    public string? Problem { get; }

    /// <summary>Values that were read as their defaults, one line each, for the log.</summary>
    public IReadOnlyList<string> Notes => notes;

    /// <param name="path">The settings file.</param>
    /// <param name="defaults">What a missing key is (the language from the locale, say).</param>
    public static SettingsFile Load(string path, PlayerSettings defaults)
    {
        string text;
        try
        {
            // A named pipe would hold the start until something writes to it; a folder or a device is no settings file.
            var kind = FileKind.Of(path);
            if (new FileInfo(path).LinkTarget is { } linked
                && !File.Exists(System.IO.Path.GetFullPath(linked, System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!)))
                kind = FileKindOf.Missing;
            if (kind == FileKindOf.Missing)
                return new SettingsFile(path, [], defaults, null, null); // a link to nothing, too: the defaults
            if (kind != FileKindOf.Regular)
                return new SettingsFile(path, [], defaults, null, $"it is {FileKind.Describe(kind)}, not a file");
            // Never read whole before its size is known: a file of a gigabyte would take the game's memory.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[MaxBytes + 1];
            int read = 0, n;
            while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0)
                read += n;
            if (read > MaxBytes)
                return new SettingsFile(path, [], defaults, null, $"it is larger than {MaxBytes / 1024 / 1024} MB, which no settings file of the game is");
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, read);
            if (text.Length > 0 && text[0] == '\uFEFF')
                text = text[1..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return new SettingsFile(path, [], defaults, null, $"it cannot be read ({e.Message})");
        }
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return new SettingsFile(path, [], defaults, null, $"it is not JSON ({e.Message})");
        }
        if (node is not JsonObject obj)
            return new SettingsFile(path, [], defaults, null, "it is not a JSON object of settings");
        var file = new SettingsFile(path, obj, defaults, null, null);
        file.Player = new PlayerSettings
        {
            Theme = file.Read(obj, "theme", defaults.Theme, v => v.GetValueKind() == JsonValueKind.String && Themes.Named((string?)v) != null ? (string)v! : null),
            Language = file.Read(obj, "language", defaults.Language, v => v.GetValueKind() == JsonValueKind.String && Languages.IsKnown((string?)v) ? (string)v! : null),
            Volume = file.Read(obj, "volume", defaults.Volume, v => Whole(v) is int n && n is >= 0 and <= PlayerSettings.MaxVolume ? n : (int?)null),
            Muted = file.Read(obj, "muted", defaults.Muted, Flag),
            Fullscreen = file.Read(obj, "fullscreen", defaults.Fullscreen, Flag),
            Kind = file.Read(obj, "kind", defaults.Kind, v => v.GetValueKind() == JsonValueKind.String ? QuestionKinds.FromKey((string?)v) : null),
        };
        file.Window = file.ReadWindow(obj);
        return file;
    }

    private T Read<T>(JsonObject obj, string key, T fallback, Func<JsonNode, T?> parse) where T : struct => ReadAny(obj, key, fallback, v => parse(v) is T t ? (true, t) : (false, fallback));

    private string Read(JsonObject obj, string key, string fallback, Func<JsonNode, string?> parse) => ReadAny(obj, key, fallback, v => parse(v) is { } t ? (true, t) : (false, fallback));

    private T ReadAny<T>(JsonObject obj, string key, T fallback, Func<JsonNode, (bool, T)> parse)
    {
        if (!obj.TryGetPropertyValue(key, out var value) || value == null)
            return fallback;
        var (ok, result) = parse(value);
        if (!ok)
            notes.Add($"{FileName}: \"{key}\" is {value.ToJsonString()}, which this version does not take; it is {fallback} for now and stays in the file as it is.");
        return result;
    }

    private WindowPlace? ReadWindow(JsonObject obj)
    {
        if (!obj.TryGetPropertyValue("window", out var node) || node == null)
            return null;
        if (node is JsonObject w && Whole(w["x"]) is int x && Whole(w["y"]) is int y && Whole(w["width"]) is int width && Whole(w["height"]) is int height
            && width > 0 && height > 0)
        {
            return new WindowPlace(x, y, width, height);
        }
        notes.Add($"{FileName}: \"window\" is {node.ToJsonString()}, which is not a place and size; the window opens at its default.");
        return null;
    }

    private static int? Whole(JsonNode? v) =>
        v is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<double>(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : null;

    private static bool? Flag(JsonNode v) => v.GetValueKind() switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>
    /// Moves a damaged file aside as <c>settings.damaged-STAMP.json</c> (<c>-2</c>, <c>-3</c>, … when that is taken),
    /// so that the next save does not write over it. Returns the kept name, or null when there was nothing to keep.
    /// </summary>
    /// <exception cref="IOException">The file could not be moved; nothing will be written over it then (see <see cref="Save"/>).</exception>
    public string? KeepDamaged(DateTime now)
    {
        if (Problem == null || !File.Exists(Path))
            return null;
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string kept = System.IO.Path.Join(dir, $"settings.damaged-{stamp}{(n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}.json");
            if (File.Exists(kept) || Directory.Exists(kept))
                continue;
            File.Move(Path, kept, overwrite: false);
            keptDamaged = true;
            return kept;
        }
    }

    private bool keptDamaged;

    /// <summary>
    /// Writes what changed since the file was read: each setting that differs from what it held, and the window's
    /// place, into the file's own object (every other key kept as it was), atomically. A damaged file that was not
    /// moved aside is never written over.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    public void Save(PlayerSettings player, WindowPlace? window)
    {
        if (Problem != null && !keptDamaged && File.Exists(Path))
            throw new IOException($"{Path} was damaged and could not be kept under another name, so it is not written over.");
        var next = raw.DeepClone().AsObject();
        var was = Player;
        if (player.Theme != was.Theme) next["theme"] = player.Theme;
        if (player.Language != was.Language) next["language"] = player.Language;
        if (player.Volume != was.Volume) next["volume"] = player.Volume;
        if (player.Muted != was.Muted) next["muted"] = player.Muted;
        if (player.Fullscreen != was.Fullscreen) next["fullscreen"] = player.Fullscreen;
        if (player.Kind != was.Kind) next["kind"] = QuestionKinds.Key(player.Kind);
        if (window is { } w && window != Window)
        {
            var place = next["window"] as JsonObject ?? [];
            place["x"] = w.X;
            place["y"] = w.Y;
            place["width"] = w.Width;
            place["height"] = w.Height;
            next["window"] = place;
        }
        if (JsonNode.DeepEquals(next, raw) && File.Exists(Path))
            return;
        WriteAtomically(next.ToJsonString(Write) + "\n");
        raw = next;
        Player = player;
        Window = window ?? Window;
    }

    /// <summary>
    /// Where the settings are written: the file itself, or, when it is a symbolic link to a file in the settings
    /// folder, the file it leads to (the link stays). A link that leads out of the folder is not written through.
    /// </summary>
    /// <exception cref="IOException">The file is a link that leads out of the settings folder.</exception>
    private string WriteTarget()
    {
        var info = new FileInfo(Path);
        if (info.LinkTarget == null)
            return Path;
        string dir = System.IO.Path.GetFullPath(System.IO.Path.GetDirectoryName(Path)!);
        string target = System.IO.Path.GetFullPath(info.LinkTarget, dir);
        string? targetDir = System.IO.Path.GetDirectoryName(target);
        if (!string.Equals(targetDir, dir, StringComparison.Ordinal) || FileKind.Of(target) is not (FileKindOf.Regular or FileKindOf.Missing)
            || new FileInfo(target).LinkTarget != null)
            throw new IOException($"{Path} is a link to {target}, outside the settings folder; the settings are not written through it.");
        return target;
    }

    private void WriteAtomically(string text)
    {
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(dir);
        string final = WriteTarget();
        string temp = System.IO.Path.Join(dir, $".{FileName}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            // The new file keeps the old one's permissions (a file the player made read-only stays so).
            if (!OperatingSystem.IsWindows() && File.Exists(final))
                File.SetUnixFileMode(temp, File.GetUnixFileMode(final));
            File.Move(temp, final, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray temporary file loses nothing.
            }
            throw;
        }
    }
}
