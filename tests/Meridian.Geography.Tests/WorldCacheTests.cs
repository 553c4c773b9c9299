/*
 * Writes the fixture's world to bytes with WorldCache.Write, reads them back with WorldCache.Read
 * and compares the two worlds country by country, then border by border. The world comes from the
 * shared fixture, so the test must leave it unchanged. The two helpers compare mesh chunks and
 * border lines, and serve the near and the far versions alike.
 */
namespace Meridian.Geography.Tests;

/// <summary>The mesh cache's bytes: what they read back is what was built.</summary>
[Collection(RealWorld.Name)]
public sealed class WorldCacheTests(WorldFixture fixture)
{
    [Fact]
    public void The_real_world_reads_back_exactly_as_it_was_built()
    {
        var built = fixture.World;

        var read = WorldCache.Read(WorldCache.Write(built));

        Assert.NotNull(read);
        // Zip stops at the shorter list without complaint, so the counts are compared first;
        // otherwise lost countries at the end would go unnoticed. The helpers do the same.
        Assert.Equal(built.Countries.Count, read.Countries.Count);
        foreach (var (a, b) in built.Countries.Zip(read.Countries))
        {
            Assert.Equal((a.Index, a.Id, a.FeatureName, a.DisplayName, a.NoState, a.ColorIndex, a.AreaKm2, a.RepresentativePoint, a.BoundsCenter, a.BoundsRadius),
                (b.Index, b.Id, b.FeatureName, b.DisplayName, b.NoState, b.ColorIndex, b.AreaKm2, b.RepresentativePoint, b.BoundsCenter, b.BoundsRadius));
            Assert.Equal(a.Neighbours, b.Neighbours);
            AssertSameChunks(a.Meshes, b.Meshes);
            AssertSameChunks(a.FarMeshes, b.FarMeshes);
        }

        AssertSameBorders(built.Borders, read.Borders);
        AssertSameBorders(built.FarBorders, read.FarBorders);
        // The lookup by id must lead to the very object in the list that was read, not to an equal
        // copy, and at the index it had in the built world.
        Assert.Same(read.Countries[built.FindById("250")!.Index], read.FindById("250"));
    }

    private static void AssertSameChunks(IReadOnlyList<MeshChunk> a, IReadOnlyList<MeshChunk> b)
    {
        Assert.Equal(a.Count, b.Count);
        foreach (var (x, y) in a.Zip(b))
        {
            Assert.Equal(x.Positions, y.Positions);
            Assert.Equal(x.Normals, y.Normals);
            Assert.Equal(x.Indices, y.Indices);
        }
    }

    private static void AssertSameBorders(IReadOnlyList<BorderLine> a, IReadOnlyList<BorderLine> b)
    {
        Assert.Equal(a.Count, b.Count);
        foreach (var (x, y) in a.Zip(b))
        {
            Assert.Equal((x.Shared, x.Left, x.Right), (y.Shared, y.Left, y.Right));
            Assert.Equal(x.Points, y.Points);
        }
    }
}
