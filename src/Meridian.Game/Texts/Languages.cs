namespace Meridian.Game;

/// <summary>The languages the game speaks, by tag, and the one a player's environment asks for.</summary>
public static class Languages
{
    public const string English = "en";

    /// <summary>
    /// Every language, in the order the settings offer them. A tag is a CLDR locale: "pt" is Brazil's Portuguese (as
    /// CLDR's "pt" is), "pt-PT" Portugal's.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = ["en", "fr", "de", "es", "pt", "pt-PT", "it", "nl", "pl", "ru", "uk"];

    /// <summary>The key, in every language's texts, of the language's own name for itself ("Français").</summary>
    public const string OwnNameKey = "language.name";

    public static bool IsKnown(string? tag) => tag != null && All.Contains(tag, StringComparer.Ordinal);

    /// <summary>
    /// The language of the locale variables. As GNU gettext reads them, LANGUAGE comes first: a list of languages
    /// by preference ("fr:en"), of which the first the game speaks wins; it is not heeded when the locale is "C" or
    /// "POSIX" (the locale that asks for no translation). Then LC_ALL, LC_MESSAGES and LANG, in the order POSIX gives
    /// them: the first that is set decides ("fr_CA.UTF-8" is French); one the game does not speak, or "C", is English.
    /// </summary>
    public static string FromLocale(string? lcAll, string? lcMessages, string? lang, string? language = null)
    {
        string? locale = new[] { lcAll, lcMessages, lang }.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        bool untranslated = locale?.Trim() is "C" or "POSIX" || locale?.Trim().StartsWith("C.", StringComparison.Ordinal) == true;
        if (!untranslated && !string.IsNullOrWhiteSpace(language))
        {
            foreach (string wanted in language.Split(':', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (Of(wanted) is { } spoken)
                    return spoken;
            }
        }
        return Of(locale) ?? English;
    }

    /// <summary>
    /// A language tag from a locale or a tag ("pt_BR.UTF-8", "de-AT", "ru"), or null when the game does not speak it.
    /// A country the game has a language of its own for picks it ("pt_PT" is Portugal's Portuguese); any other
    /// country takes the language's own tag ("pt_BR", "pt_AO" and "pt" are "pt").
    /// </summary>
    public static string? Of(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        var span = locale.Trim().AsSpan();
        int end = span.IndexOfAny(['.', '@']);
        if (end >= 0)
            span = span[..end];
        int dash = span.IndexOfAny(['_', '-']);
        string tag = (dash < 0 ? span : span[..dash]).ToString().ToLowerInvariant();
        if (dash >= 0)
        {
            string region = span[(dash + 1)..].ToString().ToUpperInvariant();
            string regional = tag + "-" + region;
            if (IsKnown(regional))
                return regional;
        }
        return IsKnown(tag) ? tag : null;
    }
}
