/*
 * Computes the meshes of the demo globe from formulas: an ocean sphere of radius 1 and irregular
 * slabs of land that stand slightly above it. Both take their points from OnSphere, so they share
 * one coordinate system and line up without any further transform. Vertices are appended to lists
 * in a fixed order and the triangles refer to them by position, so a change to that order must be
 * matched in the index formulas.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Demo;

/// <summary>Procedural stand-ins for the world data: an ocean sphere and blob-shaped "countries" standing on it.</summary>
public static class DemoMeshes
{
    public const float LandRadius = 1.012f;
    /// <summary>
    /// The flat faces of the default ocean sphere dip to about 0.999 between their corners. A wall
    /// ending at 0.996 stays below them, so no gap shows under the coast.
    /// </summary>
    public const float WallBottom = 0.996f;

    /// <summary>The game's globe coordinates: y north, longitude 0 facing the camera on −z.</summary>
    public static Vector3 OnSphere(float latDeg, float lonDeg)
    {
        float lat = latDeg * MathF.PI / 180f, lon = lonDeg * MathF.PI / 180f;
        // Latitude 0, longitude 0 gives (0, 0, -1), and longitude 90 gives (-1, 0, 0).
        return new Vector3(-MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon));
    }

    /// <summary>A unit sphere of latitude bands, counter-clockwise seen from outside.</summary>
    public static Mesh Sphere(int slices = 96, int stacks = 48)
    {
        var pos = new List<Vector3>();
        var idx = new List<ushort>();
        for (int i = 0; i <= stacks; i++)
        {
            float lat = -90f + 180f * i / stacks;
            // Both ends are included, so the last column repeats the first and each row has slices
            // + 1 points.
            for (int j = 0; j <= slices; j++)
                pos.Add(OnSphere(lat, -180f + 360f * j / slices));
        }
        int row = slices + 1;
        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                // The corners go around one cell; with the default sizes the first is 0, 1, 98,
                // 97. Indices are 16-bit and the cast wraps silently, so (slices + 1) * (stacks +
                // 1) must not exceed 65536. The defaults make 4753.
                ushort a = (ushort)(i * row + j), b = (ushort)(a + 1), c = (ushort)(a + row + 1), d = (ushort)(a + row);
                idx.AddRange([a, b, c, a, c, d]);
            }
        }
        var positions = pos.ToArray();
        return new Mesh(positions, positions.Select(Vector3.Normalize).ToArray(), [.. idx], "ocean");
    }

    /// <summary>A patch of land: its mesh (top and walls), its outline on top, and its bounding sphere.</summary>
    public sealed record Patch(Mesh Mesh, Vector3[] Outline, Vector3 BoundsCenter, float BoundsRadius);

    /// <summary>An irregular blob around a point, <paramref name="radiusDeg"/> degrees across on average, as a slab above the ocean.</summary>
    public static Patch Blob(string name, float latDeg, float lonDeg, float radiusDeg, int seed, int rings = 5, int segments = 72)
    {
        // The same seed gives the same three phases, and so the same coast, on each run of a given
        // runtime.
        var rng = new Random(seed);
        float a = (float)(rng.NextDouble() * 6.283), b = (float)(rng.NextDouble() * 6.283), c = (float)(rng.NextDouble() * 6.283);
        // The waves add up to at most 0.41, so a radius of 10 stays between 5.9 and 14.1 degrees
        // from the centre. Their whole-number frequencies make the curve meet itself after a full
        // turn.
        float RadiusAt(float t) => radiusDeg * (1f + 0.22f * MathF.Sin(3 * t + a) + 0.12f * MathF.Sin(5 * t + b) + 0.07f * MathF.Sin(8 * t + c));

        var center = OnSphere(latDeg, lonDeg);
        float lon = lonDeg * MathF.PI / 180f, lat = latDeg * MathF.PI / 180f;
        // Unit vectors along the surface at the centre; with them an angle t becomes a compass
        // direction.
        var east = new Vector3(-MathF.Cos(lon), 0, MathF.Sin(lon));
        var north = new Vector3(MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Cos(lon));
        Vector3 Dir(float t, float deg)
        {
            float d = deg * MathF.PI / 180f;
            return Vector3.Normalize(center * MathF.Cos(d) + (east * MathF.Cos(t) + north * MathF.Sin(t)) * MathF.Sin(d));
        }

        var pos = new List<Vector3> { center * LandRadius };
        var nrm = new List<Vector3> { center };
        var idx = new List<ushort>();
        for (int k = 1; k <= rings; k++)
        {
            for (int s = 0; s < segments; s++)
            {
                float t = 2 * MathF.PI * s / segments;
                var d = Dir(t, RadiusAt(t) * k / rings);
                pos.Add(d * LandRadius);
                nrm.Add(d);
            }
        }
        // Vertex 0 is the centre, so ring 1 starts at 1 and, with 72 segments, ring 2 at 73. The
        // remainder joins the last segment to the first: Ring(1, 72) is 1 again.
        ushort Ring(int k, int s) => (ushort)(1 + (k - 1) * segments + (s % segments));
        for (int s = 0; s < segments; s++)
            idx.AddRange([0, Ring(1, s), Ring(1, s + 1)]);
        for (int k = 1; k < rings; k++)
        {
            for (int s = 0; s < segments; s++)
                idx.AddRange([Ring(k, s), Ring(k + 1, s), Ring(k + 1, s + 1), Ring(k, s), Ring(k + 1, s + 1), Ring(k, s + 1)]);
        }

        // The coast: a wall down to just under the ocean, facing away from the middle.
        var outline = new Vector3[segments + 1];
        // The wall repeats the rim points because its normals face sideways, which keeps the edge
        // sharp. Each segment adds a bottom point and then a top point.
        int wall = pos.Count;
        for (int s = 0; s < segments; s++)
        {
            var top = pos[Ring(rings, s)];
            var d = Vector3.Normalize(top);
            var outward = Vector3.Normalize(d - center * Vector3.Dot(d, center));
            pos.Add(d * WallBottom);
            nrm.Add(outward);
            pos.Add(top);
            nrm.Add(outward);
            outline[s] = top;
        }
        // Repeats the first point so that the border line closes.
        outline[segments] = outline[0];
        for (int s = 0; s < segments; s++)
        {
            ushort b0 = (ushort)(wall + 2 * s), t0 = (ushort)(b0 + 1);
            ushort b1 = (ushort)(wall + 2 * ((s + 1) % segments)), t1 = (ushort)(b1 + 1);
            idx.AddRange([b0, b1, t1, b0, t1, t0]);
        }

        var positions = pos.ToArray();
        var boundsCenter = center * LandRadius;
        float boundsRadius = positions.Max(p => Vector3.Distance(p, boundsCenter));
        return new Patch(new Mesh(positions, [.. nrm], [.. idx], name), outline, boundsCenter, boundsRadius);
    }
}
