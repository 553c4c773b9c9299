using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// Each country key of the catalogue with the country object's row in the geography: its ISO 3166-1 alpha-2 code and
/// the English name players know it by. Keys are storage keys and can mislead outside the game ("France" is French
/// Guiana, "Hetherlands" the Netherlands); this is how a record read elsewhere names the countries.
/// </summary>
public static class CatalogueCountries
{
    public static IReadOnlyDictionary<string, CountryOutline> ByKey { get; } = Build();

    private static Dictionary<string, CountryOutline> Build()
    {
        var outlines = CountryTable.Entries.ToDictionary(e => e.Id, StringComparer.Ordinal);
        return Catalogue.Playable.ToDictionary(p => p.Key, p => outlines[p.OutlineId], StringComparer.Ordinal);
    }
}
