using System.Collections.Concurrent;
using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// The game's own texts in each of its languages, with the regions' and the countries' names. English is
/// Texts/en.json with the regions' names from the catalogue and the countries' from the geography's table; another
/// language is Texts/&lt;tag&gt;.json with the countries' names imported from CLDR (assets/i18n), over English, which
/// says whatever the language leaves out. Everything is built into the game: it reads no files.
/// </summary>
public static class GameTexts
{
    private const string TextsResource = "Meridian.Game.Texts.{0}.json";
    private const string NamesResource = "Meridian.Game.Names.{0}.json";

    private static readonly ConcurrentDictionary<string, TextTable> Tables = new(StringComparer.Ordinal);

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

    /// <summary>A language's texts, read from its table (JSON), over English.</summary>
    /// <exception cref="FormatException">The table is not a JSON object of texts by key.</exception>
    public static TextTable Language(string language, string json) => TextTable.Parse(language, json, English);

    private static TextTable LoadLanguage(string language)
    {
        var table = TextTable.Parse(language, Resource(TextsResource, language), English);
        var entries = table.OwnKeys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
        var names = TextTable.Parse(language, Resource(NamesResource, language));
        foreach (string id in names.OwnKeys)
            entries[CountryKey(id)] = names[id];
        return new TextTable(language, entries, English);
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
        return new TextTable("en", entries);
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
