/*
 * Checks great-circle distances and compass directions against known city pairs, poles and sector
 * edges. The first theory feeds the same places to both distance overloads, as degrees and as
 * vectors, and then asks for the direction between the vectors. The second tests the plain bearing
 * overload on its own.
 */
namespace Meridian.Geography.Tests;

public class GreatCircleTests
{
    // Paris, Madrid, Suva, Apia, London, New York: city centres in degrees.
    [Theory]
    [InlineData("Paris to Madrid", 2.3522, 48.8566, -3.7038, 40.4168, 1053, CompassPoint.SouthWest)]
    [InlineData("Madrid to Paris", -3.7038, 40.4168, 2.3522, 48.8566, 1053, CompassPoint.NorthEast)]
    [InlineData("Suva to Apia, across the antimeridian", 178.4419, -18.1416, -171.7667, -13.8333, 1151, CompassPoint.NorthEast)]
    [InlineData("Apia to Suva", -171.7667, -13.8333, 178.4419, -18.1416, 1151, CompassPoint.SouthWest)]
    [InlineData("London to New York", -0.1276, 51.5072, -74.006, 40.7128, 5570, CompassPoint.West)]
    [InlineData("pole to pole", 0, 90, 120, -90, 20015, null)] // no direction from a pole
    [InlineData("the same point", 12.5, 41.9, 12.5, 41.9, 0, null)]
    public void Distances_and_directions_between_known_places(string _, double lon1, double lat1, double lon2, double lat2, double km, CompassPoint? towards)
    {
        Assert.Equal(km, GreatCircle.Kilometres(lon1, lat1, lon2, lat2), 0.5);
        // The two vectors are built with different radius arguments, so the distance has to depend
        // on direction alone. The tolerance is half a kilometre.
        var from = SphereCoords.ToSphere(lon1, lat1, World.LandRadius);
        var to = SphereCoords.ToSphere(lon2, lat2);
        Assert.Equal(km, GreatCircle.Kilometres(from, to), 0.5);
        // A null expectation skips the direction check; it does not assert that there is none.
        if (towards != null)
            Assert.Equal(towards, GreatCircle.Compass(from, to));
    }

    [Theory]
    [InlineData(0, CompassPoint.North)]
    [InlineData(22.49, CompassPoint.North)]
    [InlineData(22.5, CompassPoint.NorthEast)]
    [InlineData(90, CompassPoint.East)]
    [InlineData(135, CompassPoint.SouthEast)]
    [InlineData(202.4, CompassPoint.South)]
    [InlineData(209.2, CompassPoint.SouthWest)]
    [InlineData(270, CompassPoint.West)]
    [InlineData(315, CompassPoint.NorthWest)]
    [InlineData(337.5, CompassPoint.North)]
    [InlineData(359.99, CompassPoint.North)]
    [InlineData(-45, CompassPoint.NorthWest)]
    [InlineData(405, CompassPoint.NorthEast)]
    public void Bearings_fall_into_eight_points_each_45_degrees_wide(double bearing, CompassPoint point)
    {
        // Sectors are centred on their points and include their lower edge: 22.5 is already
        // NorthEast and 337.5 is North again. Bearings outside 0 to 360 wrap, so -45 counts as 315
        // and 405 as 45.
        Assert.Equal(point, GreatCircle.Compass(bearing));
    }
}
