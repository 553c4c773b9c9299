using System.Text;
using Meridian.Game.Kinds;
using Meridian.Game.Tests.Scenes;
using Meridian.Geography;

namespace Meridian.Game.Tests.Kinds;

public class CapitalTableTests
{
    private static readonly CapitalTable Capitals = CapitalTable.BuiltIn;

    /// <summary>Farthest a capital may stand from its country's land at the outlines' 1:50m detail (Malé and the Pacific atolls are barely drawn).</summary>
    private const double NearKm = 15;

    /// <summary>A capital on a border may stand this far into the neighbour's land as the outlines draw it (Jerusalem, Vatican City).</summary>
    private const double BorderKm = 3;

    [Fact]
    public void Every_country_of_the_World_deck_has_a_capital_on_its_own_land_or_next_to_it()
    {
        var world = SharedAssets.Assets.World;
        var distances = SharedAssets.Assets.Distances;
        var faults = new List<string>();
        foreach (var row in Catalogue.Playable)
        {
            var capital = Capitals.Of(row.OutlineId);
            if (capital == null)
            {
                faults.Add($"{row.Key}: no capital");
                continue;
            }
            var point = SphereCoords.ToSphere(capital.Longitude, capital.Latitude);
            var own = world.FindById(row.OutlineId)!;
            double km = distances.From(point, own).Kilometres;
            // Well into another country's land: the place is another city of the same name, or the wrong country's.
            var nearest = world.Countries.Where(c => !c.NoState).MinBy(c => distances.From(point, c).Kilometres)!;
            if (km > NearKm || (km > BorderKm && nearest != own))
                faults.Add($"{row.Key}: {capital.Name} at ({capital.Latitude}, {capital.Longitude}) is {km:F0} km from its land, nearest {nearest.DisplayName}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("250", "ru", "Париж")]   // a time zone's city: CLDR's name
    [InlineData("250", "en", "Paris")]
    [InlineData("484", "de", "Mexiko-Stadt")]
    [InlineData("620", "pt-PT", "Lisboa")] // Portugal's Portuguese, inherited from pt
    [InlineData("124", "ru", "Ottawa")]  // no time zone of its own: English in every language
    [InlineData("804", "xx", "Kyiv")]    // a language the table lacks: English
    public void A_capital_is_named_in_a_language_by_CLDR_else_in_English(string country, string language, string expected)
    {
        Assert.Equal(expected, Capitals.Of(country)!.NameIn(language));
    }

    [Fact]
    public void Every_language_of_the_game_has_a_name_for_every_capital_without_CLDR_s_notes()
    {
        string[] languages = [.. Languages.All, "pt-PT"];
        Assert.All(Capitals.All, c => Assert.All(languages, l =>
        {
            string name = c.NameIn(l);
            Assert.False(string.IsNullOrWhiteSpace(name));
            // "Tripoli (Libye)" would name the country in the question.
            Assert.DoesNotContain("(", name, StringComparison.Ordinal);
        }));
        Assert.Equal(Catalogue.Playable.Count, Capitals.All.Count);
    }

    [Theory]
    [InlineData("""{"250": {"name": "Paris", "lat": 48.9}}""", "\"250\"")]
    [InlineData("""{"250": {"name": "", "lat": 48.9, "lon": 2.3}}""", "no name")]
    [InlineData("""{"250": {"name": "Paris", "lat": 148.9, "lon": 2.3}}""", "not on the globe")]
    [InlineData("""{"250": {"name": "Paris", "lat": 48.9, "lon": 2.3, "names": {"fr": ""}}}""", "fr name is empty")]
    [InlineData("""{"250": """, "capitals.json")]
    [InlineData("""[1, 2]""", "capitals.json")]
    public void A_damaged_table_is_refused_naming_the_file_and_the_fault(string json, string said)
    {
        var e = Assert.Throws<FormatException>(() => CapitalTable.Parse(Encoding.UTF8.GetBytes(json), "capitals.json"));
        Assert.Contains("capitals.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }
}
