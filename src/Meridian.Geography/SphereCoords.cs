using System.Numerics;

namespace Meridian.Geography;

/// <summary>
/// The globe's coordinate convention, shared by meshes, borders and picking: y is north and the point at
/// longitude λ, latitude φ is (−cos φ·sin λ, sin φ, −cos φ·cos λ). So (0°, 0°) is (0, 0, −1), facing a
/// camera on −z, and east appears to the right on screen.
/// </summary>
public static class SphereCoords
{
    private const double DegToRad = Math.PI / 180;

    public static Vector3 ToSphere(double lonDeg, double latDeg, double radius = 1)
    {
        var p = ToSphereD(lonDeg, latDeg);
        return new Vector3((float)(p.X * radius), (float)(p.Y * radius), (float)(p.Z * radius));
    }

    /// <summary>Longitude in (−180, 180] and latitude in [−90, 90] of the direction of <paramref name="p"/>.</summary>
    public static (double Lon, double Lat) ToLonLat(Vector3 p)
    {
        double x = p.X, y = p.Y, z = p.Z;
        double length = Math.Sqrt((x * x) + (y * y) + (z * z));
        if (length == 0)
        {
            return (0, 0);
        }

        double lat = Math.Asin(Math.Clamp(y / length, -1, 1)) / DegToRad;
        double lon = (x == 0 && z == 0) ? 0 : Math.Atan2(-x, -z) / DegToRad;
        return (lon == -180 ? 180 : lon, lat);
    }

    /// <summary>
    /// Unit vector in double precision. Longitudes that differ by whole turns give bit-identical results,
    /// and both poles are exact, so points on the antimeridian and at the poles weld.
    /// </summary>
    internal static Double3 ToSphereD(double lonDeg, double latDeg)
    {
        if (latDeg >= 90)
        {
            return new Double3(0, 1, 0);
        }

        if (latDeg <= -90)
        {
            return new Double3(0, -1, 0);
        }

        double lon = NormalizeLon(lonDeg) * DegToRad;
        double lat = latDeg * DegToRad;
        double c = Math.Cos(lat);
        return new Double3(-c * Math.Sin(lon), Math.Sin(lat), -c * Math.Cos(lon));
    }

    /// <summary>Longitude brought into (−180, 180]; exact for the values the data holds.</summary>
    internal static double NormalizeLon(double lonDeg)
    {
        double l = lonDeg % 360;
        if (l <= -180)
        {
            l += 360;
        }
        else if (l > 180)
        {
            l -= 360;
        }

        return l;
    }
}

/// <summary>A double-precision vector for the geometry that float would blur (winding of tiny triangles).</summary>
internal readonly record struct Double3(double X, double Y, double Z)
{
    public static Double3 operator +(Double3 a, Double3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static Double3 operator -(Double3 a, Double3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    public static Double3 operator *(Double3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);

    public double Length => Math.Sqrt(Dot(this, this));

    public static double Dot(Double3 a, Double3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    public static Double3 Cross(Double3 a, Double3 b) =>
        new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    public Double3 Normalized()
    {
        double length = Length;
        return length == 0 ? this : this * (1 / length);
    }

    public Vector3 ToVector3(double scale) => new((float)(X * scale), (float)(Y * scale), (float)(Z * scale));
}
