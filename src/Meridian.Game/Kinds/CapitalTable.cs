using System.Text.Json;

namespace Meridian.Game.Kinds;

/// <summary>
/// A country's capital: its English name, where it stands (degrees), and its names in the languages CLDR names it in
/// (by language tag, "pt-PT" included).
/// </summary>
public sealed record Capital(string CountryId, string Name, double Latitude, double Longitude, IReadOnlyDictionary<string, string> Names)
{
    /// <summary>The capital's name in a language: CLDR's where it has one, else the English name.</summary>
    public string NameIn(string language) => Names.GetValueOrDefault(language) ?? Name;
}

/// <summary>
/// The capitals of the World deck's countries (assets/capitals/capitals.json, written by tools/kinds/Import.cs), by the
/// country's id in <c>CountryTable</c>. The table is built into the game; <see cref="BuiltIn"/> reads it once.
/// </summary>
public sealed class CapitalTable
{
    private const string Resource = "Meridian.Game.Capitals.capitals.json";
    private static readonly Lazy<CapitalTable> Built = new(() =>
    {
        using var stream = typeof(CapitalTable).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The capitals ({Resource}) are not built into {typeof(CapitalTable).Assembly.GetName().Name}.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Parse(bytes.ToArray(), "capitals.json");
    });

    private readonly Dictionary<string, Capital> capitals;

    private CapitalTable(Dictionary<string, Capital> capitals) => this.capitals = capitals;

    /// <summary>The table built into the game.</summary>
    public static CapitalTable BuiltIn => Built.Value;

    public IReadOnlyCollection<Capital> All => capitals.Values;

    /// <summary>The country's capital, or null when the table has none for it.</summary>
    public Capital? Of(string countryId) => capitals.GetValueOrDefault(countryId);

    /// <summary>Reads a table: a JSON object of countries, each with its capital's name, lat, lon and optional names by language.</summary>
    /// <param name="file">The table's file name, for the errors.</param>
    /// <exception cref="FormatException">It is not such a table, naming <paramref name="file"/>, the country and what is wrong.</exception>
    public static CapitalTable Parse(ReadOnlySpan<byte> json, string file = "capitals.json")
    {
        string country = "";
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var capitals = new Dictionary<string, Capital>(StringComparer.Ordinal);
            foreach (var c in doc.RootElement.EnumerateObject())
            {
                country = c.Name;
                string name = c.Value.GetProperty("name").GetString() ?? "";
                double lat = c.Value.GetProperty("lat").GetDouble(), lon = c.Value.GetProperty("lon").GetDouble();
                if (string.IsNullOrWhiteSpace(name))
                    throw new FormatException("the capital has no name");
                if (!(lat is >= -90 and <= 90) || !(lon is >= -180 and <= 180))
                    throw new FormatException($"the capital's place ({lat}, {lon}) is not on the globe");
                var names = new Dictionary<string, string>(StringComparer.Ordinal);
                if (c.Value.TryGetProperty("names", out var byLanguage))
                {
                    foreach (var n in byLanguage.EnumerateObject())
                        names.Add(n.Name, n.Value.GetString() is { Length: > 0 } s ? s : throw new FormatException($"the capital's {n.Name} name is empty"));
                }
                capitals.Add(c.Name, new Capital(c.Name, name, lat, lon, names));
            }
            return new CapitalTable(capitals);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            string where = country.Length == 0 ? "" : $" (at \"{country}\")";
            throw new FormatException($"The capitals' table {file} cannot be read{where}: {e.Message}", e);
        }
    }
}
