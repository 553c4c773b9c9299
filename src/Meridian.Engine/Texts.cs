using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Meridian.Engine;

/// <summary>
/// The player-visible texts of one language, each under a stable key ("menu.title"), over the table it falls back
/// to (English): an entry the language does not have, or one that does not take the arguments it is given, is read
/// from the fallback. A key that no table has reads as the key itself, so that a gap shows on screen and nothing fails.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> entries;

    public TextTable(string language, IReadOnlyDictionary<string, string> entries, TextTable? fallback = null)
    {
        Language = language;
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        Fallback = fallback;
    }

    /// <summary>A table without entries: every key reads as itself.</summary>
    public static readonly TextTable Empty = new("", new Dictionary<string, string>());

    /// <summary>The language's tag ("en", "fr").</summary>
    public string Language { get; }

    public TextTable? Fallback { get; }

    /// <summary>The keys of this table and of its fallbacks.</summary>
    public IEnumerable<string> Keys => Fallback == null ? entries.Keys : entries.Keys.Union(Fallback.Keys, StringComparer.Ordinal);

    /// <summary>The keys this table has itself, without its fallbacks.</summary>
    public IReadOnlyCollection<string> OwnKeys => entries.Keys;

    /// <summary>
    /// Reads a table from a JSON object of key-text pairs (comments and trailing commas allowed). A malformed file, a
    /// value that is not a string or a key given twice is a <see cref="FormatException"/> that says what and where.
    /// </summary>
    public static TextTable Parse(string language, string json, TextTable? fallback = null)
    {
        Dictionary<string, string>? read;
        try
        {
            read = JsonSerializer.Deserialize(json, TextTableJson.Default.DictionaryStringString);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new FormatException($"the texts of '{language}' are not a JSON object of texts by key{where}: {e.Message}", e);
        }
        if (read == null)
            throw new FormatException($"the texts of '{language}' are not a JSON object of texts by key.");
        return new TextTable(language, read, fallback);
    }

    /// <summary>The text of a key, from this table or the first fallback that has it.</summary>
    public bool TryGet(string key, out string text)
    {
        for (var t = this; t != null; t = t.Fallback)
        {
            if (t.entries.TryGetValue(key, out text!))
                return true;
        }
        text = "";
        return false;
    }

    /// <summary>The text of a key, or the key itself when no table has it.</summary>
    public string this[string key] => TryGet(key, out var text) ? text : key;

    /// <summary>
    /// The text of a key with its placeholders ({0}, {1}) filled in, in the invariant culture. Without arguments
    /// the text is taken as it stands, braces and all.
    /// </summary>
    public string Format(string key, params object[] args)
    {
        if (args.Length == 0)
            return this[key];
        for (var t = this; t != null; t = t.Fallback)
        {
            if (!t.entries.TryGetValue(key, out var text))
                continue;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, text, args);
            }
            catch (FormatException)
            {
                // A translation whose placeholders do not fit: the fallback's text says it instead.
            }
        }
        return key;
    }
}

/// <summary>
/// How a table of texts is read, generated at build time rather than found by reflection, so that the game's trimmed
/// build (which has no reflection-based JSON) reads it too.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TextTableJson : JsonSerializerContext;
