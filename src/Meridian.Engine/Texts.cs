using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Meridian.Engine;

/// <summary>
/// How one language writes the values in its texts, and which plural form a number takes there. The texts'
/// placeholders name what they hold after their colon ("{0:N1}"); the culture decides what that means.
/// </summary>
public interface ITextCulture
{
    /// <summary>The value of a placeholder written as the language writes it; <paramref name="format"/> is the text after the placeholder's colon, or null.</summary>
    /// <exception cref="FormatException">The culture does not know the format, or it does not fit the value.</exception>
    string Write(object? value, string? format);

    /// <summary>The plural category ("one", "few", "many", "other"…) of a number written with <paramref name="format"/>.</summary>
    string PluralOf(object? value, string? format);
}

/// <summary>
/// The player-visible texts of one language, each under a stable key ("menu.title"), over the table it falls back
/// to (English): an entry the language does not have, or one that does not take the arguments it is given, is read
/// from the fallback. A key that no table has reads as the key itself, so that a gap shows on screen and nothing fails.
/// </summary>
/// <remarks>
/// A counted text is a family of entries, one per plural category of the language: "award.one", "award.other"…
/// Shown by its bare key ("award"), it takes the entry of the category its first argument ({0}) falls in, by the
/// plural rules of the table the family is found in; a category that table lacks is said by its "other" entry.
/// Every text is written with the values formatted by the asked table's <see cref="Culture"/>, a fallback's entries
/// too, so that a number reads the language's way whichever table says the words around it.
/// </remarks>
public sealed class TextTable
{
    /// <summary>The category every language has, and the one a counted text falls back to.</summary>
    public const string OtherCategory = "other";

    private readonly Dictionary<string, string> entries;

    public TextTable(string language, IReadOnlyDictionary<string, string> entries, TextTable? fallback = null, ITextCulture? culture = null)
    {
        Language = language;
        this.entries = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        Fallback = fallback;
        Culture = culture;
    }

    /// <summary>How the language writes numbers and dates and chooses its plural forms; null: the invariant culture, and "other" for every count.</summary>
    public ITextCulture? Culture { get; }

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
    public static TextTable Parse(string language, string json, TextTable? fallback = null, ITextCulture? culture = null)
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
        return new TextTable(language, read, fallback, culture);
    }

    /// <summary>
    /// The text of a key, from this table or the first fallback that has it; for a counted text, its "other" entry.
    /// </summary>
    public bool TryGet(string key, out string text)
    {
        for (var t = this; t != null; t = t.Fallback)
        {
            if (t.entries.TryGetValue(key, out text!) || t.entries.TryGetValue(CountedKey(key, OtherCategory), out text!))
                return true;
        }
        text = "";
        return false;
    }

    /// <summary>The text of a key, or the key itself when no table has it.</summary>
    public string this[string key] => TryGet(key, out var text) ? text : key;

    /// <summary>The key of one plural form of a counted text: "award" and "few" make "award.few".</summary>
    public static string CountedKey(string key, string category) => key + "." + category;

    /// <summary>
    /// The text of a key with its placeholders ({0}, {1}) filled in by this table's culture; a counted text in the
    /// form its first argument takes. Without arguments the text is taken as it stands, braces and all.
    /// </summary>
    public string Format(string key, params object[] args)
    {
        if (args.Length == 0)
            return this[key];
        var provider = new Provider(Culture);
        for (var t = this; t != null; t = t.Fallback)
        {
            if (t.TextFor(key, args[0]) is not { } text)
                continue;
            try
            {
                return string.Format(provider, text, args);
            }
            catch (FormatException)
            {
                // A translation whose placeholders do not fit: the fallback's text says it instead.
            }
        }
        return key;
    }

    /// <summary>This table's own entry for the key, or, for a counted text, for the category that <paramref name="count"/> falls in.</summary>
    private string? TextFor(string key, object count)
    {
        if (entries.TryGetValue(key, out var text))
            return text;
        if (!entries.TryGetValue(CountedKey(key, OtherCategory), out var other))
            return null;
        string category;
        try
        {
            category = Culture?.PluralOf(count, FirstFormat(other)) ?? OtherCategory;
        }
        catch (FormatException)
        {
            return other;
        }
        return entries.GetValueOrDefault(CountedKey(key, category), other);
    }

    /// <summary>The format of the first placeholder {0} of a text ("N1" of "{0:N1} s"), or null.</summary>
    private static string? FirstFormat(string text)
    {
        int at = text.IndexOf("{0", StringComparison.Ordinal);
        while (at >= 0 && at > 0 && text[at - 1] == '{')
            at = text.IndexOf("{0", at + 2, StringComparison.Ordinal);
        if (at < 0)
            return null;
        int end = text.IndexOf('}', at);
        int colon = text.IndexOf(':', at);
        return end < 0 || colon < 0 || colon > end ? null : text[(colon + 1)..end];
    }

    /// <summary>Hands each placeholder's value to the culture (the invariant culture's writing without one).</summary>
    private sealed class Provider(ITextCulture? culture) : IFormatProvider, ICustomFormatter
    {
        public object? GetFormat(Type? formatType) => formatType == typeof(ICustomFormatter) ? this : null;

        public string Format(string? format, object? arg, IFormatProvider? formatProvider)
        {
            if (culture != null)
                return culture.Write(arg, format);
            return arg is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : arg?.ToString() ?? "";
        }
    }
}

/// <summary>
/// How a table of texts is read, generated at build time rather than found by reflection, so that the game's trimmed
/// build (which has no reflection-based JSON) reads it too.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TextTableJson : JsonSerializerContext;
