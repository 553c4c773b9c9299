/*
 * Takes the settings file through its whole life: missing, saved, reloaded, partly unknown,
 * damaged and set aside. `Given` writes raw text and `Stored` reads raw JSON, both bypassing
 * `SettingsFile`, so the tests can see keys that the class itself would not report. Two kinds of
 * trouble are kept apart: `Problem` condemns the whole file and blocks saving until `KeepDamaged`
 * has moved it, while `Notes` lists single values that were replaced by defaults.
 */
using System.Text.Json.Nodes;
using Meridian.Desktop.Services;
using Meridian.Game;

namespace Meridian.Desktop.Tests.Services;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// A fixed time, because it becomes part of the damaged file's new name: 20261223-203000.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 20, 30, 0);
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The `meridian` folder is not there at first, so a save on a new machine has to create it.
    /// </summary>
    private string FilePath => temp.Join("meridian", SettingsFile.FileName);

    private static readonly PlayerSettings Defaults = new() { Language = "de" };

    private void Given(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, text);
    }

    private JsonObject Stored() => JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();

    [Fact]
    public void Settings_and_the_window_come_back_as_they_were_saved_with_no_temporary_file_left()
    {
        var first = SettingsFile.Load(FilePath, Defaults);
        Assert.Equal(Defaults, first.Player);
        // Loading a missing file gives the defaults and writes nothing; only a save creates the
        // file.
        Assert.False(File.Exists(FilePath));

        var chosen = new PlayerSettings { Theme = Themes.ColourBlindName, Language = "uk", Volume = 30, Muted = true, Fullscreen = true, Kind = Meridian.Game.Kinds.QuestionKind.Capital };
        // The negative x is deliberate: a monitor to the left of the main one has such
        // coordinates, and they must come back unchanged.
        first.Save(chosen, new WindowPlace(-40, 25, 1600, 900));

        var again = SettingsFile.Load(FilePath, Defaults);
        Assert.Null(again.Problem);
        Assert.Equal(chosen, again.Player);
        Assert.Equal(new WindowPlace(-40, 25, 1600, 900), again.Window);
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_setting_the_player_did_not_change_is_not_written_so_the_language_keeps_following_the_locale()
    {
        // Only the volume differs from the defaults given to `Load`, so only that is stored. With
        // no language on file, a later start with `fr` as its default gets `fr`, not the earlier
        // `de`.
        SettingsFile.Load(FilePath, Defaults).Save(Defaults with { Volume = 50 }, null);

        var stored = Stored();
        Assert.Equal(50, (int)stored["volume"]!);
        Assert.False(stored.ContainsKey("language"));
        Assert.Equal("fr", SettingsFile.Load(FilePath, Defaults with { Language = "fr" }).Player.Language);
    }

    [Fact]
    public void Keys_and_values_of_a_newer_version_are_kept_as_they_are()
    {
        Given("""
            {
              "theme": "high-contrast",
              "volume": 70,
              "subtitles": { "size": "large" },
              "window": { "x": 10, "y": 20, "width": 1280, "height": 720, "monitor": 2 }
            }
            """);

        var file = SettingsFile.Load(FilePath, Defaults);
        // An unknown theme is played as the standard one and noted, but the file keeps its own
        // word.
        Assert.Equal(Themes.StandardName, file.Player.Theme);
        Assert.Contains(file.Notes, n => n.Contains("high-contrast", StringComparison.Ordinal));
        // The theme is passed back as it was loaded, so it counts as unchanged and `high-contrast`
        // survives. The window is merged key by key: the width goes from 1280 to 1000 while
        // `monitor` stays 2.
        file.Save(file.Player with { Volume = 20 }, new WindowPlace(5, 6, 1000, 700));

        var stored = Stored();
        Assert.Equal("high-contrast", (string)stored["theme"]!);
        Assert.Equal(20, (int)stored["volume"]!);
        Assert.Equal("large", (string)stored["subtitles"]!["size"]!);
        Assert.Equal(2, (int)stored["window"]!["monitor"]!);
        Assert.Equal(1000, (int)stored["window"]!["width"]!);
    }

    [Theory]
    [InlineData("{ \"theme\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"standard\"")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_gives_the_defaults_a_reason_and_is_kept_before_anything_is_written(string damaged)
    {
        Given(damaged);

        var file = SettingsFile.Load(FilePath, Defaults);
        Assert.Equal(Defaults, file.Player);
        Assert.NotNull(file.Problem);
        // Saving now would destroy the only copy of the player's text, so it is refused until that
        // copy has been set aside.
        Assert.Throws<IOException>(() => file.Save(Defaults with { Volume = 10 }, null));
        Assert.Equal(damaged, File.ReadAllText(FilePath));

        string kept = file.KeepDamaged(Now)!;
        Assert.Equal(temp.Join("meridian", "settings.damaged-20261223-203000.json"), kept);
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The same object may save again once the damaged file has been moved; no new load is
        // needed.
        file.Save(Defaults with { Volume = 10 }, null);
        Assert.Equal(10, SettingsFile.Load(FilePath, Defaults).Player.Volume);
    }

    /// <summary>
    /// Each text is valid JSON with one bad value: out of range, of the wrong type, not a whole
    /// number (12.5) or not a known name. A width of 0 spoils the whole window entry, so `Window`
    /// is null.
    /// </summary>
    [Theory]
    [InlineData("""{ "volume": 140 }""")]
    [InlineData("""{ "volume": "loud" }""")]
    [InlineData("""{ "volume": 12.5 }""")]
    [InlineData("""{ "muted": "yes" }""")]
    [InlineData("""{ "language": "xx" }""")]
    [InlineData("""{ "kind": "outline" }""")]
    [InlineData("""{ "kind": 2 }""")]
    [InlineData("""{ "window": { "x": 1, "y": 2, "width": 0, "height": 10 } }""")]
    public void A_value_out_of_range_is_read_as_the_default_and_noted(string text)
    {
        Given(text);

        var file = SettingsFile.Load(FilePath, Defaults);
        // The file as a whole is sound, so there is no problem to report, just one note for the
        // one value.
        Assert.Null(file.Problem);
        Assert.Equal(Defaults, file.Player);
        Assert.Null(file.Window);
        Assert.Single(file.Notes);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole()
    {
        Given("""{ "volume": 40 }""");
        var file = SettingsFile.Load(FilePath, Defaults);
        // A folder where the temporary file would go: the write fails before the rename.
        Directory.CreateDirectory(temp.Join("meridian", $".{SettingsFile.FileName}.{Environment.ProcessId}.tmp"));

        // Any exception type will do here; what counts is that the old text is still complete.
        Assert.ThrowsAny<Exception>(() => file.Save(Defaults with { Volume = 90 }, null));
        Assert.Equal("""{ "volume": 40 }""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_named_pipe_where_the_file_should_be_is_read_as_damaged_at_once_and_never_waited_on()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // C# has no octal literals, so the mode is parsed from base 8: 600 is 384, which lets the
        // owner read and write. `mkfifo` returns 0 on success.
        Assert.Equal(0, MakeFifo(FilePath, Convert.ToInt32("600", 8)));

        // An ordinary open for reading would wait here for a writer that never comes.
        var file = SettingsFile.Load(FilePath, Defaults);

        Assert.Equal(Defaults, file.Player);
        Assert.Contains("named pipe", file.Problem);
        // A pipe can be set aside like any damaged file, which frees the path for a regular one at
        // the next save.
        Assert.NotNull(file.KeepDamaged(Now));
        file.Save(Defaults with { Volume = 10 }, null);
        Assert.Equal(10, SettingsFile.Load(FilePath, Defaults).Player.Volume);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);
}
