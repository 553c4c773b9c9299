/*
 * Checks how the desktop host turns its arguments into options, and how it readies its data
 * folder. The tests hand `CommandLine.Parse` an argument list and a made-up `HostEnvironment`, so
 * the folders it picks depend on the variables and platform flags given here, not on the machine.
 * The result carries either `Options`, or an `ExitCode` with text: 2 with `Error` for a refusal, 0
 * with `Output` for help and version. Many tests then look at the disk too, because reading the
 * options must leave nothing there. `DataFolder.Prepare` is tested apart, as the step that does
 * create the folder.
 */
using Meridian.Desktop.Cli;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Answers for two variables only, so `XDG_CONFIG_HOME` counts as unset in tests that use this.
    /// Passing null for a parameter stands for a variable that is not set.
    /// </summary>
    private static HostEnvironment Linux(string? xdg = "/home/ana/.data", string? home = "/home/ana") =>
        new(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null }, IsLinux: true, LocalApplicationData: "");

    [Fact]
    public void With_no_options_the_defaults_apply()
    {
        var result = CommandLine.Parse([], Linux());

        // `IsType` fails on null, so a refused command line stops the test here rather than at a
        // property below.
        var o = Assert.IsType<HostOptions>(result.Options);
        Assert.Equal("/home/ana/.data/meridian", o.DataDirectory);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Seed);
        // Joined with "or", so a single flag that is on by default makes this fail.
        Assert.False(o.Fullscreen || o.NoAnalytics || o.Verbose);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.BenchFrames);
    }

    [Fact]
    public void Every_option_is_read()
    {
        using var temp = new TempFolder();
        // `-42` begins with a dash yet must be read as the value of `--seed`. `--frames` is given
        // along with `--screenshot` because it is refused without it.
        var result = CommandLine.Parse(
            ["--data-dir", temp.Join("data"), "--seed", "-42", "--size", "1600x900", "--fullscreen", "--no-analytics", "--verbose",
             "--screenshot", temp.Join("shot.png"), "--frames", "12"], Linux());

        var o = Assert.IsType<HostOptions>(result.Options);
        Assert.Equal(temp.Join("data"), o.DataDirectory);
        Assert.Equal(-42, o.Seed);
        Assert.Equal((1600, 900), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.NoAnalytics && o.Verbose);
        Assert.Equal(temp.Join("shot.png"), o.ScreenshotPath);
        Assert.Equal(12, o.Frames);
        // Without `--frames`, a screenshot run takes the default count.
        Assert.Equal(HostOptions.DefaultScreenshotFrames, CommandLine.Parse(["--screenshot", temp.Join("a.png")], Linux()).Options!.Frames);
        // Parsed on its own, since `--bench-frames` together with `--screenshot` is an error.
        Assert.Equal(600, CommandLine.Parse(["--bench-frames", "600"], Linux()).Options!.BenchFrames);
    }

    /// <summary>
    /// The folder name under the base differs by platform: `meridian` on Linux, `Meridian`
    /// elsewhere. An empty, missing or relative `XDG_DATA_HOME` falls back to `HOME`, so
    /// `relative/data` with home `/h` gives `/h/.local/share/meridian`.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/h", true, "", "/x/data/meridian")]             // XDG_DATA_HOME wins
    [InlineData("relative/data", "/h", true, "", "/h/.local/share/meridian")] // a relative XDG value is ignored
    [InlineData("", "/h", true, "", "/h/.local/share/meridian")]
    [InlineData(null, "/h", true, "", "/h/.local/share/meridian")]
    [InlineData("/x/data", "/h", false, "/appdata", "/appdata/Meridian")]   // off Linux: the local application data folder
    public void The_default_data_folder_follows_the_platform(string? xdg, string? home, bool linux, string appData, string expected)
    {
        var env = new HostEnvironment(n => n == "XDG_DATA_HOME" ? xdg : n == "HOME" ? home : null, linux, appData);

        Assert.Equal(expected, CommandLine.Parse([], env).Options!.DataDirectory);
    }

    [Fact]
    public void A_data_folder_option_expands_the_home_folder_and_becomes_a_full_path()
    {
        // The `~` is replaced by `HOME` from the given environment, `/home/ana`, not by the home
        // folder of whoever runs the tests.
        Assert.Equal("/home/ana/games/m", CommandLine.Parse(["--data-dir", "~/games/m"], Linux()).Options!.DataDirectory);
        // Also covers the `--name=value` form. A relative path is resolved against the current
        // folder of the process, so the expected value has to be computed the same way.
        Assert.Equal(Path.GetFullPath("rel/m"), CommandLine.Parse(["--data-dir=rel/m"], Linux()).Options!.DataDirectory);
    }

    /// <summary>
    /// Each row holds the arguments and the text that the error must contain. `SHOT.png` is a
    /// marker that the test swaps for a path in its temp folder. Some rows are wrong only in
    /// combination: `--frames 10` is a valid number but has no `--screenshot` to go with, and
    /// `--bench-frames 10` clashes with one.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--seed", "abc"], "--seed" },
        { ["--seed"], "--seed" },
        { ["--seed", "99999999999"], "--seed" },
        { ["--size", "big"], "--size" },
        { ["--size", "1280x"], "--size" },
        { ["--size", "100x100"], "--size" },
        { ["--size", "20000x720"], "--size" },
        { ["--frames", "0"], "--frames" },
        { ["--screenshot", "SHOT.png", "--frames", "x"], "--frames" },
        { ["--frames", "10"], "--frames" },
        { ["--screenshot", "shot.jpg"], "--screenshot" },
        { ["--screenshot", "/no/such/folder/shot.png"], "--screenshot" },
        { ["--screenshot", "SHOT.png", "--bench-frames", "10"], "--bench-frames" },
        { ["--bench-frames", "-1"], "--bench-frames" },
        { ["--data-dir", ""], "--data-dir" },
        { ["--data-dir", "   "], "--data-dir" },
        { ["--fullscreen", "maybe"], "--fullscreen" },
        { ["--colour", "red"], "--colour" },
        { ["--theme", "pink"], "--theme" },
        { ["--theme"], "--theme" },
        { ["--lang", "xx"], "--lang" },
        { ["--lang", "FR"], "--lang" },
        { ["--mute", "yes"], "--mute" },
        { ["--config-dir", ""], "--config-dir" },
        { ["stray"], "stray" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_gives_one_line_naming_it_exit_code_2_and_nothing_on_disk(string[] args, string named)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        // The rows are made before the temp folder exists, so the real path can only be put in
        // here. `shot.jpg` does not contain the marker and stays as it is.
        var full = args.Select(a => a.Replace("SHOT.png", temp.Join("shot.png"))).ToArray();
        // Folders are appended unless the row tests that option itself. This also sharpens the
        // rows with a missing value: `--seed` becomes `--seed --data-dir <data>`, and the error
        // must still name `--seed` rather than take the next option for its value.
        string[] withFolder = full.Contains("--data-dir") ? full : [.. full, "--data-dir", data];
        withFolder = withFolder.Contains("--config-dir") ? withFolder : [.. withFolder, "--config-dir", temp.Join("config")];

        var result = CommandLine.Parse(withFolder, Linux());

        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.NotNull(result.Error);
        Assert.DoesNotContain('\n', result.Error);
        Assert.StartsWith("meridian: ", result.Error);
        Assert.Contains(named, result.Error);
        // Parsing only decides on the folders; a refused command line must not have created them.
        Assert.False(Directory.Exists(data));
        Assert.False(Directory.Exists(temp.Join("config")));
    }

    [Fact]
    public void Theme_language_and_mute_are_read_for_the_run_and_the_settings_folder_is_the_data_folders_twin()
    {
        var o = CommandLine.Parse(["--theme", "colour-blind", "--lang", "uk", "--mute", "--config-dir", "~/cfg"], Linux()).Options!;
        Assert.Equal(("colour-blind", "uk", true), (o.Theme, o.Language, o.Mute));
        Assert.Equal("/home/ana/cfg", o.ConfigDirectory);

        var plain = CommandLine.Parse([], Linux()).Options!;
        // Null means that no theme or language was asked for on the command line. `SizeGiven`
        // tells a size the player typed from the default 1280x720, which `Width` and `Height`
        // alone cannot do.
        Assert.Equal((null, null, false, false), (plain.Theme, plain.Language, plain.Mute, plain.SizeGiven));
        Assert.True(CommandLine.Parse(["--size", "800x600"], Linux()).Options!.SizeGiven);
    }

    /// <summary>
    /// Off Linux, `APPDATA` is used when it is set and the local application data folder when it is
    /// not: `/roaming` wins over `/local`, while a null leaves `/support`.
    /// </summary>
    [Theory]
    [InlineData("/x/cfg", "/h", true, null, "", "/x/cfg/meridian")]            // XDG_CONFIG_HOME wins
    [InlineData("cfg", "/h", true, null, "", "/h/.config/meridian")]            // a relative XDG value is ignored
    [InlineData(null, "/h", true, null, "", "/h/.config/meridian")]
    [InlineData(null, "/h", false, "/roaming", "/local", "/roaming/Meridian")] // Windows: the roaming application data
    [InlineData(null, "/h", false, null, "/support", "/support/Meridian")]     // macOS: the application support folder
    public void The_default_settings_folder_follows_the_platform(string? xdg, string? home, bool linux, string? appData, string local, string expected)
    {
        var env = new HostEnvironment(n => n switch { "XDG_CONFIG_HOME" => xdg, "HOME" => home, "APPDATA" => appData, _ => null }, linux, local);

        // The data folder is given outright, so that only the choice of the settings folder is
        // under test.
        Assert.Equal(expected, CommandLine.Parse(["--data-dir", "/d"], env).Options!.ConfigDirectory);
    }

    /// <summary>
    /// The values lie outside what 32 bits hold, and some outside 64 bits: 9223372036854775808 is
    /// one more than the largest `long`. They must still be recognised as numbers out of range, not
    /// reported as "not a whole number". A `--frames` of 0 gets the range message as well, since
    /// its range starts at 1.
    /// </summary>
    [Theory]
    [InlineData("--seed", "9223372036854775808", "out of range; it must be from -2147483648 to 2147483647")]
    [InlineData("--seed", "-2147483649", "out of range; it must be from -2147483648 to 2147483647")]
    [InlineData("--frames", "99999999999999999999999", "out of range; it must be from 1 to 2147483647")]
    [InlineData("--frames", "0", "out of range; it must be from 1 to 2147483647")]
    [InlineData("--seed", "12x", "not a whole number")]
    [InlineData("--seed", "-", "not a whole number")]
    public void A_number_of_the_wrong_size_is_told_its_range_and_anything_else_that_it_is_no_number(string option, string value, string said)
    {
        using var temp = new TempFolder();
        // `--screenshot` is there for the `--frames` rows, which would otherwise be refused for
        // lacking it before their number mattered.
        var result = CommandLine.Parse([option, value, "--screenshot", temp.Join("shot.png")], Linux());

        Assert.Contains($"{option}: ", result.Error);
        Assert.Contains(said, result.Error);
    }

    /// <summary>
    /// A null `said` marks the row that must be accepted; the others give a part of the expected
    /// error.
    /// </summary>
    [Theory]
    [InlineData("history.csv", "", null)]
    [InlineData("", "", "the file name is empty")]
    [InlineData("existing.csv", "", "exists already; choose a new file name")]
    [InlineData("folder", "", "is a folder")]
    [InlineData("missing/history.csv", "", "does not exist")]
    [InlineData("history.csv", "--screenshot", "cannot be used with --screenshot")]
    [InlineData("history.csv", "--script", "cannot be used with --screenshot, --bench-frames or --script")]
    public void The_export_is_checked_before_anything_is_read(string file, string alsoGiven, string? said)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Join("existing.csv"), "kept");
        Directory.CreateDirectory(temp.Join("folder"));
        // An empty `file` is passed as a single space, so the option receives a blank name instead
        // of a path inside the temp folder.
        var args = new List<string> { "--data-dir", temp.Join("data"), "--export-history", file.Length == 0 ? " " : temp.Join(file) };
        // The companion option needs a value of its own kind: a `.png` path for the screenshot, a
        // step for the script. That way the clash with `--export-history` is the thing wrong with
        // the line.
        if (alsoGiven == "--screenshot")
            args.AddRange(["--screenshot", temp.Join("shot.png")]);
        else if (alsoGiven.Length > 0)
            args.AddRange([alsoGiven, "wait 1"]);

        var result = CommandLine.Parse(args, Linux());

        if (said == null)
        {
            Assert.Equal(temp.Join(file), result.Options!.ExportHistory);
            return;
        }
        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--export-history", result.Error);
        Assert.Contains(said, result.Error);
        // The refusal must come without opening the existing file for writing, which could have
        // emptied it.
        Assert.Equal("kept", File.ReadAllText(temp.Join("existing.csv")));
        Assert.False(Directory.Exists(temp.Join("data")));
    }

    [Theory]
    [InlineData("a read-only folder")]
    [InlineData("a read-only file")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_screenshot_that_cannot_be_written_is_refused_at_the_start_and_an_existing_one_is_left_as_it_was(string where)
    {
        using var temp = new TempFolder();
        string folder = temp.Join("pictures");
        Directory.CreateDirectory(folder);
        string shot = Path.Join(folder, "shot.png");
        // Two ways to be unwritable: an existing picture that is itself read-only in an ordinary
        // folder, or a read-only folder in which no new file can be made.
        if (where == "a read-only file")
        {
            File.WriteAllText(shot, "an earlier picture");
            Protection.ReadOnlyFile(shot);
        }
        else
        {
            Protection.ReadOnlyFolder(folder);
        }

        var result = CommandLine.Parse(["--screenshot", shot, "--data-dir", temp.Join("data")], Linux());

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--screenshot", result.Error);
        Assert.Contains("cannot be written", result.Error);
        // The protection is lifted before the folder is listed and before `temp` is disposed at
        // the end of the test.
        Protection.Release(folder);
        Assert.Equal(where == "a read-only file" ? ["shot.png"] : [], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_screenshot_that_can_be_written_leaves_nothing_behind_when_the_options_are_read()
    {
        using var temp = new TempFolder();
        Assert.NotNull(CommandLine.Parse(["--screenshot", temp.Join("shot.png")], Linux()).Options);
        // Whatever Parse does to find out that the picture can be written, no trial file may
        // remain.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Without_home_or_xdg_there_is_no_default_data_folder()
    {
        // With neither variable there is no base for a default, so the error points to the option
        // that supplies the folder.
        var result = CommandLine.Parse([], Linux(xdg: null, home: null));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--data-dir", result.Error);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var result = CommandLine.Parse(["--help"], Linux());

        Assert.Null(result.Options);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--config-dir", "--seed", "--size", "--fullscreen", "--theme", "--lang", "--mute", "--no-analytics", "--screenshot", "--frames", "--bench-frames", "--verbose" })
            Assert.Contains(option, result.Output);
        // Every step a script can play, each as the player would write it (the help wraps its lines anywhere).
        string flat = string.Join(' ', result.Output!.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        // The forms come from `ScriptedPlay` itself, so a step added there without a mention in
        // the help fails here.
        Assert.All(ScriptedPlay.StepForms, form => Assert.Contains(form, flat));
    }

    [Theory]
    [InlineData("linux", "$XDG_DATA_HOME/meridian or ~/.local/share/meridian", "$XDG_CONFIG_HOME/meridian or ~/.config/meridian")]
    [InlineData("windows", @"%LOCALAPPDATA%\Meridian", @"%APPDATA%\Meridian")]
    [InlineData("macos", "~/Library/Application Support/Meridian", "~/Library/Application Support/Meridian")]
    public void Help_names_the_folders_of_the_platform_it_runs_on(string platform, string data, string settings)
    {
        // No variable is set, so the help must describe the folders by platform flag alone. macOS
        // is the case where both flags are false. On Linux, help still works although a normal
        // start without `HOME` is refused.
        var env = new HostEnvironment(_ => null, platform == "linux", "/nowhere") { IsWindows = platform == "windows" };

        string help = CommandLine.Parse(["--help"], env).Output!.ReplaceLineEndings(" ");

        // `Spaced` escapes each word and allows any run of white space between them: `Application
        // Support` becomes `Application\s+Support`, which matches across a wrapped line and its
        // indent.
        Assert.Matches(@"--data-dir <DIR>\s+Folder for progress, analytics and the log \(default:\s+" + Spaced(data) + @"\)", help);
        Assert.Matches(@"--config-dir <DIR>\s+Folder for the settings \(default:\s+" + Spaced(settings) + @"\)", help);
        if (platform != "linux")
            Assert.DoesNotContain(".local/share", help);
    }

    // The help wraps long lines: any space may have become a line break and an indent.
    private static string Spaced(string text) => string.Join(@"\s+", text.Split(' ').Select(System.Text.RegularExpressions.Regex.Escape));

    [Fact]
    public void Version_prints_the_game_and_its_version_and_exits_0()
    {
        var result = CommandLine.Parse(["--version"], Linux());

        Assert.Null(result.Options);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(Meridian.Game.GameVersion.Current + Environment.NewLine, result.Output);
        Assert.StartsWith("Meridian " + Meridian.Game.GameVersion.Current.Number, result.Output);
    }

    [Fact]
    public void The_host_itself_stops_at_a_bad_option_before_touching_the_data_folder()
    {
        // Goes through `DesktopHost.Run` rather than Parse, to show that the host returns the exit
        // code before it prepares the folder.
        using var temp = new TempFolder();
        string data = temp.Join("data");
        var error = Console.Error;
        Console.SetError(new StringWriter());
        try
        {
            int code = DesktopHost.Run(["--data-dir", data, "--size", "wide"], _ => new SceneRegistry(), "None");
            Assert.Equal(2, code);
        }
        finally
        {
            // `Console.Error` is shared by the whole process, so it is put back even when the
            // assertion above throws.
            Console.SetError(error);
        }
        Assert.False(Directory.Exists(data));
    }
}

/// <summary>
/// `Prepare` has two answers: its return value is an error that stops the start, or null, and
/// `readOnly` is a message for a folder that can be used but not written.
/// </summary>
public class DataFolderTests
{
    [Fact]
    public void Prepare_creates_a_missing_folder_and_leaves_what_is_in_one_untouched()
    {
        using var temp = new TempFolder();
        // Two missing levels, so the parent has to be created as well.
        string folder = temp.Join("a", "b");
        Assert.Null(DataFolder.Prepare(folder, out var readOnly));
        Assert.Null(readOnly);
        Assert.True(Directory.Exists(folder));

        File.WriteAllText(Path.Join(folder, "progress.db"), "saved");
        Assert.Null(DataFolder.Prepare(folder, out _));
        // The exact list shows that a second call leaves no trial file beside the saved progress.
        Assert.Equal(["progress.db"], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal("saved", File.ReadAllText(Path.Join(folder, "progress.db")));
    }

    /// <summary>
    /// A plain file stands in the way, either at the folder's own path or as its parent.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/inside")]
    public void A_folder_that_cannot_be_made_is_refused_with_its_path(string under)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.Join("file"), "not a folder");
        string folder = temp.Join(under);

        string? error = DataFolder.Prepare(folder, out _);

        Assert.NotNull(error);
        Assert.Contains(folder, error);
        Assert.Equal("not a folder", File.ReadAllText(temp.Join("file")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_that_exists_but_cannot_be_written_is_played_from_and_named()
    {
        using var temp = new TempFolder();
        string folder = temp.Join("data");
        Directory.CreateDirectory(folder);
        Protection.ReadOnlyFolder(folder);

        // Null here means that play goes on; the problem is reported through `readOnly` instead.
        Assert.Null(DataFolder.Prepare(folder, out var readOnly));

        Assert.Contains(folder, readOnly);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
