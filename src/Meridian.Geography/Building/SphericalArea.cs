using NetTopologySuite.Geometries;

namespace Meridian.Geography.Building;

/// <summary>
/// Area on the unit sphere of polygons whose edges are straight in longitude and latitude, the way
/// the outline data is drawn. By Green's theorem the area inside a ring is |∮ sin φ dλ|; along an edge
/// where φ changes linearly with λ the integral has a closed form.
/// </summary>
internal static class SphericalArea
{
    public const double EarthRadiusKm = GreatCircle.EarthRadiusKm;
    private const double DegToRad = Math.PI / 180;

    /// <summary>Area in steradians (multiply by R² for the ground).</summary>
    public static double Of(Polygon polygon)
    {
        double area = Math.Abs(OfRing(polygon.ExteriorRing.Coordinates));
        foreach (var hole in polygon.InteriorRings)
        {
            area -= Math.Abs(OfRing(hole.Coordinates));
        }

        return Math.Max(area, 0);
    }

    /// <summary>Signed area of a closed ring (last coordinate equal to the first).</summary>
    public static double OfRing(IReadOnlyList<Coordinate> ring)
    {
        double sum = 0;
        for (int i = 0; i + 1 < ring.Count; i++)
        {
            sum += EdgeIntegral(ring[i].X, ring[i].Y, ring[i + 1].X, ring[i + 1].Y);
        }

        return sum;
    }

    private static double EdgeIntegral(double lon1, double lat1, double lon2, double lat2)
    {
        double dLon = (lon2 - lon1) * DegToRad;
        double phiMid = (lat1 + lat2) * 0.5 * DegToRad;
        double half = (lat2 - lat1) * 0.5 * DegToRad;

        // ∫ sin φ dλ = Δλ · sin φm · sin h / h, with h half the change in latitude.
        double sinc = Math.Abs(half) < 1e-8 ? 1 - (half * half / 6) : Math.Sin(half) / half;
        return dLon * Math.Sin(phiMid) * sinc;
    }
}
