/*
 * Starts the game under conditions that should stop it or make it recover, and checks that it
 * explains itself briefly and leaves the player's data alone. Most tests run the built program as
 * a child process on a fresh data folder, then read its exit code and output and look at what
 * exists on disk. Where the game must refuse to start, the data folder is often left uncreated on
 * purpose, so that its existence afterwards proves a write. The last test needs no process: it
 * drives the store and the notices in memory.
 */
using Meridian.Desktop.Input;
using Meridian.Desktop.Tests.Window;
using Meridian.Engine;
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>The built game against a second copy, a damaged progress file and damaged assets.</summary>
public class StartupRobustnessTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_without_touching_the_progress()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        // The test process itself plays the first copy by holding the lock, so the child meets a
        // real one. It is released only when the block ends, after the checks.
        Assert.True(InstanceLock.TryAcquire(data, out var held));
        using (held)
        {
            var (code, output) = GameProcess.Run(window: false, "--data-dir", data);
            Assert.Equal(DesktopHost.ExitAlreadyRunning, code);
            Assert.Contains("already running", output);
            // The second copy has to leave before it opens or creates any progress.
            Assert.False(File.Exists(Path.Join(data, DesktopHost.ProgressFileName)));
        }
    }

    /// <summary>
    /// The damage ranges from bytes with no structure to a sound database with an impossible value.
    /// The garbage comes from a formula (0, 138, 25, ...), so it is the same on each run. The
    /// truncated case has the proper 16-byte opening and ends after 20 bytes, well inside SQLite's
    /// 100-byte header. The negative counter opens without trouble and fails only when its value is
    /// judged.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "garbage", Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13] },
        { "a truncated database", [.. System.Text.Encoding.ASCII.GetBytes("SQLite format 3\0"), 0x10, 0x00, 1, 1] },
        { "a negative counter", Database("CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO progress VALUES ('Coins', -50)") },
    };

    /// <summary>The bytes of a database made by these statements.</summary>
    private static byte[] Database(string sql)
    {
        // The bytes are read into memory before the folder is disposed, so nothing on disk
        // outlives the call.
        using var temp = new TempFolder();
        string path = temp.Join("made.db");
        ProgressFile.Execute(path, sql);
        return File.ReadAllBytes(path);
    }

    [WindowTheory]
    [Slow]
    [MemberData(nameof(Damage))]
    public void A_damaged_progress_file_is_kept_under_a_new_name_and_the_game_starts_afresh(string kind, byte[] bytes)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        string progress = Path.Join(data, DesktopHost.ProgressFileName);
        File.WriteAllBytes(progress, bytes);

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--screenshot", temp.Join("shot.png"), "--frames", "3");

        Assert.True(code == 0, $"{kind}: exit code {code}: {output}");
        // Exactly one file is set aside and its bytes are untouched, so the player could still
        // recover it. A new progress file stands at the old path.
        var kept = Directory.GetFiles(data, "progress.corrupt-*.db");
        Assert.Single(kept);
        Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
        Assert.True(File.Exists(progress));
        Assert.Contains("damaged", File.ReadAllText(Path.Join(data, "meridian.log")));
    }

    [Theory]
    [Slow]
    [InlineData("assets/geography/countries-50m.json", "missing")]
    [InlineData("assets/geography/countries-50m.json", "damaged")]
    [InlineData("assets/fonts/DejaVuSans.ttf", "missing")]
    [InlineData("assets/fonts/DejaVuSans.ttf", "damaged")]
    [InlineData("assets/fonts/DejaVuSans.ttf", "cut in half")]
    public void A_missing_or_damaged_asset_is_named_and_the_data_folder_is_left_alone(string asset, string how)
    {
        using var temp = new TempFolder();
        string copy = temp.Join("game");
        // The whole program folder is copied and the copy is spoiled, because other tests run the
        // same build.
        Folders.Copy(Path.GetDirectoryName(GameProcess.Program)!, copy);
        string file = Path.Join(copy, asset);
        // Three kinds of damage: gone, cut, or replaced by text. The cut keeps the first half,
        // rounded down (1001 bytes leave 500), so the file still starts correctly and a look at
        // its opening bytes would not reveal the loss.
        if (how == "missing")
            File.Delete(file);
        else if (how == "cut in half")
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..(int)(new FileInfo(file).Length / 2)]);
        else
            File.WriteAllText(file, "{ this is not what it should be");
        string data = temp.Join("data");

        var (code, output) = GameProcess.RunProgram(Path.Join(copy, Path.GetFileName(GameProcess.Program)), window: false, "--data-dir", data);

        Assert.NotEqual(0, code);
        Assert.Contains(Path.GetFileName(asset), output);
        // One line after trimming means a plain message with no stack trace behind it.
        Assert.Single(output.Trim().Split('\n'));
        // The test never creates this folder, so if it exists the game made it.
        Assert.False(Directory.Exists(data), "nothing may be written to the data folder");
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "cannot be opened")]
    public void Without_a_display_the_game_says_so_instead_of_crashing(string? display, string said)
    {
        // A null value stands for a variable that is not set. `WAYLAND_DISPLAY` is cleared in both
        // cases, or the game could open its window on the desktop of whoever runs the tests.
        using var temp = new TempFolder();
        string data = temp.Join("data");
        var (code, output) = GameProcess.RunProgram(GameProcess.Program, window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains(said, output);
        Assert.False(File.Exists(Path.Join(data, DesktopHost.ProgressFileName)), "no window, no progress file");
    }

    /// <summary>
    /// The steps cover an unknown verb, a missing number, waits that parse as numbers but cannot be
    /// accepted (NaN, Infinity, 1e9) and names that do not exist. In `drag 60 0; click Nowhere` the
    /// first step is good, yet nothing is played: the script is checked as a whole before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "'jump 3'")]
    [InlineData("drag 10", "'drag 10'")]
    [InlineData("wait soon", "'wait soon'")]
    [InlineData("wait Infinity", "'wait Infinity'")]
    [InlineData("wait 1e9", "'wait 1e9'")]
    [InlineData("wait NaN", "'wait NaN'")]
    [InlineData("drag 60 0; click Nowhere", "'click Nowhere'")]
    [InlineData("tap Atlantis", "'tap Atlantis'")]
    public void A_script_step_the_game_does_not_know_is_named_and_nothing_is_written(string steps, string named)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        var (code, output) = GameProcess.Run(window: false, "--data-dir", data, "--script", steps);
        Assert.Equal(DesktopHost.ExitUsage, code);
        Assert.Contains(named, output);
        Assert.Single(output.Trim().Split('\n'));
        Assert.False(Directory.Exists(data));
    }

    [WindowFact]
    [Slow]
    public void A_script_step_that_cannot_be_played_when_its_turn_comes_is_named_in_one_line()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");

        // Replay is on the windows of a miss and of a time-up, and none is open at the menu.
        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--screenshot", temp.Join("shot.png"), "--script", "wait 0.5; click Replay");

        Assert.True(code == DesktopHost.ExitUsage, $"exit code {code}: {output}");
        // Other lines may be printed once the game is running, so only its own messages are
        // counted. The text `   at ` begins the lines of a .NET stack trace.
        var said = output.Split('\n').Where(l => l.StartsWith("meridian:", StringComparison.Ordinal)).ToList();
        Assert.Contains("the script step 'click Replay' could not be played", Assert.Single(said));
        Assert.DoesNotContain("   at ", output);
    }

    [Fact]
    public void The_banner_shows_while_progress_cannot_be_saved_and_goes_once_a_write_succeeds()
    {
        var inner = new MemoryKeyValueStore();
        var store = new ResilientStore(inner);
        var notices = new Notices();
        notices.FollowProgress(store);
        Assert.Null(notices.BannerKey);

        // From here each write fails as on a full disk. The store passes the error on to its
        // caller and also remembers it, which is what `FollowProgress` reads next.
        inner.FailSet = _ => new IOException("No space left on device");
        Assert.ThrowsAny<IOException>(() => store.SetInt("Coins", 10));
        notices.FollowProgress(store);
        Assert.Equal(Notices.NotSavingKey, notices.BannerKey);

        // The disk works again. A successful write clears the remembered error, and the value
        // saved is the later 15, not the 10 that failed.
        inner.FailSet = null;
        store.SetInt("Coins", 15);
        store.Save();
        notices.FollowProgress(store);
        Assert.Null(notices.BannerKey);
        Assert.Equal(15, inner.Saved["Coins"]);
    }
}
