using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>
/// The catalogue's country table (<see cref="Catalogue.Playable"/>) matched to the world's country objects: each
/// region's deck, and each object's row with its catalogue key. World's deck holds every row; a country in no row is on
/// the globe but never asked.
/// </summary>
public sealed class CountryDecks
{
    private readonly PlayableCountry?[] rows;
    private readonly int[][] decks;
    private readonly Dictionary<string, int> byKey = new(StringComparer.Ordinal);

    /// <exception cref="GeographyDataException">The world has no country object with a row's outline id.</exception>
    public CountryDecks(World world, IReadOnlyList<PlayableCountry> table)
    {
        rows = new PlayableCountry?[world.Countries.Count];
        var regions = Enum.GetValues<Region>();
        var lists = regions.Select(_ => new List<int>()).ToArray();
        foreach (var row in table)
        {
            var country = world.FindById(row.OutlineId)
                ?? throw new GeographyDataException($"the outline file has no country with the id \"{row.OutlineId}\", which the catalogue asks in {row.Region}");
            rows[country.Index] = row;
            lists[(int)row.Region].Add(country.Index);
            if (row.Region != Region.World)
                lists[(int)Region.World].Add(country.Index);
            if (row.Key != null)
                byKey.Add(row.Key, country.Index);
        }
        decks = [.. lists.Select(l => l.ToArray())];
    }

    /// <summary>The country objects of a region's deck, as indices into <see cref="World.Countries"/>, in the table's order.</summary>
    public IReadOnlyList<int> Deck(Region region) => decks[(int)region];

    /// <summary>The country's row of the table, or null when no deck asks it.</summary>
    public PlayableCountry? RowOf(int country) => rows[country];

    /// <summary>The index of the country object with this catalogue key (case-sensitive), or null.</summary>
    public int? IndexOf(string catalogueKey) => byKey.TryGetValue(catalogueKey, out int i) ? i : null;
}
