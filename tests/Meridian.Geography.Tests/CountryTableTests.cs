/*
 * Checks the country table's rows on their own and against the outline file at World.DefaultPath.
 * The early tests need only the rows, while the last parses the file and compares feature names in
 * both directions, so a row naming a missing feature fails and so does a feature that no row takes
 * in.
 */
using Meridian.Geography.TopoJson;

namespace Meridian.Geography.Tests;

public class CountryTableTests
{
    private static IReadOnlyList<CountryOutline> Entries => CountryTable.Entries;

    [Fact]
    public void Ids_and_display_names_are_unique()
    {
        Assert.Equal(Entries.Count, Entries.Select(e => e.Id).Distinct(StringComparer.Ordinal).Count());
        // Case is ignored here, so names differing only in capitals count as duplicates, while ids
        // are compared exactly.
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
        // Rows with a Part are passed over, since they can repeat the Feature of the whole country
        // and Single accepts just one match.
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
        var features = TopoJsonReader.Parse(File.ReadAllBytes(World.DefaultPath), World.CountriesObject, World.DefaultPath).Features.Select(f => f.Name).ToHashSet();

        Assert.Equal([], Entries.SelectMany(e => e.Joins.Prepend(e.Feature)).Where(f => !features.Contains(f)).ToArray());
        // A row for a part does not cover its feature: either a row without a Part or a place in
        // some row's Joins is needed.
        Assert.Equal([], features.Where(f => !Entries.Any(e => e.Feature == f && e.Part is null || e.Joins.Contains(f))).ToArray());
        Assert.Equal(["N. Cyprus", "Somaliland"], Entries.SelectMany(e => e.Joins).Order(StringComparer.Ordinal));
    }
}
