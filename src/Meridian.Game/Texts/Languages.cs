namespace Meridian.Game;

/// <summary>The languages the game speaks, by tag, and the one a player's environment asks for.</summary>
public static class Languages
{
    public const string English = "en";

    /// <summary>Every language, in the order the settings offer them.</summary>
    public static IReadOnlyList<string> All { get; } = ["en", "fr", "de", "es", "pt", "it", "nl", "pl", "ru", "uk"];

    /// <summary>The key, in every language's texts, of the language's own name for itself ("Français").</summary>
    public const string OwnNameKey = "language.name";

    public static bool IsKnown(string? tag) => tag != null && All.Contains(tag, StringComparer.Ordinal);

    /// <summary>
    /// The language of the locale variables, looked at in the order POSIX gives them (LC_ALL, LC_MESSAGES, LANG):
    /// the first that is set decides ("fr_CA.UTF-8" is French); one the game does not speak, or "C", is English.
    /// </summary>
    public static string FromLocale(string? lcAll, string? lcMessages, string? lang)
    {
        string? locale = new[] { lcAll, lcMessages, lang }.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        return Of(locale) ?? English;
    }

    /// <summary>A language tag from a locale or a tag ("pt_BR.UTF-8", "de-AT", "ru"), or null when the game does not speak it.</summary>
    public static string? Of(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        var span = locale.Trim().AsSpan();
        int end = span.IndexOfAny(['_', '-', '.', '@']);
        string tag = (end < 0 ? span : span[..end]).ToString().ToLowerInvariant();
        return IsKnown(tag) ? tag : null;
    }
}
