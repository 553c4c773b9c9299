using Meridian.Tests.Data;

namespace Meridian.Geography.Tests;

/// <summary>
/// The country objects as a player knows the countries, checked against an independent list (world-countries 5.1.0):
/// breakaway regions joined to their states, land without a state of its own, and the land borders.
/// </summary>
[Collection(RealWorld.Name)]
public class CountriesAsPlayersKnowThemTests(WorldFixture fixture)
{
    private readonly World world = fixture.World;

    /// <summary>Borders of the list that the neighbours of the outlines lack, each with the reason it stays out.</summary>
    private static readonly (string A, string B, string Reason)[] NotNeighbours =
    [
        ("ESP", "MAR", "Ceuta and Melilla, Spain's cities on the African coast, are not drawn at 1:50m; Spain's neighbours stay as they were"),
        ("IND", "LKA", "no land border: Adam's Bridge is a chain of shoals across the Palk Strait"),
    ];

    [Theory]
    [InlineData("Somalia", 44.06, 9.56)]  // Hargeisa, in Somaliland
    [InlineData("Somalia", 45.0, 3.0)]    // inland of Mogadishu
    [InlineData("Cyprus", 33.32, 35.30)]  // Kyrenia's hills, in Northern Cyprus
    [InlineData("Cyprus", 33.02, 34.70)]  // Limassol
    public void A_breakaway_region_is_land_of_the_state_it_belongs_to(string country, double lon, double lat)
    {
        var direction = SphereCoords.ToSphere(lon, lat);

        Assert.Equal([country], world.Countries.Where(c => RealWorldTests.Owns(c, direction)).Select(c => c.DisplayName));
        Assert.Null(world.FindByName("Somaliland"));
        Assert.Null(world.FindByName("Northern Cyprus"));
    }

    [Theory]
    [InlineData("Somalia", "Djibouti,Ethiopia,Kenya")]
    [InlineData("Cyprus", "")]
    public void The_only_border_lines_of_a_joined_state_are_with_its_neighbours(string name, string neighbours)
    {
        int c = fixture.Named(name).Index;
        var across = world.Borders.Concat(world.FarBorders).Where(b => b.Shared && (b.Left == c || b.Right == c))
            .Select(b => world.Countries[b.Left == c ? b.Right : b.Left].DisplayName).Distinct().Order(StringComparer.Ordinal);

        Assert.Equal(neighbours.Split(',', StringSplitOptions.RemoveEmptyEntries), across);
    }

    [Fact]
    public void Each_country_object_has_the_alpha_2_code_of_its_land_in_the_list_and_land_without_one_of_its_own_none()
    {
        // Land the list draws as two (Christmas Island and the Cocos Islands) or not at all has no code of its own.
        string? Listed(string id) => WorldCountries.CodesOf(id) is [var cca3] ? WorldCountries.All.Single(c => c.Cca3 == cca3).Cca2 : null;

        Assert.Equal([], CountryTable.Entries.Where(e => e.Alpha2 != Listed(e.Id)).Select(e => $"{e.DisplayName}: {e.Alpha2} for {Listed(e.Id)}"));
        Assert.Equal(["ashmore-and-cartier-is", "indian-ocean-ter", "siachen-glacier"], CountryTable.Entries.Where(e => e.Alpha2 == null).Select(e => e.Id));
        Assert.Equal(("GF", "XK"), (CountryTable.Entries.Single(e => e.Id == "FR-GF").Alpha2, CountryTable.Entries.Single(e => e.Id == "kosovo").Alpha2));
    }

    [Fact]
    public void Land_with_no_state_of_its_own_is_nobodys_neighbour()
    {
        var stateless = world.Countries.Where(c => c.NoState).ToList();

        Assert.Equal(["Siachen Glacier"], stateless.Select(c => c.DisplayName));
        Assert.All(stateless, c => Assert.Empty(c.Neighbours));
        Assert.All(world.Countries, c => Assert.DoesNotContain(c.Neighbours, n => world.Countries[n].NoState));
    }

    [Fact]
    public void Every_country_object_is_a_state_or_a_territory_of_the_list_and_only_Tuvalus_outline_is_missing()
    {
        var codes = world.Countries.ToDictionary(c => c, c => WorldCountries.CodesOf(c.Id));
        var drawn = codes.Values.SelectMany(c => c).ToHashSet();

        // Land of no code: the Siachen Glacier, and Australia's Ashmore and Cartier Islands, which the list leaves out.
        Assert.Equal(["Ashmore and Cartier Islands", "Siachen Glacier"], codes.Where(p => p.Value.Count == 0).Select(p => p.Key.DisplayName).Order());
        Assert.Equal(codes.Values.Sum(c => c.Count), drawn.Count);
        Assert.Equal(["TUV"], WorldCountries.Sovereign.Where(c => !drawn.Contains(c.Cca3)).Select(c => c.Cca3));
        Assert.Equal(196, WorldCountries.Sovereign.Count(c => drawn.Contains(c.Cca3)));
    }

    [Fact]
    public void The_neighbours_are_the_land_borders_of_the_list_but_for_the_noted_differences()
    {
        // Country objects by the one code of the land they draw.
        var code = world.Countries.Where(c => !c.NoState && WorldCountries.CodesOf(c.Id).Count == 1)
            .ToDictionary(c => c.Index, c => WorldCountries.CodesOf(c.Id)[0]);
        var drawn = code.Values.ToHashSet();
        static (string, string) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

        var ours = world.Countries.Where(c => code.ContainsKey(c.Index))
            .SelectMany(c => c.Neighbours.Where(code.ContainsKey).Select(n => Pair(code[c.Index], code[n]))).ToHashSet();
        var listed = WorldCountries.All.Where(c => drawn.Contains(c.Cca3))
            .SelectMany(c => c.Borders.Where(drawn.Contains).Select(b => Pair(c.Cca3, b))).ToHashSet();

        Assert.Empty(ours.Except(listed));
        Assert.Equal(NotNeighbours.Select(d => Pair(d.A, d.B)).Order(), listed.Except(ours).Order());
    }

    [Fact]
    public void Each_added_border_joins_two_countries_the_outlines_only_touch()
    {
        Assert.All(LandBorders.Added, b =>
        {
            var (one, other) = (world.FindById(b.A)!, world.FindById(b.B)!);
            Assert.Contains(other.Index, one.Neighbours);
            Assert.Contains(one.Index, other.Neighbours);
            Assert.False(string.IsNullOrWhiteSpace(b.Note));
            // They meet: some vertex of one lies within a few kilometres of the other's.
            float nearest = one.Meshes.SelectMany(m => m.Positions).Min(p => other.Meshes.SelectMany(m => m.Positions).Min(q => System.Numerics.Vector3.Distance(p, q)));
            Assert.InRange(nearest * 6371 / World.LandRadius, 0, 5);
        });
    }
}
