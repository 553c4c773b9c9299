using Meridian.Geography.TopoJson;

namespace Meridian.Geography.Tests;

public class CountryTableTests
{
    // The progress catalogue's country keys by region, in catalogue order.
    private static readonly string[] NorthAmericaKeys =
        ["Canada", "Mexico", "Usa", "Guatemala", "Honduras", "Nicaragua", "CostaRica", "Panama", "Cuba", "DominicanRespublic", "Haiti"];

    private static readonly string[] SouthAmericaKeys =
        ["Brazil", "Colombia", "Chile", "Ecuador", "Peru", "Venezuela", "Guyana", "Suriname", "France", "Bolivia", "Argentina", "Paraguay", "Uruguay"];

    private static readonly string[] EuropeKeys =
    [
        "Russia", "Ukraine", "FranceEu", "Spaine", "Sweden", "Norway", "Germany", "Finland", "Poland", "Italy", "Unitedkingdom",
        "Romania", "Belarus", "Kazakhstan", "Greece", "Bulgaria", "Iceland", "Hungary", "Portugal", "Austria", "Czechia", "Serbia",
        "Ireland", "Lithuania", "Latvia", "Croatia", "Bostinaandherzegovina", "Slovakia", "Estonia", "Denmark", "Switzerland",
        "Hetherlands", "Moldova", "Belgium", "Armenia", "Albania", "Nirthmacedonia", "Turkey", "Slovenia", "Montenegro", "Azerbaijan",
        "Georgia",
    ];

    private static IReadOnlyList<CountryEntry> Entries => CountryTable.Entries;

    [Fact]
    public void Each_american_and_european_deck_is_exactly_the_catalogue_of_its_region_in_catalogue_order()
    {
        Assert.Equal(NorthAmericaKeys, Entries.Where(e => e.Deck == Decks.NorthAmerica).Select(e => e.CatalogueKey));
        Assert.Equal(SouthAmericaKeys, Entries.Where(e => e.Deck == Decks.SouthAmerica).Select(e => e.CatalogueKey));
        Assert.Equal(EuropeKeys, Entries.Where(e => e.Deck == Decks.Europe).Select(e => e.CatalogueKey));
        Assert.Equal(66, Entries.Count(e => e.CatalogueKey is not null));
    }

    [Theory]
    [InlineData(Decks.Asia, 43)]
    [InlineData(Decks.Africa, 41)]
    public void Asia_and_Africa_hold_the_totals_the_menus_show_and_have_no_catalogue_keys(Decks deck, int total)
    {
        var rows = Entries.Where(e => e.Deck == deck).ToList();

        Assert.Equal(total, rows.Count);
        Assert.All(rows, r => Assert.Null(r.CatalogueKey));
    }

    [Fact]
    public void Rows_name_single_decks_and_ids_and_display_names_are_unique()
    {
        Decks[] single = [Decks.None, Decks.NorthAmerica, Decks.SouthAmerica, Decks.Europe, Decks.Asia, Decks.Africa];
        Assert.All(Entries, e => Assert.Contains(e.Deck, single));
        Assert.Equal(Entries.Count, Entries.Select(e => e.Id).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(Entries.Count, Entries.Select(e => e.DisplayName).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Theory]
    [InlineData("Bosnia and Herz.", "Bosnia and Herzegovina")]
    [InlineData("Dominican Rep.", "Dominican Republic")]
    [InlineData("Central African Rep.", "Central African Republic")]
    [InlineData("Dem. Rep. Congo", "Democratic Republic of the Congo")]
    [InlineData("United States of America", "United States")]
    [InlineData("Macedonia", "North Macedonia")]
    [InlineData("Côte d'Ivoire", "Côte d'Ivoire")]
    [InlineData("São Tomé and Principe", "São Tomé and Príncipe")]
    [InlineData("Eq. Guinea", "Equatorial Guinea")]
    public void Display_names_are_the_names_players_know(string feature, string displayName)
    {
        Assert.Equal(displayName, Assert.Single(Entries, e => e.Feature == feature && e.Part is null).DisplayName);
    }

    [Fact]
    public void No_display_name_is_abbreviated()
    {
        Assert.All(Entries, e => Assert.DoesNotContain(".", e.DisplayName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_table_and_the_outline_file_match_feature_for_feature()
    {
        var features = TopoJsonReader.Read(World.DefaultPath, World.CountriesObject).Features.Select(f => f.Name).ToHashSet();

        Assert.Equal([], Entries.Select(e => e.Feature).Where(f => !features.Contains(f)).ToArray());
        Assert.Equal([], features.Where(f => !Entries.Any(e => e.Feature == f && e.Part is null)).ToArray());
    }
}
