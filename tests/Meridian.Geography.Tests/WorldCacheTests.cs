/*
 * Exercises the mesh cache against real files in a temporary folder of its own. The round trip
 * uses the shared real world and demands exact equality, while the other tests load small fixture
 * topologies through WorldCache.Load, which reads a matching cache or builds the world and writes
 * one. Damaged files, a changed outline and a folder that cannot be created must each still end in
 * a correct world. The last theory checks where the cache goes by default on Linux.
 */
namespace Meridian.Geography.Tests;

/// <summary>The mesh cache: what it reads back is what was built, and a missing, damaged or unwritable cache only costs a build.</summary>
[Collection(RealWorld.Name)]
public sealed class WorldCacheTests(WorldFixture fixture) : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so the cache code has to make it on the first
    /// write.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"meridian-cache-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Some tests leave no folder behind.
        if (Directory.Exists(folder))
        {
            // A read-only file would make the recursive delete fail on Windows, so attributes are
            // reset first.
            foreach (var file in Directory.EnumerateFiles(folder))
                File.SetAttributes(file, FileAttributes.Normal);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_real_world_reads_back_exactly_as_it_was_built()
    {
        var built = fixture.World;
        string path = Path.Combine(folder, "world.bin");
        Assert.True(WorldCache.TryWrite(path, built));

        var read = WorldCache.TryRead(path);

        Assert.NotNull(read);
        Assert.Equal(built.Countries.Count, read.Countries.Count);
        foreach (var (a, b) in built.Countries.Zip(read.Countries))
        {
            // Floating-point values are compared without a tolerance, because a cache has to
            // return the same numbers and not merely close ones.
            Assert.Equal((a.Index, a.Id, a.FeatureName, a.DisplayName, a.NoState, a.ColorIndex, a.AreaKm2, a.RepresentativePoint, a.BoundsCenter, a.BoundsRadius),
                (b.Index, b.Id, b.FeatureName, b.DisplayName, b.NoState, b.ColorIndex, b.AreaKm2, b.RepresentativePoint, b.BoundsCenter, b.BoundsRadius));
            Assert.Equal(a.Neighbours, b.Neighbours);
            AssertSameChunks(a.Meshes, b.Meshes);
            AssertSameChunks(a.FarMeshes, b.FarMeshes);
        }

        AssertSameBorders(built.Borders, read.Borders);
        AssertSameBorders(built.FarBorders, read.FarBorders);
        // The lookup by id must lead to the very object in the list, not to a second copy of the
        // country.
        Assert.Same(read.Countries[built.FindById("250")!.Index], read.FindById("250"));
    }

    public static TheoryData<string> Damage => ["flipped byte", "cut short", "empty", "other file", "former version"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_not_read_and_the_next_load_builds_and_rewrites_it(string damage)
    {
        using var topology = new FixtureTopology();
        topology.Feature("Isle", [[topology.Box(10, 10, 14, 13)]]).Write();
        var first = WorldCache.Load(topology.Path, folder);
        // The file name is chosen by the cache, so the test finds it by looking; this also proves
        // that the first load wrote one file.
        string path = Assert.Single(Directory.GetFiles(folder));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Flips a single bit in the middle, well away from the header and the hash at the end.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; break;
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            case "empty": bytes = []; break;
            case "other file": bytes = System.Text.Encoding.UTF8.GetBytes("not a cache at all, but long enough to be read as one......"); break;
            case "former version":
                // A sound file of version 2 ("MDWORLD2"), which had no flag for land without a state: never read as this version.
                Assert.Equal("MDWORLD3", System.Text.Encoding.ASCII.GetString(bytes, 0, 8));
                bytes[7] = (byte)'2';
                // The last 32 bytes are the SHA-256 of everything before them. Recomputing the
                // hash leaves the version as the only reason to refuse the file.
                System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).CopyTo(bytes, bytes.Length - 32);
                break;
        }

        File.WriteAllBytes(path, bytes);

        Assert.Null(WorldCache.TryRead(path));
        // Must succeed despite the bad file and replace it, which the last assertion confirms by
        // reading the same path again.
        var again = WorldCache.Load(topology.Path, folder);
        Assert.Equal(first.Countries.Single().TriangleCount, again.Countries.Single().TriangleCount);
        Assert.NotNull(WorldCache.TryRead(path));
    }

    [Fact]
    public void Another_outline_file_gets_its_own_cache_in_place_of_the_old_one()
    {
        using var one = new FixtureTopology();
        one.Feature("Isle", [[one.Box(10, 10, 14, 13)]]).Write();
        using var two = new FixtureTopology();
        // One degree wider than the first box, so the two worlds differ in area and a mixed-up
        // cache would be noticed.
        two.Feature("Isle", [[two.Box(10, 10, 15, 13)]]).Write();

        var a = WorldCache.Load(one.Path, folder);
        string first = Assert.Single(Directory.GetFiles(folder));
        var b = WorldCache.Load(two.Path, folder);

        // The new file's cache replaces the old one, and is what the next load reads.
        string second = Assert.Single(Directory.GetFiles(folder));
        Assert.NotEqual(first, second);
        Assert.NotEqual(a.Countries.Single().AreaKm2, b.Countries.Single().AreaKm2);
        Assert.Equal(b.Countries.Single().AreaKm2, WorldCache.Load(two.Path, folder).Countries.Single().AreaKm2);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_still_gives_the_world()
    {
        using var topology = new FixtureTopology();
        topology.Feature("Isle", [[topology.Box(10, 10, 14, 13)]]).Write();
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "in-the-way");
        // A path that runs through an ordinary file cannot become a folder on any system, whatever
        // rights the test runs with.
        File.WriteAllText(blocker, "a file where the cache folder should go");

        var world = WorldCache.Load(topology.Path, Path.Combine(blocker, "meridian"));

        Assert.Single(world.Countries);
        Assert.False(WorldCache.TryWrite(Path.Combine(blocker, "meridian", "world.bin"), world));
    }

    /// <summary>
    /// A null expectation stands for the fallback, .cache/meridian in the user's home folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/meridian")]
    [InlineData("", null)]
    [InlineData("relative/path", null)]
    public void The_cache_folder_follows_XDG_CACHE_HOME_when_it_is_an_absolute_path(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Environment variables belong to the whole process, so the former value is put back even
        // when the assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".cache", "meridian"), WorldCache.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
    }

    /// <summary>
    /// Compares chunks in order and element by element, so a reordering that would draw the same
    /// picture still fails.
    /// </summary>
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

    /// <summary>
    /// Checks the owners on each side as well as the points, again in order and without a
    /// tolerance.
    /// </summary>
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
