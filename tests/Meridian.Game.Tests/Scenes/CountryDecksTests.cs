/*
 * Checks that the catalogue's country rows and the outline file's countries fit together as the
 * decks that the game draws from. A deck is a list of indices into World.Countries, and
 * Decks.RowOf leads from such an index back to the catalogue row, while Decks.IndexOf leads from a
 * key to the index. The tests compare the region decks with written-out lists, then check the
 * World deck against the sum of its parts. World and Decks come from SharedAssets, which builds
 * them once for all scene tests.
 */
using Meridian.Game.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The catalogue's country table matched to the real world's country objects.</summary>
public sealed class CountryDecksTests
{
    // The progress catalogue's country keys by region, in catalogue order.
    private static readonly string[] NorthAmericaKeys =
        ["Canada", "Mexico", "Usa", "Guatemala", "Honduras", "Nicaragua", "CostaRica", "Panama", "Cuba", "DominicanRespublic", "Haiti"];

    /// <summary>
    /// "France" here stands for French Guiana; metropolitan France has the key "FranceEu" in the
    /// Europe list.
    /// </summary>
    private static readonly string[] SouthAmericaKeys =
        ["Brazil", "Colombia", "Chile", "Ecuador", "Peru", "Venezuela", "Guyana", "Suriname", "France", "Bolivia", "Argentina", "Paraguay", "Uruguay"];

    /// <summary>
    /// The spellings are the catalogue's own keys and are compared letter by letter, so correcting
    /// one here breaks the match.
    /// </summary>
    private static readonly string[] EuropeKeys =
    [
        "Russia", "Ukraine", "FranceEu", "Spaine", "Sweden", "Norway", "Germany", "Finland", "Poland", "Italy", "Unitedkingdom",
        "Romania", "Belarus", "Kazakhstan", "Greece", "Bulgaria", "Iceland", "Hungary", "Portugal", "Austria", "Czechia", "Serbia",
        "Ireland", "Lithuania", "Latvia", "Croatia", "Bostinaandherzegovina", "Slovakia", "Estonia", "Denmark", "Switzerland",
        "Hetherlands", "Moldova", "Belgium", "Armenia", "Albania", "Nirthmacedonia", "Turkey", "Slovenia", "Montenegro", "Azerbaijan",
        "Georgia",
    ];

    private static World World => SharedAssets.Assets.World;
    private static CountryDecks Decks => SharedAssets.Assets.Decks;

    /// <summary>
    /// RowOf gives null for a country without a row, hence the nullable element; the deck's order
    /// is kept.
    /// </summary>
    private static IEnumerable<PlayableCountry?> Rows(Region region) => Decks.Deck(region).Select(Decks.RowOf);

    /// <summary>
    /// Unlike the three lists above, these are display names from the outline file, not catalogue
    /// keys.
    /// </summary>
    private static readonly string[] OceaniaNames =
    [
        "Australia", "New Zealand", "Papua New Guinea", "Fiji", "Solomon Islands", "Vanuatu", "Samoa", "Tonga", "Kiribati",
        "Micronesia", "Marshall Islands", "Palau", "Nauru",
    ];

    /// <summary>
    /// The sequences are compared element by element, so a changed order fails just as a missing
    /// country does.
    /// </summary>
    [Fact]
    public void Each_american_and_european_deck_is_exactly_the_catalogue_of_its_region_in_catalogue_order()
    {
        Assert.Equal(NorthAmericaKeys, Rows(Region.NorthAmerica).Select(r => r!.Key));
        Assert.Equal(SouthAmericaKeys, Rows(Region.SouthAmerica).Select(r => r!.Key));
        Assert.Equal(EuropeKeys, Rows(Region.Europe).Select(r => r!.Key));
        Assert.Equal(Catalogue.Countries.Select(c => c.Key), Catalogue.Playable.Select(r => r.Key));
    }

    [Fact]
    public void Oceania_asks_every_Oceanian_state_of_the_outline_file()
    {
        Assert.Equal(OceaniaNames, Decks.Deck(Region.Oceania).Select(i => World.Countries[i].DisplayName));
        Assert.Null(World.FindByName("Tuvalu"));
    }

    /// <summary>
    /// Ties the deck's real size to the text the menu prints after the slash: a deck of 42
    /// countries must read "/42".
    /// </summary>
    [Theory]
    [MemberData(nameof(Progress.RegionDesign.Sizes), MemberType = typeof(Progress.RegionDesign))]
    public void Decks_have_the_sizes_the_menus_show(Region region, int size)
    {
        Assert.Equal(size, Decks.Deck(region).Count);
        Assert.Equal("/" + size, Regions.Of(region).TotalText);
    }

    [Fact]
    public void World_is_every_country_of_the_region_decks_and_those_asked_in_World_only_and_each_key_maps_once()
    {
        var regional = Enum.GetValues<Region>().Where(r => r != Region.World).SelectMany(r => Decks.Deck(r)).ToList();
        // Rows filed under Region.World belong to no region deck; their outline ids are turned
        // into indices so that they can be compared with the decks.
        var worldOnly = Catalogue.Playable.Where(r => r.Region == Region.World).Select(r => World.FindById(r.OutlineId)!.Index).ToList();
        Assert.Equal(regional.Count, regional.Distinct().Count());
        Assert.Empty(regional.Intersect(worldOnly));
        // Both sides are sorted first, so the order of the World deck is left open and its
        // members, with their number, are what must agree.
        Assert.Equal(regional.Concat(worldOnly).Order(), Decks.Deck(Region.World).Order());
        // A row exists exactly for the countries in the World deck; one outside it must give null.
        Assert.All(World.Countries, c => Assert.Equal(Decks.Deck(Region.World).Contains(c.Index), Decks.RowOf(c.Index) != null));

        var keys = Catalogue.Playable.Select(r => r.Key).ToList();
        Assert.Equal(197, keys.Distinct(StringComparer.Ordinal).Count());
        // Goes from key to index to row and back to key. If two keys led to one country, its
        // single row could return just one of them and the other would fail.
        Assert.All(keys, k => Assert.Equal(k, Decks.RowOf(Decks.IndexOf(k)!.Value)!.Key));
        // Lookup is case-sensitive: "France" is a key and "france" is not.
        Assert.Null(Decks.IndexOf("france"));
    }

    [Fact]
    public void French_Guiana_is_the_catalogue_France_of_South_America_and_metropolitan_France_is_FranceEu()
    {
        var guiana = World.Countries[Decks.IndexOf("France")!.Value];
        var france = World.Countries[Decks.IndexOf("FranceEu")!.Value];

        Assert.Equal(("French Guiana", "FR-GF", Region.SouthAmerica), (guiana.DisplayName, guiana.Id, Decks.RowOf(guiana.Index)!.Region));
        Assert.Equal(("France", "250", Region.Europe), (france.DisplayName, france.Id, Decks.RowOf(france.Index)!.Region));
    }

    [Fact]
    public void A_row_whose_outline_the_world_lacks_is_refused_with_its_id()
    {
        // Canada's row can be matched, so the refusal must come from the second row, whose id the
        // message has to quote.
        var e = Assert.Throws<GeographyDataException>(() => new CountryDecks(World, [new PlayableCountry("124", Region.NorthAmerica, "Canada"), new PlayableCountry("XX-9", Region.Asia, "Nowhere")]));

        Assert.Contains("\"XX-9\"", e.Message, StringComparison.Ordinal);
    }
}
