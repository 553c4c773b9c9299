using System.Numerics;

namespace Meridian.Geography;

/// <summary>The eight points of the compass, clockwise from north.</summary>
public enum CompassPoint
{
    North,
    NorthEast,
    East,
    SouthEast,
    South,
    SouthWest,
    West,
    NorthWest,
}

/// <summary>Distances and directions along the Earth's surface, taken as a sphere of <see cref="EarthRadiusKm"/>.</summary>
public static class GreatCircle
{
    /// <summary>The Earth's mean radius.</summary>
    public const double EarthRadiusKm = 6371.0;

    private const double DegToRad = Math.PI / 180;

    /// <summary>Kilometres between two points given in degrees of longitude and latitude.</summary>
    public static double Kilometres(double lon1, double lat1, double lon2, double lat2) =>
        Angle(SphereCoords.ToSphereD(lon1, lat1), SphereCoords.ToSphereD(lon2, lat2)) * EarthRadiusKm;

    /// <summary>Kilometres between the points of the globe in the directions of <paramref name="a"/> and <paramref name="b"/> (any length).</summary>
    public static double Kilometres(Vector3 a, Vector3 b) => Angle(Unit(a), Unit(b)) * EarthRadiusKm;

    /// <summary>
    /// The initial bearing from <paramref name="from"/> towards <paramref name="to"/>, in degrees clockwise from
    /// north in [0, 360). From a pole, or towards the same point, it is 0.
    /// </summary>
    public static double BearingDegrees(Vector3 from, Vector3 to)
    {
        var (lon1, lat1) = SphereCoords.ToLonLat(from);
        var (lon2, lat2) = SphereCoords.ToLonLat(to);
        double phi1 = lat1 * DegToRad, phi2 = lat2 * DegToRad, dLon = (lon2 - lon1) * DegToRad;
        double y = Math.Sin(dLon) * Math.Cos(phi2);
        double x = (Math.Cos(phi1) * Math.Sin(phi2)) - (Math.Sin(phi1) * Math.Cos(phi2) * Math.Cos(dLon));
        if (Math.Abs(x) < 1e-15 && Math.Abs(y) < 1e-15)
            return 0;
        double bearing = Math.Atan2(y, x) / DegToRad;
        return bearing < 0 ? bearing + 360 : bearing;
    }

    /// <summary>The compass point a bearing (degrees clockwise from north, any value) falls in, each point 45° wide.</summary>
    public static CompassPoint Compass(double bearingDegrees)
    {
        double turns = bearingDegrees / 45;
        int sector = (int)Math.Floor(turns + 0.5);
        return (CompassPoint)(((sector % 8) + 8) % 8);
    }

    /// <summary>The compass point of <paramref name="to"/> as seen from <paramref name="from"/>.</summary>
    public static CompassPoint Compass(Vector3 from, Vector3 to) => Compass(BearingDegrees(from, to));

    /// <summary>The angle between two unit vectors, accurate for small and large angles alike.</summary>
    internal static double Angle(Double3 a, Double3 b) => Math.Atan2(Double3.Cross(a, b).Length, Double3.Dot(a, b));

    internal static Double3 Unit(Vector3 v) => new Double3(v.X, v.Y, v.Z).Normalized();

    /// <summary>
    /// The angle from the unit vector <paramref name="p"/> to the shorter great-circle arc from <paramref name="a"/>
    /// to <paramref name="b"/> (unit vectors), and the arc's point nearest to it.
    /// </summary>
    internal static double AngleToArc(Double3 p, Double3 a, Double3 b, out Double3 nearest)
    {
        var normal = Double3.Cross(a, b);
        double length = normal.Length;
        if (length > 1e-15)
        {
            normal *= 1 / length;
            // The foot of p on the arc's great circle lies on the arc when it is between a and b.
            var foot = p - (normal * Double3.Dot(p, normal));
            if (Double3.Dot(Double3.Cross(a, foot), normal) >= 0 && Double3.Dot(Double3.Cross(foot, b), normal) >= 0 && foot.Length > 1e-15)
            {
                nearest = foot.Normalized();
                return Angle(p, nearest);
            }
        }
        double toA = Angle(p, a), toB = Angle(p, b);
        nearest = toA <= toB ? a : b;
        return Math.Min(toA, toB);
    }
}
