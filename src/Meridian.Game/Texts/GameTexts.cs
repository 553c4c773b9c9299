using System.Collections.Concurrent;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// The game's own texts in each of its languages, with the regions' and the countries' names. English is
/// Texts/en.json with the regions' names from the catalogue and the countries' from the geography's table; another
/// language is Texts/&lt;tag&gt;.json with the countries' names imported from CLDR (assets/i18n), over English, which
/// says whatever the language leaves out. Each table writes its numbers, dates and plural forms by its language's
/// CLDR data (<see cref="LanguageCulture"/>), with the units its texts spell ("unit.kilometre"). Everything is built
/// into the game: it reads no files.
/// </summary>
public static class GameTexts
{
    private const string TextsResource = "Meridian.Game.Texts.{0}.json";
    private const string NamesResource = "Meridian.Game.Names.{0}.json";
    private const string CldrResource = "Meridian.Game.Cldr.{0}.json";

    /// <summary>The keys of the units a text may write a number in ("{0:kilometre:N0}"), after this prefix.</summary>
    public const string UnitPrefix = "unit.";

    private static readonly ConcurrentDictionary<string, TextTable> Tables = new(StringComparer.Ordinal);

    private static readonly Lazy<IReadOnlyDictionary<string, NumberFormats>> Formats =
        new(() => NumberFormats.ReadAll(Resource(CldrResource, "formats")));

    private static readonly Lazy<IReadOnlyDictionary<string, PluralRules>> Plurals = new(() => ReadPlurals(Resource(CldrResource, "plurals")));

    /// <summary>The English texts, which every other language falls back to.</summary>
    public static TextTable English { get; } = LoadEnglish();

    /// <summary>The key of a region's name: its catalogue key after "region.".</summary>
    public static string RegionKey(Region region) => "region." + Regions.Of(region).Key;

    /// <summary>The key of a country's name: its id in the geography's country table after "country.".</summary>
    public static string CountryKey(string countryId) => "country." + countryId;

    /// <summary>The texts of one of the game's languages (<see cref="Languages.All"/>), read once.</summary>
    /// <exception cref="ArgumentException">The game has no such language.</exception>
    public static TextTable For(string language)
    {
        if (!Languages.IsKnown(language))
            throw new ArgumentException($"The game does not speak '{language}'; it speaks {string.Join(", ", Languages.All)}.", nameof(language));
        return language == Languages.English ? English : Tables.GetOrAdd(language, LoadLanguage);
    }

    /// <summary>
    /// A language's texts, read from its table (JSON), over English; written the way of <paramref name="language"/>
    /// when the game speaks it, else of English.
    /// </summary>
    /// <exception cref="FormatException">The table is not a JSON object of texts by key.</exception>
    public static TextTable Language(string language, string json)
    {
        var table = TextTable.Parse(language, json);
        var entries = table.OwnKeys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
        return new TextTable(language, entries, English, CultureFor(Languages.IsKnown(language) ? language : Languages.English, entries));
    }

    /// <summary>How a language of the game writes its numbers and dates and chooses its plural forms.</summary>
    public static LanguageCulture CultureOf(string language) => (LanguageCulture)For(language).Culture!;

    /// <summary>The plural rules of a language of the game, from CLDR.</summary>
    public static PluralRules PluralsOf(string language) =>
        Plurals.Value.TryGetValue(language, out var rules) ? rules : throw new ArgumentException($"CLDR's plural rules have no '{language}'.", nameof(language));

    /// <summary>
    /// Every text a language can show, as far as it is known ahead: its texts and names, and the letters and signs
    /// its numbers and dates are written with.
    /// </summary>
    public static IEnumerable<string> Written(string language)
    {
        var table = For(language);
        return table.OwnKeys.Select(k => table[k]).Append(CultureOf(language).Letters);
    }

    private static TextTable LoadLanguage(string language)
    {
        var table = TextTable.Parse(language, Resource(TextsResource, language));
        var entries = table.OwnKeys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
        var names = TextTable.Parse(language, Resource(NamesResource, language));
        foreach (string id in names.OwnKeys)
            entries[CountryKey(id)] = names[id];
        return new TextTable(language, entries, English, CultureFor(language, entries));
    }

    private static TextTable LoadEnglish()
    {
        var table = TextTable.Parse("en", Resource(TextsResource, Languages.English));
        var entries = table.OwnKeys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
        foreach (var info in Regions.All)
        {
            // The catalogue is where a region's English name is kept; the table must not say it a second time.
            if (!entries.TryAdd(RegionKey(info.Region), info.DisplayName))
                throw new InvalidOperationException($"en.json has an entry {RegionKey(info.Region)}; a region's English name is the catalogue's.");
        }
        foreach (var row in CountryTable.Entries)
            entries[CountryKey(row.Id)] = row.DisplayName;
        return new TextTable("en", entries, culture: CultureFor(Languages.English, entries));
    }

    // The units are the language's own entries, else English's (while English itself is being read, its own).
    private static LanguageCulture CultureFor(string language, IReadOnlyDictionary<string, string> entries)
    {
        var units = new Dictionary<string, string>(StringComparer.Ordinal);
        if (language != Languages.English)
        {
            foreach (string key in English.OwnKeys.Where(k => k.StartsWith(UnitPrefix, StringComparison.Ordinal)))
                units[key[UnitPrefix.Length..]] = English[key];
        }
        foreach (var (key, text) in entries.Where(e => e.Key.StartsWith(UnitPrefix, StringComparison.Ordinal)))
            units[key[UnitPrefix.Length..]] = text;
        if (!Formats.Value.TryGetValue(language, out var formats))
            throw new InvalidOperationException($"The CLDR formats have no '{language}'.");
        return new LanguageCulture(language, formats, PluralsOf(language), units);
    }

    private static Dictionary<string, PluralRules> ReadPlurals(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().ToDictionary(
            l => l.Name,
            l => new PluralRules(l.Value.EnumerateObject().Select(r => KeyValuePair.Create(r.Name, r.Value.GetString() ?? ""))),
            StringComparer.Ordinal);
    }

    private static string Resource(string pattern, string language)
    {
        string name = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, language);
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The game's texts ({name}) are not built into {typeof(GameTexts).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
