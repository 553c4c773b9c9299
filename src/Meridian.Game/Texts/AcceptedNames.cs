using System.Text.Json;

namespace Meridian.Game;

/// <summary>
/// The names a player may give a country in each language, for a question answered by typing a name: the name the
/// game shows, then the others CLDR knows it by (assets/i18n/alt-names.json: its standard name where the game says
/// another, and its short and variant forms, "UK" beside "United Kingdom", "Ivory Coast" beside "Côte d’Ivoire").
/// </summary>
public static class AcceptedNames
{
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>>> Table = new(Read);

    /// <summary>Every name of the country (by its id in the geography's country table) in a language of the game, the game's own first.</summary>
    /// <exception cref="ArgumentException">The game does not speak the language.</exception>
    public static IReadOnlyList<string> Of(string language, string countryId)
    {
        string shown = GameTexts.For(language)[GameTexts.CountryKey(countryId)];
        var others = Others(language).GetValueOrDefault(countryId) ?? [];
        return [shown, .. others.Where(n => n != shown)];
    }

    /// <summary>CLDR's other names of each country that has some, by country id, in a language of the game.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<string>> Others(string language) =>
        Table.Value.TryGetValue(language, out var names) ? names : throw new ArgumentException($"There are no names in '{language}'.", nameof(language));

    private static IReadOnlyDictionary<string, IReadOnlyDictionary<string, IReadOnlyList<string>>> Read()
    {
        using var stream = typeof(AcceptedNames).Assembly.GetManifestResourceStream("Meridian.Game.Cldr.alt-names.json")
            ?? throw new InvalidOperationException("The other names of the countries are not built into the game.");
        using var doc = JsonDocument.Parse(stream);
        return doc.RootElement.EnumerateObject().ToDictionary(
            l => l.Name,
            l => (IReadOnlyDictionary<string, IReadOnlyList<string>>)l.Value.EnumerateObject().ToDictionary(
                c => c.Name,
                c => (IReadOnlyList<string>)[.. c.Value.EnumerateArray().Select(n => n.GetString() ?? "")],
                StringComparer.Ordinal),
            StringComparer.Ordinal);
    }
}
