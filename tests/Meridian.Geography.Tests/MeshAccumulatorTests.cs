/*
 * Cuts a known triangle strip into chunks under several vertex limits, then flattens the chunks
 * again and compares triangles, order, normals and chunk count with the input.
 */
using System.Numerics;
using Meridian.Geography.Building;

namespace Meridian.Geography.Tests;

public class MeshAccumulatorTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    [InlineData(1000)]
    public void A_mesh_too_big_for_one_chunk_is_cut_without_losing_or_changing_a_triangle(int maxVertices)
    {
        // A strip of 20 triangles over 22 shared vertices.
        var positions = Enumerable.Range(0, 22).Select(i => new Vector3(i / 2, i % 2, 1)).ToList();
        // Each normal is computed from its position, so a vertex paired with the wrong normal
        // after re-indexing shows up below.
        var normals = positions.Select(p => Vector3.Normalize(p + Vector3.One)).ToList();
        // Odd triangles swap their first two corners, because winding alternates along a strip;
        // all 20 then face the same way.
        var indices = Enumerable.Range(0, 20).SelectMany(i => i % 2 == 0 ? new[] { i, i + 1, i + 2 } : [i + 1, i, i + 2]).ToList();
        var expected = Enumerable.Range(0, 20).Select(t => (positions[indices[3 * t]], positions[indices[(3 * t) + 1]], positions[indices[(3 * t) + 2]])).ToList();

        var chunks = new MeshAccumulator(positions, normals, indices).ToChunks(maxVertices);

        Assert.All(chunks, c => Assert.InRange(c.Positions.Length, 3, maxVertices));
        Assert.Equal(expected, GeometryAssert.Triangles(chunks).Select(t => (t.A, t.B, t.C)));
        Assert.All(GeometryAssert.Triangles(chunks), t => Assert.Equal(Vector3.Normalize(t.A + Vector3.One), t.NA));
        // Chunks fill up greedily: seven vertices hold five strip triangles, the next chunk repeats two corners.
        Assert.Equal(maxVertices >= 22 ? 1 : maxVertices == 3 ? 20 : 4, chunks.Count);
    }
}
