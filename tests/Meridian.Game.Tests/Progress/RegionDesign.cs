namespace Meridian.Game.Tests.Progress;

/// <summary>
/// The regions as the game's design writes them out, typed by hand in the order of their catalogue rows: what the
/// generated region table, the decks and the menus are checked against. A new region gets its row here too
/// (docs/developing.md, "Adding a region"); the catalogue tests say what it lacks until then.
/// </summary>
internal static class RegionDesign
{
    public static readonly RegionInfo[] All =
    [
        new(Region.NorthAmerica, "NorthAmerica", "northamerica", "northAmerica", "North America", "Mode_NorthAmerica", 11),
        new(Region.SouthAmerica, "SouthAmerica", "southamerica", "southAmerica", "South America", "Mode_SouthAmerica", 13),
        new(Region.Europe, "Europe", "europe", "europe", "Europe", "Mode_Europe", 42),
        new(Region.Asia, "Asia", "asia", "asia", "Asia", "Mode_Asia", 43),
        new(Region.Africa, "Africa", "africa", "africa", "Africa", "Mode_Africa", 41),
        new(Region.Oceania, "Oceania", "oceania", "oceania", "Oceania", "Mode_Oceania", 13),
        new(Region.World, "World", "world", "world", "World", "Mode_World", 197),
    ];

    /// <summary>Each region with the size of its deck, as the menus show it.</summary>
    public static TheoryData<Region, int> Sizes
    {
        get
        {
            var sizes = new TheoryData<Region, int>();
            foreach (var r in All)
                sizes.Add(r.Region, r.DeckSize);
            return sizes;
        }
    }

    /// <summary>The country rows of a region: its deck; World's own rows are those asked in World only.</summary>
    public static int Rows(RegionInfo region) =>
        region.Region == Region.World ? region.DeckSize - All.Where(r => r.Region != Region.World).Sum(r => r.DeckSize) : region.DeckSize;
}
