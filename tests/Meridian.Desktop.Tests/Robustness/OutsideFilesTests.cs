/*
 * Exercises the host on real files in a throwaway folder, plus a few pure functions that take
 * text, paths and sizes from outside. The settings tests put something awkward at `SettingsPath`
 * (a huge file, a link, a blocked folder), load it with `Defaults`, then check both what the
 * loader reports and what is left on disk. The others feed command lines, terminal text, window
 * sizes or store errors straight to the class concerned. Unix modes and symbolic links are used
 * directly, which is why the class is marked as unsupported on Windows.
 */
using Meridian.Desktop.Cli;
using Meridian.Desktop.Input;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>What the host does with files, folders and text that come from outside: the settings file, the data folder's path, the terminal.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutsideFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share this folder,
    /// and `Dispose` clears it after each one.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Only the path is formed here; the folder does not exist until a test creates it, and one
    /// test puts a file in its place.
    /// </summary>
    private string Config => temp.Join("config");

    private string SettingsPath => System.IO.Path.Join(Config, SettingsFile.FileName);

    private static readonly PlayerSettings Defaults = new() { Language = "en" };

    [Fact]
    public void A_settings_file_over_a_megabyte_is_damaged_kept_aside_and_never_read_whole()
    {
        Directory.CreateDirectory(Config);
        // The file begins like good settings, so its size has to be what condemns it, not its
        // first bytes. The stream must be closed before the load.
        using (var huge = new FileStream(SettingsPath, FileMode.CreateNew))
        {
            huge.Write("{\"theme\": \"colour-blind\""u8);
            huge.SetLength(1L << 30); // a gigabyte, sparse: reading it whole would take the game's memory
        }
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The budget below is 16 << 20, or 16,777,216 bytes, against a file of 1,073,741,824.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var file = SettingsFile.Load(SettingsPath, Defaults);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20);
        Assert.Contains("larger than 1 MB", file.Problem, StringComparison.Ordinal);
        Assert.Equal(Defaults, file.Player);
        // Keeping the damaged file moves it away, so a name comes back and the settings path is
        // free again.
        Assert.NotNull(file.KeepDamaged(new DateTime(2026, 12, 23, 20, 30, 0)));
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_saved_settings_file_keeps_its_mode_and_is_written_through_a_link_in_its_folder()
    {
        Directory.CreateDirectory(Config);
        string real = System.IO.Path.Join(Config, "mine.json");
        File.WriteAllText(real, "{}");
        File.SetUnixFileMode(real, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The target is relative, so it resolves against the link's own folder and stays inside
        // it.
        File.CreateSymbolicLink(SettingsPath, "mine.json");

        // Replacing the path by a plain rename would turn the link into an ordinary file; the new
        // text has to land in `mine.json`, with its owner-only mode intact.
        SettingsFile.Load(SettingsPath, Defaults).Save(Defaults with { Volume = 3 }, null);

        Assert.Equal("mine.json", new FileInfo(SettingsPath).LinkTarget); // still a link
        Assert.Contains("\"volume\": 3", File.ReadAllText(real), StringComparison.Ordinal);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(real));
    }

    [Fact]
    public void A_link_that_leads_out_of_the_settings_folder_is_not_written_through_and_a_dangling_one_is_no_damage()
    {
        Directory.CreateDirectory(Config);
        string outside = temp.Join("elsewhere.json");
        File.WriteAllText(outside, "{}");
        File.CreateSymbolicLink(SettingsPath, outside);
        Assert.Throws<IOException>(() => SettingsFile.Load(SettingsPath, Defaults).Save(Defaults with { Volume = 3 }, null));
        Assert.Equal("{}", File.ReadAllText(outside));

        // Deleting a link removes the link itself and leaves the file it points to.
        File.Delete(SettingsPath);
        File.CreateSymbolicLink(SettingsPath, "gone.json");
        var dangling = SettingsFile.Load(SettingsPath, Defaults);
        Assert.Null(dangling.Problem);
        // Nothing was damaged, so there is nothing to keep: null comes back and the dangling link
        // stays where it was.
        Assert.Null(dangling.KeepDamaged(DateTime.Now));
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);
    }

    [Fact]
    public void A_settings_save_that_fails_is_said_once_on_screen()
    {
        // A plain file holds the folder's name, so the settings folder cannot be created and each
        // save fails.
        File.WriteAllText(temp.Join("config"), "a file where the folder should be");
        var file = SettingsFile.Load(SettingsPath, Defaults);
        var notices = new Notices();
        var link = new SettingsLink(file, saves: true, new ListLog()) { SaveFailed = notices.ShowSettingsNotSaved };
        var settings = new GameSettings(Defaults);
        link.Attach(settings);

        var runtime = new Runtime();
        // Both changes reach the file through the attached link and both fail. A single confirm
        // must then close the window; a second one queued by the second change would still be
        // open.
        settings.Change(Defaults with { Volume = 20 }, runtime);
        settings.Change(Defaults with { Volume = 40 }, runtime);

        Assert.Equal(Notices.SettingsNotSavedTextKey, notices.WindowTextKey);
        Assert.Equal([SettingsPath], notices.WindowArgs);
        notices.Update(default, false, false, confirm: true, new(1280, 720), 1);
        Assert.False(notices.IsWindowOpen); // one window, not one a change
    }

    [Fact]
    public void A_data_folder_whose_path_is_too_long_for_SQLite_is_refused_with_the_reason()
    {
        // Each name is below the usual limit of 255 for one file name, so only the whole path is
        // too long: the names alone make 520 characters.
        string deep = temp.Join(new string('d', 200), new string('e', 200), new string('f', 120));
        Assert.Contains("too long", DataFolder.Prepare(deep, out _), StringComparison.Ordinal);
        // The refusal comes before anything is created, so no part-made folder stays behind.
        Assert.False(Directory.Exists(deep));
        Assert.Null(DataFolder.Prepare(temp.Join("short"), out _));
    }

    [Theory]
    [InlineData("relative/home", null)]
    [InlineData("/home/ana", "/home/ana/.local/share/meridian")]
    public void A_relative_home_is_ignored(string home, string? expected)
    {
        // `HOME` is the one variable this environment answers for. A relative value would make the
        // data folder depend on the directory the game was started from.
        var env = new HostEnvironment(n => n == "HOME" ? home : null, true, "");
        var result = CommandLine.Parse([], env);
        Assert.Equal(expected, result.Options?.DataDirectory);
    }

    [Fact]
    public void The_export_needs_no_settings_folder()
    {
        var env = new HostEnvironment(_ => null, true, "");
        var result = CommandLine.Parse(["--data-dir", temp.Path, "--export-history", temp.Join("h.csv")], env);
        Assert.Null(result.Error);
        Assert.Equal(temp.Join("h.csv"), result.Options!.ExportHistory);
    }

    /// <summary>
    /// Control characters become `\x` and two hex digits, so ESC (27) turns into `\x1B`, and CR LF
    /// gives two escapes. The ü is not a control character and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("click \u001b[31mred", "click \\x1B[31mred")]
    [InlineData("wait\r\n5\u0007", "wait\\x0D\\x0A5\\x07")]
    [InlineData("click Menü", "click Menü")]
    public void Text_from_a_script_reaches_the_terminal_with_its_control_characters_escaped(string raw, string shown) =>
        Assert.Equal(shown, TerminalText.Escaped(raw));

    [Fact]
    public void An_error_after_the_log_was_closed_still_writes_its_details_into_the_log()
    {
        string path = temp.Join(FileLog.FileName);
        var log = new FileLog(path, TimeProvider.System, problems: System.IO.TextWriter.Null);
        // Closed before the report, so the details have to get into a log that no longer has its
        // writer open.
        log.Dispose();
        var terminal = new StringWriter();
        var lastResort = new LastResort(terminal) { Log = log };

        lastResort.Report(new InvalidOperationException("boom"));

        Assert.Contains("InvalidOperationException: boom", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains($"details in {path}", terminal.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("closed", terminal.ToString(), StringComparison.Ordinal);
    }

    public static TheoryData<WindowPlace, int, int> RememberedSizes => new()
    {
        { new WindowPlace(0, 0, 3840, 2160), 1216, 684 },
        { new WindowPlace(10, 10, 1_000_000_000, 1_000_000_000), 1216, 684 },
        { new WindowPlace(1400, 100, 2000, 1000), 1824, 1000 }, // on the second, larger monitor
        { new WindowPlace(0, 0, 800, 600), 800, 600 },
    };

    [Theory]
    [MemberData(nameof(RememberedSizes))]
    public void A_remembered_window_is_limited_to_the_work_area_of_its_monitor(WindowPlace place, int width, int height)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1280, 720), (1280, 0, 1920, 1080)];
        // Monitors are x, y, width and height, and a window gets at most 95 percent of its own:
        // 1280 × 0.95 = 1216 and 720 × 0.95 = 684. The place at x = 1400 lies on the second
        // monitor, where 1920 × 0.95 = 1824 cuts the width, while a height of 1000 is under 1026
        // and stays.
        Assert.Equal((width, height), WindowPlacement.FitSize(place, monitors, CommandLine.MinWidth, CommandLine.MinHeight));
    }

    [Fact]
    public void A_newer_builds_progress_has_its_own_banner()
    {
        var notices = new Notices();
        var newer = new ProgressFileException("/p/progress.db", "was made by a newer Meridian", ProgressFileProblem.Newer);
        // The banner depends on the kind of error the store was opened with: `Newer` has its own
        // text, and a plain `IOException` gets the general one. Following another store replaces
        // the earlier banner.
        notices.FollowProgress(new ResilientStore(new MemoryKeyValueStore(), newer));
        Assert.Equal(Notices.NewerKey, notices.BannerKey);
        notices.FollowProgress(new ResilientStore(new MemoryKeyValueStore(), new IOException("read-only")));
        Assert.Equal(Notices.NotSavingKey, notices.BannerKey);
        Assert.StartsWith("Made by a newer Meridian", GameTexts.English[Notices.NewerKey], StringComparison.Ordinal);
    }
}
