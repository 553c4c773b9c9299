/*
 * Prepares a settings or progress file in a temporary folder, runs the built game on it and checks
 * what comes out. The window tests take the size from the header of the saved PNG, since the
 * picture has the size of the window that drew it. The reset test drives the settings panel by
 * script and then opens both progress files. In each test the input files must be written before
 * the game starts.
 */
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Window;

/// <summary>
/// The built game with its settings: the window opens at the size it was left at unless the command line gives one,
/// and a reset of progress from the settings panel keeps the old file and plays on.
/// </summary>
[Slow]
public class SettingsRunTests
{
    [WindowTheory]
    [InlineData(null, 1000, 600)]
    [InlineData("900x640", 900, 640)]
    public void The_first_picture_has_the_remembered_size_unless_the_command_line_gives_one(string? size, int width, int height)
    {
        using var temp = new TempFolder();
        string config = temp.Join("config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Join(config, "settings.json"), """{ "window": { "x": 10, "y": 20, "width": 1000, "height": 600 } }""");
        string shot = temp.Join("shot.png");
        // Without a size the array is empty, and spreading it below adds no argument, so the
        // remembered size decides.
        string[] sized = size == null ? [] : ["--size", size];

        var (code, output) = GameProcess.Run(window: true, ["--data-dir", temp.Join("data"), "--config-dir", config,
            "--screenshot", shot, "--frames", "2", "--no-analytics", .. sized]);

        Assert.True(code == 0, $"exit code {code}: {output}");
        // A PNG starts with 8 signature bytes, then the 4-byte length and 4-byte type of its
        // header chunk. Width and height therefore sit at offsets 16 and 20, each as a big-endian
        // 32-bit number.
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        Assert.Equal((width, height), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..])));
    }

    [WindowFact]
    public void A_remembered_window_far_larger_than_the_screen_opens_within_it()
    {
        using var temp = new TempFolder();
        string config = temp.Join("config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Join(config, "settings.json"), """{ "window": { "x": 0, "y": 0, "width": 1000000000, "height": 1000000000 } }""");
        string shot = temp.Join("shot.png");

        var (code, output) = GameProcess.Run(window: true, ["--data-dir", temp.Join("data"), "--config-dir", config,
            "--screenshot", shot, "--frames", "2", "--no-analytics"]);

        Assert.True(code == 0, $"exit code {code}: {output}");
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        // The picture's own header is read, not the settings file, so the check sees the size the
        // window really got.
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        // Within the screen's work area, not at the largest side the game takes (16384).
        Assert.True(width < 8192 && height < 8192, $"the window opened at {width}x{height}");
    }

    [WindowFact]
    public void A_reset_from_the_settings_keeps_the_old_progress_beside_fresh_progress()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        // A balance other than zero lets the kept file be told apart from the fresh one.
        ProgressFile.Write(Path.Join(data, DesktopHost.ProgressFileName), ("Coins", 40));
        // The reset takes two clicks, the second on a confirmation, so both must be scripted for
        // anything to change.
        const string Play = "wait 0.5; click Settings Button; click Reset Progress; wait 0.6; click Confirm Reset; wait 0.5";

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--config-dir", temp.Join("config"),
            "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Play);

        Assert.True(code == 0, $"exit code {code}: {output}");
        // Exactly one kept file may exist; Single fails on none or several and returns the path.
        string kept = Assert.Single(Directory.GetFiles(data, "progress.reset-*.db"));
        // Each store is closed at the end of its block, before the temporary folder is cleaned up.
        using (var old = SqliteKeyValueStore.OpenReadOnly(kept))
            Assert.Equal(40, old.GetInt("Coins", 0));
        using (var fresh = SqliteKeyValueStore.OpenReadOnly(Path.Join(data, DesktopHost.ProgressFileName)))
            Assert.Equal(0, fresh.GetInt("Coins", 0));
        Assert.Contains("Progress reset at the player's request", File.ReadAllText(Path.Join(data, Meridian.Desktop.Services.FileLog.FileName)));
    }
}
