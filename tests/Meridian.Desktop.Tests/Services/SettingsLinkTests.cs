/*
 * Covers how settings live beyond one run, and where a remembered window may open. The settings
 * tests load a SettingsFile, attach a SettingsLink to a GameSettings and only then call Change,
 * because it is a change made after Attach that must reach the callbacks and the disk. What was
 * stored is judged by the file itself, in the test's own folder. The placement tests are
 * arithmetic on rectangles and need no file.
 */
using Meridian.Desktop.Cli;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;

namespace Meridian.Desktop.Tests.Services;

public sealed class SettingsLinkTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private string FilePath => temp.Join(SettingsFile.FileName);

    [Fact]
    public void The_command_lines_overrides_last_one_run_and_only_what_the_player_changes_is_stored()
    {
        File.WriteAllText(FilePath, """{ "theme": "standard", "language": "de", "volume": 60 }""");
        var file = SettingsFile.Load(FilePath, new PlayerSettings());
        // Theme and language differ from the file's values, so the last check can tell a stored
        // value from one that held for this run alone. Volume has no override, so the file's 60
        // must come through.
        var options = new HostOptions { DataDirectory = "/d", Theme = Themes.ColourBlindName, Language = "fr", Mute = true };
        var run = DesktopHost.ForThisRun(file.Player, options);
        Assert.Equal((Themes.ColourBlindName, "fr", 60, true), (run.Theme, run.Language, run.Volume, run.Muted));

        var settings = new GameSettings(run);
        var link = new SettingsLink(file, saves: true, new ListLog());
        // Null and -1 stand for "not called yet": neither is a value the changes below would send.
        bool? fullscreen = null;
        float loudness = -1;
        link.SetFullscreen = on => fullscreen = on;
        link.SetLoudness = l => loudness = l;
        link.Attach(settings);
        var runtime = new Runtime();

        settings.Change(settings.Current with { Volume = 30, Muted = false }, runtime);
        settings.Change(settings.Current with { Fullscreen = true }, runtime);

        Assert.True(fullscreen);
        // A volume of 30 out of 100 reaches the callback as the fraction 0.3.
        Assert.Equal(0.3f, loudness);
        var stored = SettingsFile.Load(FilePath, new PlayerSettings()).Player;
        Assert.Equal((Themes.StandardName, "de", 30, false, true), (stored.Theme, stored.Language, stored.Volume, stored.Muted, stored.Fullscreen));
    }

    [Fact]
    public void A_run_that_saves_no_settings_leaves_the_file_alone_and_a_failed_save_is_logged()
    {
        var file = SettingsFile.Load(FilePath, new PlayerSettings());
        var settings = new GameSettings();
        new SettingsLink(file, saves: false, new ListLog()).Attach(settings);
        settings.Change(settings.Current with { Volume = 10 }, new Runtime());
        Assert.False(File.Exists(FilePath));

        // The settings folder is a file: the save fails, and play goes on.
        File.WriteAllText(temp.Join("blocked"), "");
        var log = new ListLog();
        // A path below a plain file can be neither read nor created, so the load has to fall back
        // on the defaults and the save has to fail.
        var blocked = new SettingsLink(SettingsFile.Load(temp.Join("blocked", SettingsFile.FileName), new PlayerSettings()), saves: true, log);
        var other = new GameSettings();
        blocked.Attach(other);
        other.Change(other.Current with { Volume = 10 }, new Runtime());
        Assert.Single(log.Lines, l => l.StartsWith("warning: The settings could not be saved", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(100, 100, true)]     // well inside the first monitor
    [InlineData(1900, 50, true)]     // on the second monitor, to the right
    [InlineData(1870, 50, true)]     // across the two
    [InlineData(-1200, 100, false)]  // where a monitor used to be, on the left
    [InlineData(100, 1070, false)]   // its title bar below the bottom edge
    [InlineData(-1100, 100, true)]   // mostly off the left edge, a corner of its top still on the screen
    [InlineData(100, -40, false)]    // its title bar above the top
    public void A_remembered_place_is_used_only_when_the_window_can_still_be_reached(int x, int y, bool reachable)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)];

        // Monitors are left, top, width, height. At x = -1100 the 1280 wide window still shows 180
        // pixels of its top edge, which is enough; at x = -1200 only 80 remain, which is not.
        Assert.Equal(reachable, WindowPlacement.Reachable(new WindowPlace(x, y, 1280, 720), monitors));
    }

    [Fact]
    public void A_window_off_every_monitor_is_centred_on_the_first()
    {
        Assert.Equal((320, 180), WindowPlacement.Centre((0, 0, 1920, 1080), 1280, 720));
        // The monitor's own corner is added: (2560 - 1280) / 2 = 640 to the right of 1920, and
        // (1440 - 720) / 2 = 360 down.
        Assert.Equal((1920 + 640, 360), WindowPlacement.Centre((1920, 0, 2560, 1440), 1280, 720));
    }
}
