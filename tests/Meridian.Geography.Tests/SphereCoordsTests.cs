namespace Meridian.Geography.Tests;

public class SphereCoordsTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, -1)] // faces a camera on −z
    [InlineData(90, 0, -1, 0, 0)] // east is to the right of that camera, which looks along +z with y up
    [InlineData(-90, 0, 1, 0, 0)]
    [InlineData(180, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0)]
    [InlineData(123, -90, 0, -1, 0)]
    public void Points_follow_the_globe_convention(double lon, double lat, float x, float y, float z)
    {
        var p = SphereCoords.ToSphere(lon, lat);

        Assert.Equal(x, p.X, 6);
        Assert.Equal(y, p.Y, 6);
        Assert.Equal(z, p.Z, 6);
    }

    [Theory]
    [InlineData(2.35, 48.85)]
    [InlineData(-74, 40.7)]
    [InlineData(179.9, -16.5)]
    [InlineData(-179.9, 65)]
    [InlineData(151.2, -33.9)]
    public void ToLonLat_inverts_ToSphere(double lon, double lat)
    {
        var (backLon, backLat) = SphereCoords.ToLonLat(SphereCoords.ToSphere(lon, lat, 1.5));

        Assert.Equal(lon, backLon, 4);
        Assert.Equal(lat, backLat, 4);
    }

    [Theory]
    [InlineData(180, -180, 10)]
    [InlineData(190, -170, -40)]
    [InlineData(-200, 160, 5)]
    [InlineData(0, 360, 1)]
    public void Longitudes_a_whole_turn_apart_give_the_same_vertex(double lon, double other, double lat)
    {
        // Unwrapped rings weld across the antimeridian only if this holds to the bit.
        Assert.Equal(SphereCoords.ToSphere(other, lat, World.LandRadius), SphereCoords.ToSphere(lon, lat, World.LandRadius));
    }
}
