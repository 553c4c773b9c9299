using System.Collections.Generic;

namespace Meridian.Generators;

/// <summary>
/// The coin row: its key, its counter and the award amounts, one <c>AddCoins</c> operation each; an amount may name
/// what earns it (<c>10:FullHit</c>), which the game's rules read.
/// </summary>
internal sealed class CoinRow(string key, string counter, IReadOnlyList<int> amounts, IReadOnlyList<KeyValuePair<string, int>> named)
{
    public string Key { get; } = key;
    public string Counter { get; } = counter;
    public IReadOnlyList<int> Amounts { get; } = amounts;

    /// <summary>The named amounts, in the row's order: the name, and its amount.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Named { get; } = named;
}

/// <summary>
/// One row of the region table: its key and display name. Every other name of the region follows from its key by
/// one rule, the same for every region (shown for NorthAmerica).
/// </summary>
internal sealed class RegionRow(string key, string displayName)
{
    public string Key { get; } = key;
    public string DisplayName { get; } = displayName;

    /// <summary>The counter of <c>ProgressManager</c>: the key in lower case (<c>northamerica</c>).</summary>
    public string Counter { get; } = key.ToLowerInvariant();

    /// <summary>The mode flag of <c>RandomCountry</c>: the key with a lower-case initial (<c>northAmerica</c>).</summary>
    public string ModeFlag { get; } = char.ToLowerInvariant(key[0]) + key.Substring(1);

    /// <summary>The deck of <c>RandomCountry</c> (<c>northAmericaRandom</c>).</summary>
    public string Deck => ModeFlag + "Random";

    /// <summary>The mode selector of <c>RandomCountry</c> (<c>NorthAmericaTrue</c>).</summary>
    public string Selector => Key + "True";

    /// <summary>The panel of <c>CheckMode</c> (<c>NorthAmericaMode</c>).</summary>
    public string Panel => Key + "Mode";

    /// <summary>The region flag of <c>CountryDisplay</c>: the key itself (<c>NorthAmerica</c>).</summary>
    public string DisplayFlag => Key;

    /// <summary>The analytics event of the mode selector ("Mode_NorthAmerica").</summary>
    public string Event => "Mode_" + Key;

    /// <summary>How many country rows its deck holds: its own rows, or every row for World.</summary>
    public int DeckSize { get; set; }
}

/// <summary>
/// One row of the country table: a country object of the globe (by its outline id) that its region's deck asks, and
/// World's, with the names that follow from its key.
/// </summary>
internal sealed class CountryRow(string key, RegionRow region, string outlineId, string? worldConstant)
{
    public string Key { get; } = key;

    /// <summary>The region whose deck asks it and whose counter it is counted into; World for a country asked in World only.</summary>
    public RegionRow Region { get; } = region;

    /// <summary>The id of the country's outline in the geography ("FR-GF" is French Guiana).</summary>
    public string OutlineId { get; } = outlineId;

    /// <summary>The counter stored under the country key, also the name of its recorder flag.</summary>
    public string Counter { get; } = char.ToLowerInvariant(key[0]) + key.Substring(1);

    public string WorldKey => Key + "World";
    public string WorldCounter => Counter + "world";

    /// <summary>Name of the string constant that holds the world key; the world key itself unless the row says otherwise.</summary>
    public string WorldConstant { get; } = worldConstant ?? key + "World";
}

/// <summary>One storage key with the names of its constant and its counter.</summary>
internal readonly struct KeyEntry(string key, string constant, string counter)
{
    public string Key { get; } = key;
    public string Constant { get; } = constant;
    public string Counter { get; } = counter;
}

/// <summary>The whole catalogue, rows in file order.</summary>
internal sealed class CatalogueModel(CoinRow coin, IReadOnlyList<RegionRow> regions, RegionRow world, IReadOnlyList<CountryRow> countries)
{
    public CoinRow Coin { get; } = coin;
    public IReadOnlyList<RegionRow> Regions { get; } = regions;

    /// <summary>The region every country is also counted into.</summary>
    public RegionRow World { get; } = world;

    /// <summary>Every country row: the countries that are asked, each counted under its two keys.</summary>
    public IReadOnlyList<CountryRow> Countries { get; } = countries;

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
