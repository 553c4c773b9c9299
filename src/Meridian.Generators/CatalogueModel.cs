using System.Collections.Generic;

namespace Meridian.Generators;

/// <summary>The coin row: its key, its counter and the award amounts, one <c>AddCoins</c> operation each.</summary>
internal sealed class CoinRow(string key, string counter, IReadOnlyList<int> amounts)
{
    public string Key { get; } = key;
    public string Counter { get; } = counter;
    public IReadOnlyList<int> Amounts { get; } = amounts;
}

/// <summary>One row of the region table.</summary>
internal sealed class RegionRow(string key, string counter, string modeFlag, string displayName, string analyticsEvent, string totalText)
{
    public string Key { get; } = key;
    public string Counter { get; } = counter;
    public string ModeFlag { get; } = modeFlag;
    public string DisplayName { get; } = displayName;
    public string Event { get; } = analyticsEvent;
    public string TotalText { get; } = totalText;
}

/// <summary>One row of the country table, with the names that follow from its key.</summary>
internal sealed class CountryRow(string key, RegionRow region, string? worldConstant)
{
    public string Key { get; } = key;
    public RegionRow Region { get; } = region;

    /// <summary>The counter stored under the country key, also the name of its recorder flag.</summary>
    public string Counter { get; } = char.ToLowerInvariant(key[0]) + key.Substring(1);

    public string WorldKey => Key + "World";
    public string WorldCounter => Counter + "world";

    /// <summary>Name of the string constant that holds the world key; the world key itself unless the row says otherwise.</summary>
    public string WorldConstant { get; } = worldConstant ?? key + "World";
}

/// <summary>
/// One row of the country table as the game scene uses it: the outline of a country object on the globe, the region
/// whose deck asks it, and its catalogue row, or null when its finds are counted nowhere.
/// </summary>
internal sealed class PlayableRow(string outlineId, RegionRow region, CountryRow? country)
{
    public string OutlineId { get; } = outlineId;
    public RegionRow Region { get; } = region;
    public CountryRow? Country { get; } = country;
}

/// <summary>One storage key with the names of its constant and its counter.</summary>
internal readonly struct KeyEntry(string key, string constant, string counter)
{
    public string Key { get; } = key;
    public string Constant { get; } = constant;
    public string Counter { get; } = counter;
}

/// <summary>The whole catalogue, rows in file order.</summary>
internal sealed class CatalogueModel(CoinRow coin, IReadOnlyList<RegionRow> regions, RegionRow world, IReadOnlyList<CountryRow> countries,
    IReadOnlyList<PlayableRow> playable)
{
    public CoinRow Coin { get; } = coin;
    public IReadOnlyList<RegionRow> Regions { get; } = regions;

    /// <summary>The region every country is also counted into.</summary>
    public RegionRow World { get; } = world;

    /// <summary>The country rows with keys: the countries whose finds are counted.</summary>
    public IReadOnlyList<CountryRow> Countries { get; } = countries;

    /// <summary>Every country row, with a key or without.</summary>
    public IReadOnlyList<PlayableRow> Playable { get; } = playable;

    /// <summary>Every storage key in catalogue order: the coin key, the region keys, then each country key and its world key.</summary>
    public IEnumerable<KeyEntry> Keys
    {
        get
        {
            yield return new KeyEntry(Coin.Key, Coin.Key, Coin.Counter);
            foreach (var r in Regions)
                yield return new KeyEntry(r.Key, r.Key, r.Counter);
            foreach (var c in Countries)
            {
                yield return new KeyEntry(c.Key, c.Key, c.Counter);
                yield return new KeyEntry(c.WorldKey, c.WorldConstant, c.WorldCounter);
            }
        }
    }
}
