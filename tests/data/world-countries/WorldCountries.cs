namespace Meridian.Tests.Data;

/// <summary>One country of the independent list (world-countries 5.1.0, see SOURCE.md).</summary>
internal sealed record ListedCountry(string Cca3, string Ccn3, string Name, bool UnMember, bool? Independent, IReadOnlyList<string> Borders, string Cca2);

/// <summary>
/// The independent list of countries and land borders that the tests check the outlines, the neighbours and the World
/// deck against, and how the globe's country objects are found in it.
/// </summary>
internal static class WorldCountries
{
    /// <summary>Beside the test assembly (copied there by the test project).</summary>
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "world-countries", "countries.csv");

    public static IReadOnlyList<ListedCountry> All { get; } = Load();

    /// <summary>The UN's members (in this list they include the Holy See, an observer) and observer states, with Kosovo and Taiwan.</summary>
    public static IEnumerable<ListedCountry> Sovereign => All.Where(c => c.UnMember || c.Cca3 is "PSE" or "UNK" or "TWN");

    /// <summary>Outline ids that are not the list's numeric code (ccn3) of the same land.</summary>
    private static readonly Dictionary<string, string[]> OwnIds = new(StringComparer.Ordinal)
    {
        ["kosovo"] = ["UNK"],
        ["FR-GF"] = ["GUF"],
        ["FR-GP"] = ["GLP"],
        ["FR-MQ"] = ["MTQ"],
        ["FR-YT"] = ["MYT"],
        ["FR-RE"] = ["REU"],
        ["indian-ocean-ter"] = ["CXR", "CCK"],
        // Not in the list: Australia's Ashmore and Cartier Islands, and the Siachen Glacier.
        ["ashmore-and-cartier-is"] = [],
        ["siachen-glacier"] = [],
    };

    /// <summary>The list's codes (cca3) of the land that a country object of this outline id draws.</summary>
    public static IReadOnlyList<string> CodesOf(string outlineId) =>
        OwnIds.TryGetValue(outlineId, out var own) ? own : [.. All.Where(c => c.Ccn3 == outlineId).Select(c => c.Cca3)];

    private static List<ListedCountry> Load()
    {
        var rows = new List<ListedCountry>();
        foreach (var line in File.ReadLines(Path))
        {
            if (line.StartsWith('#') || line.Length == 0)
                continue;
            // Only the name may hold a comma, and then it is quoted.
            var f = Split(line);
            rows.Add(new ListedCountry(f[0], f[1], f[2], f[3] == "true", f[4] switch { "true" => true, "false" => false, _ => null },
                f[5].Split(' ', StringSplitOptions.RemoveEmptyEntries), f[6]));
        }
        return rows;
    }

    private static List<string> Split(string line)
    {
        var fields = new List<string>();
        int i = 0;
        while (i <= line.Length)
        {
            if (i < line.Length && line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                fields.Add(line[(i + 1)..end]);
                i = end + 2;
            }
            else
            {
                int end = line.IndexOf(',', i);
                if (end < 0)
                    end = line.Length;
                fields.Add(line[i..end]);
                i = end + 1;
            }
        }
        return fields;
    }
}
