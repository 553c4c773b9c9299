/*
 * Checks the meshes that BorderRibbons.Build makes from lines on the unit sphere, most of them
 * circles of latitude from Circle. Each point of a line gives a pair of vertices at the same
 * position, and their Normals hold opposite sideways offsets, not surface normals. The tests check
 * index counts and chunk limits, the direction of the offsets, the winding of the triangles, and
 * input with no length.
 */
using System.Numerics;
using Meridian.Desktop.Rendering;

namespace Meridian.Desktop.Tests.Rendering;

public class BorderRibbonsTests
{
    /// <summary>
    /// The poles lie on the Y axis. Closing repeats the first point, so 10 points give 10 segments
    /// closed and 9 open.
    /// </summary>
    private static Vector3[] Circle(int points, float latDeg, bool closed)
    {
        var list = new List<Vector3>();
        float lat = latDeg * MathF.PI / 180f;
        for (int i = 0; i < points; i++)
        {
            float lon = 2 * MathF.PI * i / points;
            list.Add(new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)));
        }
        if (closed)
            list.Add(list[0]);
        return [.. list];
    }

    [Theory]
    [InlineData(10, false, 9)]
    [InlineData(10, true, 10)]        // the closing segment is drawn
    [InlineData(80_000, false, 79_999)] // longer than one chunk holds
    public void Every_segment_becomes_one_quad_and_every_chunk_fits_16_bit_indices(int points, bool closed, int segments)
    {
        var meshes = BorderRibbons.Build([Circle(points, 30, closed)]);

        Assert.Equal(segments * 6, meshes.Sum(m => m.Indices.Length));
        Assert.All(meshes, m =>
        {
            Assert.True(m.Positions.Length <= BorderRibbons.MaxVertices);
            Assert.All(m.Indices, i => Assert.True(i < m.Positions.Length));
        });
        // Two vertices a point means that a line of more than MaxVertices / 2 points can't fit one
        // mesh.
        if (points > BorderRibbons.MaxVertices / 2)
            Assert.True(meshes.Count > 1);
    }

    [Fact]
    public void Offsets_lie_in_the_sphere_s_tangent_plane_across_the_line_on_both_sides()
    {
        var line = Circle(64, 20, closed: true);
        var mesh = Assert.Single(BorderRibbons.Build([line]));

        for (int v = 0; v < mesh.Positions.Length; v += 2)
        {
            var p = mesh.Positions[v];
            var s = mesh.Normals[v];
            Assert.Equal(p, mesh.Positions[v + 1]);
            Assert.Equal(-s, mesh.Normals[v + 1]);
            // A zero dot product with the outward direction puts the offset in the tangent plane.
            Assert.InRange(Vector3.Dot(Vector3.Normalize(p), s), -1e-4f, 1e-4f);
            Assert.InRange(s.Length(), 1f - 1e-3f, 2f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ribbons_face_outward_whichever_way_the_line_runs(bool reversed)
    {
        var line = Circle(48, -35, closed: true);
        if (reversed)
            Array.Reverse(line);
        var mesh = Assert.Single(BorderRibbons.Build([line]));

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // The triangle as drawn, each vertex moved sideways by its offset.
            var v = Enumerable.Range(0, 3).Select(c => mesh.Indices[3 * t + c]).Select(i => mesh.Positions[i] + 0.01f * mesh.Normals[i]).ToArray();
            // Without the offsets each quad has no width and this product would be zero. It points
            // outward when it agrees with v[0], as the sphere's centre is the origin.
            var facing = Vector3.Cross(v[1] - v[0], v[2] - v[0]);
            Assert.True(Vector3.Dot(facing, v[0]) > 0, $"triangle {t} faces inward");
        }
    }

    [Fact]
    public void Repeated_points_and_lines_of_one_point_give_no_broken_triangles()
    {
        var p = new Vector3(0, 0, 1);
        var q = Vector3.Normalize(new Vector3(0.1f, 0, 1));
        // Only p to q has any length, so one quad of six indices is left of the three lines.
        var meshes = BorderRibbons.Build([[p], [p, p, p], [p, p, q, q]]);

        var mesh = Assert.Single(meshes);
        Assert.Equal(6, mesh.Indices.Length);
        Assert.All(mesh.Normals, n => Assert.False(float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z)));
    }
}
