using System.Reflection;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The game's own texts: the English table (Texts/en.json, built into the game) with the regions' names from the
/// catalogue. Another language is a table of the same keys that falls back to English for what it leaves out.
/// </summary>
public static class GameTexts
{
    private const string EnglishResource = "Meridian.Game.Texts.en.json";

    /// <summary>The English texts, which every other language falls back to.</summary>
    public static TextTable English { get; } = LoadEnglish();

    /// <summary>The key of a region's name: its catalogue key after "region.".</summary>
    public static string RegionKey(Region region) => "region." + Regions.Of(region).Key;

    /// <summary>A language's texts, read from its table (JSON), over English.</summary>
    /// <exception cref="FormatException">The table is not a JSON object of texts by key.</exception>
    public static TextTable Language(string language, string json) => TextTable.Parse(language, json, English);

    private static TextTable LoadEnglish()
    {
        using var stream = typeof(GameTexts).Assembly.GetManifestResourceStream(EnglishResource)
            ?? throw new InvalidOperationException($"The game's English texts ({EnglishResource}) are not built into {typeof(GameTexts).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream);
        var table = TextTable.Parse("en", reader.ReadToEnd());
        var entries = table.OwnKeys.ToDictionary(k => k, k => table[k], StringComparer.Ordinal);
        foreach (var info in Regions.All)
        {
            // The catalogue is where a region's English name is kept; the table must not say it a second time.
            if (!entries.TryAdd(RegionKey(info.Region), info.DisplayName))
                throw new InvalidOperationException($"{EnglishResource} has an entry {RegionKey(info.Region)}; a region's English name is the catalogue's.");
        }
        return new TextTable("en", entries);
    }
}
