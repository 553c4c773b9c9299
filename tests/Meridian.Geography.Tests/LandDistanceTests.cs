namespace Meridian.Geography.Tests;

/// <summary>
/// Distances to a country's nearest land on small worlds whose answers are known: a square, a country with an
/// enclave in its hole, and one across the antimeridian.
/// </summary>
public sealed class LandDistanceTests : IDisposable
{
    private readonly FixtureTopology topology = new();
    private readonly World world;
    private readonly LandDistance distance;

    public LandDistanceTests()
    {
        int square = topology.Box(0, 0, 10, 10);
        int outer = topology.Box(20, 0, 40, 20);
        int hole = topology.Box(25, 5, 35, 15);
        int south = topology.Arc((175, -5), (-175, -5));
        int rest = topology.Arc((-175, -5), (-175, 5), (175, 5), (175, -5));
        world = topology
            .Feature("Square", [[square]])
            .Feature("Surround", [[outer], [~hole]])
            .Feature("Enclave", [[hole]])
            .Feature("Dateline", [[south, rest]])
            .Load();
        distance = new LandDistance(world);
    }

    public void Dispose() => topology.Dispose();

    // Expected kilometres: along a meridian, asin(cos φ · sin Δλ)·R; along a parallel, Δφ·R.
    [Theory]
    [InlineData("Square", 5, 5, 0, null)]
    [InlineData("Square", 9.99, 0.01, 0, null)]
    [InlineData("Square", 15, 5, 553.85, CompassPoint.East)]
    [InlineData("Square", 5, 15, 555.97, CompassPoint.North)]
    [InlineData("Square", -2, 5, 221.5, CompassPoint.West)]
    [InlineData("Surround", 29, 10, 438.01, CompassPoint.East)] // in the hole: the land is around it, not under it
    [InlineData("Surround", 22, 10, 0, null)]
    [InlineData("Enclave", 29, 10, 0, null)]
    [InlineData("Enclave", 22, 10, 328.51, CompassPoint.West)]
    [InlineData("Dateline", 180, 0, 0, null)]
    [InlineData("Dateline", -179, 1, 0, null)]
    [InlineData("Dateline", -170, 0, 555.97, CompassPoint.East)]
    [InlineData("Dateline", 170, 0, 555.97, CompassPoint.West)]
    public void From_a_point_to_the_nearest_land_of_a_country(string country, double lon, double lat, double km, CompassPoint? direction)
    {
        var point = SphereCoords.ToSphere(lon, lat, World.OceanRadius);
        var nearest = distance.From(point, world.FindByName(country)!);

        Assert.Equal(km, nearest.Kilometres, 0.5);
        Assert.Equal(direction, nearest.Direction);
        if (km > 0)
            Assert.Equal(km, GreatCircle.Kilometres(nearest.Nearest, point), 0.5);
    }

    [Fact]
    public void A_country_of_another_world_is_refused()
    {
        using var other = new FixtureTopology();
        var stranger = other.Feature("Square", [[other.Box(0, 0, 10, 10)]]).Load().FindByName("Square")!;
        Assert.Throws<ArgumentException>(() => distance.From(SphereCoords.ToSphere(5, 5), stranger));
    }
}

/// <summary>The same measure on the real outlines.</summary>
[Collection(RealWorld.Name)]
public sealed class RealLandDistanceTests(WorldFixture fixture)
{
    private readonly LandDistance distance = new(fixture.World);

    [Fact]
    public void A_point_inside_each_country_is_on_its_own_land()
    {
        var off = fixture.World.Countries
            .Select(c => (Country: c, Km: distance.From(c.RepresentativePoint, c).Kilometres))
            .Where(r => r.Km > 0)
            .Select(r => $"{r.Country} {r.Km:0.0} km")
            .ToList();
        Assert.Empty(off);
    }
}
