using Meridian.Storage;
using Microsoft.Data.Sqlite;

namespace Meridian.Desktop.Tests.Window;

/// <summary>The built game's settings panel driving the host: a reset of progress keeps the old file and plays on.</summary>
public class SettingsRunTests
{
    [WindowFact]
    public void A_reset_from_the_settings_keeps_the_old_progress_beside_fresh_progress()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        using (var store = SqliteKeyValueStore.Open(Path.Join(data, DesktopHost.ProgressFileName)))
        {
            store.SetInt("Coins", 40);
            store.Save();
        }
        SqliteConnection.ClearAllPools();
        const string Play = "wait 0.5; click Settings Button; click Reset Progress; click Confirm Reset; wait 0.5";

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--config-dir", temp.Join("config"),
            "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Play);

        Assert.True(code == 0, $"exit code {code}: {output}");
        string kept = Assert.Single(Directory.GetFiles(data, "progress.reset-*.db"));
        using (var old = SqliteKeyValueStore.OpenReadOnly(kept))
            Assert.Equal(40, old.GetInt("Coins", 0));
        using (var fresh = SqliteKeyValueStore.OpenReadOnly(Path.Join(data, DesktopHost.ProgressFileName)))
            Assert.Equal(0, fresh.GetInt("Coins", 0));
        Assert.Contains("Progress reset at the player's request", File.ReadAllText(Path.Join(data, Meridian.Desktop.Services.FileLog.FileName)));
        SqliteConnection.ClearAllPools();
    }
}
