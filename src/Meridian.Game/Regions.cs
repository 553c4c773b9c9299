namespace Meridian.Game;

/// <summary>The six region modes, in the order in which every per-region operation tests them.</summary>
public enum Region
{
    NorthAmerica,
    SouthAmerica,
    Europe,
    Asia,
    Africa,
    World,
}

/// <summary>One row of the region table.</summary>
/// <param name="Key">Storage key of the region's counter.</param>
/// <param name="Counter">Name of the region's counter of <c>ProgressManager</c>.</param>
/// <param name="ModeFlag">Name of the region's mode flag of <c>RandomCountry</c>.</param>
/// <param name="DisplayName">Shown in the completion window when the region's deck is empty.</param>
/// <param name="Event">Analytics event reported when the region's mode is selected.</param>
/// <param name="TotalText">Written directly after the region's counter in its progress label.</param>
public sealed record RegionInfo(Region Region, string Key, string Counter, string ModeFlag, string DisplayName, string Event, string TotalText);

/// <summary>The region table.</summary>
public static class Regions
{
    public static readonly IReadOnlyList<RegionInfo> All =
    [
        new(Region.NorthAmerica, "NorthAmerica", "northamerica", "northAmerica", "North America", "Mode_NorthAmerica", "/11"),
        new(Region.SouthAmerica, "SouthAmerica", "southamerica", "southAmerica", "South America", "Mode_SouthAmerica", "/13"),
        new(Region.Europe, "Europe", "europe", "europe", "Europe", "Mode_Europe", "/42"),
        new(Region.Asia, "Asia", "asia", "asia", "Asia", "Mode_Asia", "/43"),
        new(Region.Africa, "Africa", "africa", "africa", "Africa", "Mode_Africa", "/41"),
        new(Region.World, "World", "world", "world", "World", "Mode_World", "/143"),
    ];

    public static RegionInfo Of(Region region) => All[(int)region];
}
