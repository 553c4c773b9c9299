/*
 * Measures mesh triangles for assertions: ray hits, face normals, areas and angles. Triangles
 * flattens chunks into corner tuples, TopTriangles narrows those to the land surface, and the
 * results feed the measuring methods. Float vectors are widened to D3 before any subtraction or
 * product, so rounding in small differences does not decide a test. Nothing here holds state.
 */
using System.Numerics;

namespace Meridian.Geography.Tests;

/// <summary>Geometry helpers for the mesh tests, in double precision.</summary>
internal static class GeometryAssert
{
    /// <summary>Distance along the ray from the origin in direction <paramref name="direction"/> to the triangle, or null (Möller–Trumbore).</summary>
    public static double? RayHit(Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        // The ray starts at the origin, so s, the origin minus corner a, is just -p0. The sign of
        // det is ignored, so triangles facing either way can be hit.
        var d = ToD(direction);
        var p0 = ToD(a);
        var e1 = ToD(b) - p0;
        var e2 = ToD(c) - p0;
        var p = Cross(d, e2);
        double det = Dot(e1, p);
        if (Math.Abs(det) < 1e-18)
        {
            return null;
        }

        double inv = 1 / det;
        var s = -p0;
        double u = Dot(s, p) * inv;
        // The limits are inclusive: a ray exactly through a shared edge can hit both triangles.
        if (u < 0 || u > 1)
        {
            return null;
        }

        var q = Cross(s, e1);
        double v = Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
        {
            return null;
        }

        double t = Dot(e2, q) * inv;
        // A negative t means the triangle lies behind the origin. Distance is in lengths of the
        // direction vector, so pass a unit vector to get world units.
        return t > 0 ? t : null;
    }

    /// <summary>Every triangle of the chunks, as positions and vertex normals.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 NA, Vector3 NB, Vector3 NC)> Triangles(IEnumerable<MeshChunk> chunks)
    {
        foreach (var chunk in chunks)
        {
            for (int t = 0; t < chunk.Indices.Length; t += 3)
            {
                // Indices count within their own chunk, so they must be looked up in that chunk's
                // arrays.
                int i = chunk.Indices[t], j = chunk.Indices[t + 1], k = chunk.Indices[t + 2];
                yield return (chunk.Positions[i], chunk.Positions[j], chunk.Positions[k], chunk.Normals[i], chunk.Normals[j], chunk.Normals[k]);
            }
        }
    }

    /// <summary>Triangles of the top surface: all three corners at land height.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> TopTriangles(IEnumerable<MeshChunk> chunks) =>
        Triangles(chunks)
            .Where(t => OnRadius(t.A, World.LandRadius) && OnRadius(t.B, World.LandRadius) && OnRadius(t.C, World.LandRadius))
            .Select(t => (t.A, t.B, t.C));

    public static bool OnRadius(Vector3 p, float radius) => Math.Abs(p.Length() - radius) < 1e-5;

    /// <summary>
    /// Not normalised: its length is twice the triangle's area, which Area halves.
    /// </summary>
    public static (double X, double Y, double Z) FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Cross(ToD(b) - ToD(a), ToD(c) - ToD(a));

    public static double Dot((double X, double Y, double Z) a, Vector3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    /// <summary>Area of a flat triangle.</summary>
    public static double Area(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = FaceNormal(a, b, c);
        return 0.5 * Math.Sqrt((n.X * n.X) + (n.Y * n.Y) + (n.Z * n.Z));
    }

    /// <summary>Angle in degrees between the directions of two points seen from the centre.</summary>
    public static double AngleDegrees(Vector3 a, Vector3 b)
    {
        var x = ToD(a);
        var y = ToD(b);
        var cross = Cross(x, y);
        double sin = Math.Sqrt(Dot(cross, cross));
        // Both arguments scale with the two lengths, so the points need not be unit vectors, and
        // tiny angles keep precision that an arccosine would lose.
        return Math.Atan2(sin, Dot(x, y)) * 180 / Math.PI;
    }

    private static D3 ToD(Vector3 v) => new(v.X, v.Y, v.Z);

    private static D3 Cross(D3 a, D3 b) => new((a.Y * b.Z) - (a.Z * b.Y), (a.Z * b.X) - (a.X * b.Z), (a.X * b.Y) - (a.Y * b.X));

    private static double Dot(D3 a, D3 b) => (a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z);

    private readonly record struct D3(double X, double Y, double Z)
    {
        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static D3 operator -(D3 a) => new(-a.X, -a.Y, -a.Z);

        public static implicit operator (double X, double Y, double Z)(D3 v) => (v.X, v.Y, v.Z);
    }
}
