namespace Meridian.Geography;

/// <summary>A land border between two country objects, by id, with where it is and why the table holds it.</summary>
public sealed record LandBorder(string A, string B, string Note);

/// <summary>
/// Land borders that the outline file cannot show: the countries meet at a point of Natural Earth's 1:50m outlines, so
/// they share no arc and would not be neighbours. Each row says where the border is.
/// </summary>
public static class LandBorders
{
    public static IReadOnlyList<LandBorder> Added { get; } =
    [
        new("072", "894", "Botswana and Zambia: the Kazungula border on the Zambezi, about 150 m long (the Kazungula Bridge crosses it); the outlines meet at a point"),
    ];
}
