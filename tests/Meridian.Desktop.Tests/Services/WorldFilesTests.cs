/*
 * Checks how the world is loaded through a cache file and where the cache folder lies. The tests
 * write a small outline file with FixtureTopology, call WorldFiles.Load with a folder of their
 * own, then damage, replace or block the cache and look at what the next call gives. xUnit makes a
 * new instance for each test and disposes it afterwards, so a cache file found in temp was written
 * by that same test.
 */
using Meridian.Desktop.Cli;
using Meridian.Desktop.Services;
using Meridian.Geography;
using Meridian.Geography.Tests;

namespace Meridian.Desktop.Tests.Services;

/// <summary>The mesh cache on disk: a missing, damaged or unwritable cache only costs a build, and the folder follows the platform's rules.</summary>
public sealed class WorldFilesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Each name needs its case in the switch below. Without one the bytes would go back unchanged,
    /// the cache would still be readable, and the check that TryRead gives null would fail.
    /// </summary>
    public static TheoryData<string> Damage => ["flipped byte", "cut short", "empty", "other file", "former version"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_not_read_and_the_next_load_builds_and_rewrites_it(string damage)
    {
        using var topology = new FixtureTopology();
        topology.Feature("Isle", [[topology.Box(10, 10, 14, 13)]]).Write();
        var first = WorldFiles.Load(topology.Path, temp.Path);
        string path = Assert.Single(Directory.GetFiles(temp.Path));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // One bit changes in the middle and the length stays right, so the size of the file
            // cannot give the damage away.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; break;
            // The file ends with a 32-byte hash, so cutting 100 bytes takes the hash and the 68
            // bytes before it.
            case "cut short": bytes = bytes[..(bytes.Length - 100)]; break;
            case "empty": bytes = []; break;
            case "other file": bytes = System.Text.Encoding.UTF8.GetBytes("not a cache at all, but long enough to be read as one......"); break;
            case "former version":
                // A sound file of version 2 ("MDWORLD2"), which had no flag for land without a state: never read as this version.
                Assert.Equal("MDWORLD3", System.Text.Encoding.ASCII.GetString(bytes, 0, 8));
                bytes[7] = (byte)'2';
                // The hash covers everything before its own 32 bytes. It is made anew after the
                // version digit changes, so it matches, and the file can only be refused for its
                // version.
                System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32)).CopyTo(bytes, bytes.Length - 32);
                break;
        }

        File.WriteAllBytes(path, bytes);

        Assert.Null(WorldFiles.TryRead(path));
        var again = WorldFiles.Load(topology.Path, temp.Path);
        Assert.Equal(first.Countries.Single().TriangleCount, again.Countries.Single().TriangleCount);
        // The file was unreadable before the second Load, so being readable now shows that Load
        // wrote it again and did not merely build the world in memory.
        Assert.NotNull(WorldFiles.TryRead(path));
    }

    [Fact]
    public void Another_outline_file_gets_its_own_cache_in_place_of_the_old_one()
    {
        using var one = new FixtureTopology();
        one.Feature("Isle", [[one.Box(10, 10, 14, 13)]]).Write();
        using var two = new FixtureTopology();
        two.Feature("Isle", [[two.Box(10, 10, 15, 13)]]).Write();

        var a = WorldFiles.Load(one.Path, temp.Path);
        string first = Assert.Single(Directory.GetFiles(temp.Path));
        var b = WorldFiles.Load(two.Path, temp.Path);

        // The new file's cache replaces the old one, and is what the next load reads.
        string second = Assert.Single(Directory.GetFiles(temp.Path));
        Assert.NotEqual(first, second);
        Assert.NotEqual(a.Countries.Single().AreaKm2, b.Countries.Single().AreaKm2);
        // The two boxes differ in one edge, so the area tells which outline a world came from. The
        // first outline's area here would mean that a stale cache had been read.
        Assert.Equal(b.Countries.Single().AreaKm2, WorldFiles.Load(two.Path, temp.Path).Countries.Single().AreaKm2);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_still_gives_the_world()
    {
        using var topology = new FixtureTopology();
        topology.Feature("Isle", [[topology.Box(10, 10, 14, 13)]]).Write();
        string blocker = Path.Combine(temp.Path, "in-the-way");
        File.WriteAllText(blocker, "a file where the cache folder should go");

        // The parent of the wanted folder is a file, so creating the folder must fail. Load still
        // has to return the world it built, while TryWrite below reports the same failure as false
        // instead of throwing.
        var world = WorldFiles.Load(topology.Path, Path.Combine(blocker, "meridian"));

        Assert.Single(world.Countries);
        Assert.False(WorldFiles.TryWrite(Path.Combine(blocker, "meridian", "world.bin"), world));
    }

    /// <summary>
    /// Null loads without a cache folder and "cache" with one; the error must be the same either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("cache")]
    public void A_missing_outline_file_gives_a_geography_error_naming_the_file(string? cache)
    {
        string path = temp.Join("missing", "countries-50m.json");

        var error = Assert.Throws<GeographyDataException>(() => WorldFiles.Load(path, cache == null ? null : Path.Combine(temp.Path, cache)));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // The folder "missing" does not exist either, which is why the cause is
        // DirectoryNotFoundException and not FileNotFoundException.
        Assert.IsType<DirectoryNotFoundException>(error.InnerException);
    }

    [Theory]
    [InlineData("/tmp/xdg", "/tmp/xdg/meridian")]
    [InlineData("", null)]
    [InlineData("relative/path", null)]
    public void The_cache_folder_follows_XDG_CACHE_HOME_when_it_is_an_absolute_path(string xdg, string? expected)
    {
        const string home = "/home/player";
        var env = new HostEnvironment(name => name switch { "XDG_CACHE_HOME" => xdg, "HOME" => home, _ => null }, IsLinux: true, "");

        // A null expectation stands for the fallback under HOME: an empty or relative
        // XDG_CACHE_HOME is passed over, giving /home/player/.cache/meridian.
        Assert.Equal(expected ?? Path.Combine(home, ".cache", "meridian"), CacheFolder.Resolve(env));
    }
}
