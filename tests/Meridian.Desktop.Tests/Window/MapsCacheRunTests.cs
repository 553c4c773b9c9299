/*
 * Starts the built game with XDG_CACHE_HOME set to a temp folder, then checks the exit code, the
 * output and the cache files left behind. Bench runs a short benchmark to its end and Caches lists
 * what is there afterwards. Where a test starts the game more than once, the runs share the cache
 * home but each has its own data folder, so the globe's faces carry over and the progress does
 * not.
 */
using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Window;

/// <summary>
/// The globe's faces kept in the cache folder, as the game uses them: a first start writes them, a later one draws its
/// first frame with them, and a damaged file, a folder that takes none and two games at once never stop a start.
/// </summary>
public sealed class MapsCacheRunTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>The game's faces as the cache holds them: the far level, then the close one.</summary>
    private static readonly MapsCache.Level[] Levels = [new(512, 514), new(1024, 1026)];

    /// <summary>
    /// The home is a full path, while data is only a name inside the temp folder. The script option
    /// is left out altogether when no script is given.
    /// </summary>
    private (int Code, string Output) Bench(string home, string data, string? script = null) =>
        GameProcess.RunProgram(GameProcess.Program, true, new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = home },
            ["--bench-frames", "12", "--data-dir", temp.Join(data), "--no-analytics", .. script == null ? Array.Empty<string>() : ["--script", script]]);

    /// <summary>Zoomed in as far as the game goes, where the close faces are read.</summary>
    private const string Zoomed = "drag 60 0; wait 0.5; click World; wait 5; look Belgium; zoom 30; wait 1";

    /// <summary>
    /// The pattern leaves the ending open, so a half-written file under another ending would be
    /// listed too and break the checks for a single file.
    /// </summary>
    private static string[] Caches(string home) => Directory.GetFiles(Path.Join(home, "meridian"), "maps-*");

    [WindowFact]
    public void A_first_start_writes_the_faces_and_the_next_draws_its_first_frame_with_the_globe()
    {
        string home = temp.Join("cache");
        var (code, output) = Bench(home, "first");
        Assert.True(code == 0, output);
        string file = Assert.Single(Caches(home));
        Assert.EndsWith(".bin", file);
        // The expected size is worked out from Levels, which must therefore agree with the faces
        // the game really draws.
        Assert.Equal(MapsCache.FileBytes(Levels), new FileInfo(file).Length);

        (code, output) = Bench(home, "second");
        Assert.True(code == 0, output);
        // The leading space matters: without it "10 frames drawn without the globe" would match as
        // well.
        Assert.Contains(" 0 frames drawn without the globe", output);
        Assert.Equal([file], Caches(home));
    }

    [WindowTheory]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("a far face's byte")]
    [InlineData("a close face's byte")]
    public void A_damaged_or_short_cache_is_built_again_without_a_word_and_the_game_starts(string damage)
    {
        string home = temp.Join("cache");
        Assert.Equal(0, Bench(home, "first").Code);
        string file = Assert.Single(Caches(home));
        var whole = File.ReadAllBytes(file);
        // The far faces follow the header and the close ones come last. So 1000 bytes past a
        // header for two levels lies in a far face, and 1000 bytes before the end in a close one.
        var bytes = damage switch
        {
            "cut short" => whole[..(whole.Length / 3)],
            "empty" => [],
            "a far face's byte" => Flip(whole, MapsCache.HeaderBytes(2) + 1000),
            _ => Flip(whole, whole.Length - 1000),
        };
        File.WriteAllBytes(file, bytes);

        // The close faces are read only at a zoom that needs them.
        var (code, output) = Bench(home, "damaged", damage.Contains("close") ? Zoomed : null);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("meridian:", output);
        // The rebuilt file must equal the first one byte for byte, which also requires that
        // drawing the faces twice gives the same result.
        Assert.Equal(whole, File.ReadAllBytes(Assert.Single(Caches(home))));

        (code, output) = Bench(home, "after");
        Assert.True(code == 0, output);
        Assert.Contains(" 0 frames drawn without the globe", output);

        static byte[] Flip(byte[] b, int at)
        {
            // A copy is changed because the undamaged bytes are needed later to compare with the
            // rebuilt file.
            var copy = (byte[])b.Clone();
            copy[at] ^= 0x20;
            return copy;
        }
    }

    [WindowFact]
    public void A_cache_folder_that_cannot_be_made_still_plays()
    {
        string home = temp.Join("cache");
        Directory.CreateDirectory(home);
        // A plain file takes the name of the game's cache folder, so the folder cannot be created.
        // The last check makes sure that the game did not delete or overwrite it to make room.
        File.WriteAllText(Path.Join(home, "meridian"), "a file where the cache folder would go");

        var (code, output) = GameProcess.RunProgram(GameProcess.Program, true, new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = home },
            "--screenshot", temp.Join("shot.png"), "--frames", "2", "--data-dir", temp.Join("data"), "--script", "drag 60 0; wait 0.5; click World; wait 5");

        Assert.True(code == 0, output);
        Assert.DoesNotContain("meridian:", output);
        Assert.True(File.Exists(temp.Join("shot.png")));
        Assert.Equal("a file where the cache folder would go", File.ReadAllText(Path.Join(home, "meridian")));
    }

    [WindowFact]
    public void Two_games_starting_at_once_on_an_empty_cache_both_play_and_leave_one_whole_cache()
    {
        string home = temp.Join("cache");
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = home };
        using (var one = GameProcess.Start(env, "--bench-frames", "40", "--data-dir", temp.Join("one"), "--no-analytics"))
        using (var two = GameProcess.Start(env, "--bench-frames", "40", "--data-dir", temp.Join("two"), "--no-analytics"))
        {
            // Both games are already running before the first wait, so their starts overlap on the
            // empty cache.
            Assert.True(one.WaitForExit(TimeSpan.FromMinutes(2)) == 0, one.Output);
            Assert.True(two.WaitForExit(TimeSpan.FromMinutes(2)) == 0, two.Output);
        }
        // A single file ending in .bin means that neither game left a second cache or an
        // unfinished one.
        string file = Assert.Single(Caches(home));
        Assert.EndsWith(".bin", file);
        Assert.Equal(MapsCache.FileBytes(Levels), new FileInfo(file).Length);

        // The right size does not prove sound content, so a third start has to draw from the file.
        var (code, output) = Bench(home, "third");
        Assert.True(code == 0, output);
        Assert.Contains(" 0 frames drawn without the globe", output);
    }
}
