/*
 * Checks the ocean sphere by properties that hold at any tessellation, instead of comparing it
 * with stored vertices. Two resolutions and radii go through the same checks, and a separate test
 * pins the size at which building is refused.
 */
using System.Numerics;

namespace Meridian.Geography.Tests;

public class SphereMeshTests
{
    [Theory]
    [InlineData(64, 32, 1f)]
    [InlineData(7, 3, 0.5f)]
    public void The_ocean_sphere_is_closed_outward_facing_and_radially_lit(int slices, int stacks, float radius)
    {
        var mesh = SphereMesh.Build(slices, stacks, radius);

        Assert.All(mesh.Positions, p => Assert.Equal(radius, p.Length(), 5));
        Assert.All(mesh.Positions.Zip(mesh.Normals), pair => Assert.True(GeometryAssert.AngleDegrees(pair.First, pair.Second) < 1e-3));
        // Keyed by exact positions, not indices, so vertices duplicated along a seam must coincide
        // exactly for their edges to pair up.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        foreach (var (a, b, c, _, _, _) in GeometryAssert.Triangles([mesh]))
        {
            // The sum a + b + c points from the sphere's centre towards the triangle's middle, so
            // a positive dot product means outward winding.
            Assert.True(GeometryAssert.Dot(GeometryAssert.FaceNormal(a, b, c), a + b + c) > 0);
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Each directed edge once; closed and consistently wound means its reverse is there too.
                Assert.True(edges.TryAdd((p, q), 1), $"edge {p} → {q} appears twice");
            }
        }

        Assert.All(edges.Keys, e => Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"edge {e} has no opposite"));
    }

    [Fact]
    public void A_sphere_needing_more_than_16_bit_indices_is_refused()
    {
        // A grid of 512 × 256 has about 131,000 vertices, while a 16-bit index reaches only
        // 65,536.
        Assert.Throws<ArgumentOutOfRangeException>(() => SphereMesh.Build(512, 256, 1));
    }
}
