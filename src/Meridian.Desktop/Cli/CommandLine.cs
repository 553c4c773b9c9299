/*
 * Turns the program's arguments into either a set of options to run with or an exit code with text
 * to print, without printing or starting anything itself. The arguments are declared as options of
 * a root command, and small parser methods attach their own error messages while the library
 * parses. After that come the checks that need several options at once, then the checks of output
 * paths, then the naming of the player's folders. The first problem met ends the reading, so the
 * order of the steps decides which message the user sees. No state is kept between calls: all that
 * varies comes from the arguments, the given environment, the current directory and the disk.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Meridian.Game;
using Meridian.Game.Scenes;

namespace Meridian.Desktop.Cli;

/// <summary>The outcome of reading the command line: options to run with, or an exit with its code and text.</summary>
public sealed record CommandLineResult(HostOptions? Options, int ExitCode, string? Output, string? Error)
{
    /// <summary>
    /// Run and Exit both carry code 0, so a caller tells them apart by whether Options is null, not
    /// by the code.
    /// </summary>
    public static CommandLineResult Run(HostOptions options) => new(options, 0, null, null);
    public static CommandLineResult Fail(string message) => new(null, 2, null, "meridian: " + OneLine(message));
    public static CommandLineResult Exit(string output) => new(null, 0, output, null);

    /// <summary>
    /// A message may quote an exception or the user's own text, either of which can hold line
    /// breaks. Each break becomes one space, so "a\r\nb" gives "a b" and the error stays on one
    /// line.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}

/// <summary>
/// The game's command line. Nothing here writes to the data folder: it is only named, and created later, once every
/// option has been found good. (The screenshot's folder is tried with a file made and removed at once.)
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Limits for --size, inclusive at both ends; MaxSide holds for width and height alike.
    /// ParseSize applies them, TryParseSize does not.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    /// <summary>The default data and settings folders as --help names them on this platform.</summary>
    internal static (string Data, string Settings) DefaultFolders(HostEnvironment env) =>
        env.IsLinux ? ("$XDG_DATA_HOME/meridian or ~/.local/share/meridian", "$XDG_CONFIG_HOME/meridian or ~/.config/meridian")
        : env.IsWindows ? (@"%LOCALAPPDATA%\Meridian", @"%APPDATA%\Meridian")
        : ("~/Library/Application Support/Meridian", "~/Library/Application Support/Meridian");

    /// <summary>
    /// Returns a failure for bad input rather than throwing it. Options are non-null in the result
    /// only when every check below has passed.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, HostEnvironment env)
    {
        // These texts go into the help alone; the folders actually used come from the Resolve
        // calls further down.
        var (dataDefault, settingsDefault) = DefaultFolders(env);
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = $"Folder for progress, analytics and the log (default: {dataDefault}).",
            HelpName = "DIR",
        };
        var configDir = new Option<string?>("--config-dir")
        {
            Description = $"Folder for the settings (default: {settingsDefault}).",
            HelpName = "DIR",
        };
        var theme = new Option<string?>("--theme")
        {
            Description = $"Colours for this run: {string.Join(" or ", Themes.All.Select(t => t.Name))}.",
            HelpName = "NAME",
            CustomParser = r => OneOf(r, "--theme", Themes.All.Select(t => t.Name)),
        };
        var language = new Option<string?>("--lang")
        {
            Description = $"Language for this run: {string.Join(", ", Languages.All)} (default: the stored one, else LANGUAGE, LC_ALL, LC_MESSAGES or LANG).",
            HelpName = "TAG",
            CustomParser = r => OneOf(r, "--lang", Languages.All),
        };
        var mute = new Option<bool>("--mute") { Description = "No sound in this run." };
        // The type is nullable so that no seed (null) differs from seed 0. The lower bound is
        // int.MinValue, so negative seeds are accepted.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random draws, to replay the same questions.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue),
        };
        var size = new Option<(int W, int H)?>("--size")
        {
            Description = "Window size in pixels for this run (default: as the window was left, else 1280x720).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the screen in this run." };
        var noAnalytics = new Option<bool>("--no-analytics") { Description = "Write no analytics events." };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Draw --frames frames, save the picture (PNG) to FILE and exit.",
            HelpName = "FILE",
        };
        // No default is set on the option itself: null has to mean "not given" for the check
        // against --screenshot, and the default is filled in when HostOptions is built.
        var frames = new Option<int?>("--frames")
        {
            Description = $"Frames to draw before the screenshot (default {HostOptions.DefaultScreenshotFrames}).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1),
        };
        var bench = new Option<int?>("--bench-frames")
        {
            Description = "Play N frames as fast as they go, print frame-time statistics and exit.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--bench-frames", 1),
        };
        // The steps are handed on as typed; a mistake in them is not noticed during parsing.
        var script = new Option<string?>("--script")
        {
            Description = $"Play these steps first, separated by ';' ({string.Join(", ", ScriptedPlay.StepForms)}); with --screenshot, --frames counts from the end of the script.",
            HelpName = "STEPS",
        };
        var export = new Option<string?>("--export-history")
        {
            Description = "Write your answer history into a new CSV file and exit, without a window.",
            HelpName = "FILE.csv",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log and the window library's messages to the terminal." };

        // An option must be in this list to be recognised; one that is declared above but left out
        // would be reported as unknown.
        var root = new RootCommand("Meridian: find the named country on the globe before the countdown runs out.")
        {
            dataDir, configDir, seed, size, fullscreen, theme, language, mute, noAnalytics, screenshot, frames, bench, script, export, verbose,
        };
        // RootCommand brings its own version option, so its action is swapped here instead of
        // adding a second option of the same name.
        foreach (var version in root.Options.OfType<VersionOption>())
            version.Action = new PrintVersion();

        // No @response files: every argument is what it says.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // An option's own complaint comes first; a word the parser could not place comes next.
        var optionError = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult);
        // Messages added by ParseInt, OneOf and ParseSize arrive here. With "--seed x foo" the
        // user hears about the seed first, not about foo.
        if (optionError != null)
            return CommandLineResult.Fail(optionError.Message);
        // The list holds the switches without a value, so that a word straight after one gets a
        // clearer message. A new switch belongs in it too.
        if (parsed.UnmatchedTokens.Count > 0)
            return CommandLineResult.Fail(Unplaced(args, parsed.UnmatchedTokens[0], [fullscreen, mute, noAnalytics, verbose]));
        if (parsed.Errors.Count > 0)
            return CommandLineResult.Fail(parsed.Errors[0].Message);
        // --help and --version carry their own action; a plain run has none.
        if (parsed.Action != null)
        {
            // Normal and error text share one writer, so the action's text is returned to the
            // caller instead of going to the terminal.
            var output = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return CommandLineResult.Exit(output.ToString());
        }

        // Parse errors have already returned, and the custom parsers add an error whenever they
        // yield null, so null from here on means the option was not given.
        string? shot = parsed.GetValue(screenshot);
        int? frameCount = parsed.GetValue(frames);
        int? benchFrames = parsed.GetValue(bench);
        if (frameCount != null && shot == null)
            return CommandLineResult.Fail("--frames needs --screenshot FILE.");
        if (benchFrames != null && shot != null)
            return CommandLineResult.Fail("--bench-frames and --screenshot cannot be used together.");
        string? exportTo = parsed.GetValue(export);
        if (exportTo != null)
        {
            if (shot != null || benchFrames != null || parsed.GetValue(script) != null)
                return CommandLineResult.Fail("--export-history runs without a window; it cannot be used with --screenshot, --bench-frames or --script.");
            string? problem = CheckExportPath(exportTo, out string full);
            if (problem != null)
                return CommandLineResult.Fail(problem);
            // From here the absolute path is used, so a later change of the current directory
            // cannot move the file.
            exportTo = full;
        }
        if (shot != null)
        {
            string? problem = CheckScreenshotPath(shot, out string full);
            if (problem != null)
                return CommandLineResult.Fail(problem);
            shot = full;
        }

        // Resolve sets an error on every path that returns null, which is what makes the "!" below
        // valid. It works out a path and creates nothing.
        string? folder = DataFolder.Resolve(parsed.GetValue(dataDir), env, out string? folderError);
        if (folder == null)
            return CommandLineResult.Fail(folderError!);

        // The export reads the progress alone: it needs no settings folder.
        string? config = ConfigFolder.Resolve(parsed.GetValue(configDir), env, out string? configError);
        // When exporting, a missing settings folder is let through and its error dropped;
        // ConfigDirectory then becomes an empty string.
        if (config == null && parsed.GetValue(export) == null)
            return CommandLineResult.Fail(configError!);

        var sz = parsed.GetValue(size);
        // Width and Height are always filled, so SizeGiven is what separates a typed size equal to
        // the default from no size at all.
        return CommandLineResult.Run(new HostOptions
        {
            DataDirectory = folder,
            ConfigDirectory = config ?? "",
            SizeGiven = sz != null,
            Theme = parsed.GetValue(theme),
            Language = parsed.GetValue(language),
            Mute = parsed.GetValue(mute),
            Seed = parsed.GetValue(seed),
            Width = sz?.W ?? HostOptions.DefaultWidth,
            Height = sz?.H ?? HostOptions.DefaultHeight,
            Fullscreen = parsed.GetValue(fullscreen),
            NoAnalytics = parsed.GetValue(noAnalytics),
            Verbose = parsed.GetValue(verbose),
            ScreenshotPath = shot,
            Frames = frameCount ?? HostOptions.DefaultScreenshotFrames,
            BenchFrames = benchFrames,
            Script = parsed.GetValue(script),
            ExportHistory = exportTo,
        });
    }

    /// <summary>Names a word that belongs to no option: after a switch it is a value the switch does not take.</summary>
    private static string Unplaced(IReadOnlyList<string> args, string token, Option[] switches)
    {
        // Stays -1 when the word is not found as a whole argument; the general messages at the end
        // then apply.
        int at = -1;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == token)
            {
                at = i;
                break;
            }
        }
        // For "--mute yes" the word is at 1 and args[0] is --mute, so that switch is named.
        // Requiring at > 0 keeps the index before it valid.
        if (at > 0 && switches.FirstOrDefault(o => o.Name == args[at - 1]) is { } flag)
            return $"{flag.Name} takes no value, but '{token}' follows it.";
        return token.StartsWith('-')
            ? $"unknown option '{token}'; see --help."
            : $"unexpected argument '{token}'; see --help.";
    }

    /// <summary>
    /// Reads a whole number from min to int.MaxValue, both included; otherwise it adds an error to
    /// the result and returns null.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, string name, int min)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Skips at most one sign, so "+5" leaves "5", while "-" leaves nothing and "--5" leaves
        // "-5", both refused as no number.
        var digits = text.AsSpan(text.StartsWith('-') || text.StartsWith('+') ? 1 : 0);
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            r.AddError($"{name}: '{text}' is not a whole number.");
            return null;
        }
        // Digits alone, however many: a number, and only its size can be wrong.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            // Reached by overflow or by the lower bound: 99999999999 does not fit an int, and
            // "--frames 0" is below 1.
            r.AddError($"{name}: {text} is out of range; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}.");
            return null;
        }
        return value;
    }

    /// <summary>
    /// The match is exact, including case, and the sequence is walked again to list the choices in
    /// the error.
    /// </summary>
    private static string? OneOf(ArgumentResult r, string name, IEnumerable<string> choices)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (choices.Contains(text, StringComparer.Ordinal))
            return text;
        r.AddError($"{name}: '{text}' is not one of {string.Join(", ", choices)}.");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!TryParseSize(text, out int w, out int h))
        {
            r.AddError($"--size: '{text}' is not a size; write WIDTHxHEIGHT, such as 1280x720.");
            return null;
        }
        // The shape was right, so the numbers can be quoted: 300x200 parses but falls below
        // 320x240, whereas 16384x16384 is still accepted.
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            r.AddError($"--size: {w}x{h} is out of range; the window is {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide} pixels.");
            return null;
        }
        return (w, h);
    }

    /// <summary>"1280x720" (or with X or ×) to its two numbers.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int sep = text.IndexOfAny(['x', 'X', '×']);
        // Covers no separator (-1), nothing before it (0) and nothing after it.
        if (sep <= 0 || sep == text.Length - 1)
            return false;
        // NumberStyles.None refuses signs and spaces, and a second separator fails too:
        // "1280x720x2" leaves "720x2" for the height. Width may already be set when the result is
        // false, so use the numbers only on true. Zero passes here, as the range is the caller's
        // matter.
        return int.TryParse(text.AsSpan(0, sep), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(sep + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    // Only what can be told before the data folder is looked at; the export itself refuses a file that exists.
    private static string? CheckExportPath(string path, out string full)
    {
        // Callers read this only when the method returns null, meaning no problem.
        full = "";
        if (string.IsNullOrWhiteSpace(path))
            return "--export-history: the file name is empty.";
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--export-history: '{path}' is not a usable path ({e.Message}).";
        }
        // File.Exists is false for a folder, so a folder needs a test of its own.
        if (Directory.Exists(full))
            return $"--export-history: '{full}' is a folder; name a new file.";
        if (File.Exists(full))
            return $"--export-history: '{full}' exists already; choose a new file name (nothing was written).";
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            return $"--export-history: the folder '{folder}' does not exist.";
        return null;
    }

    /// <summary>
    /// Unlike the export, this accepts a file that already exists, provided it can be opened for
    /// writing.
    /// </summary>
    private static string? CheckScreenshotPath(string path, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(path))
            return "--screenshot: the file name is empty.";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot: '{path}' does not end in .png; the picture is saved as PNG.";
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{path}' is not a usable path ({e.Message}).";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
            return $"--screenshot: the folder '{folder}' does not exist.";
        // A folder can itself be named something.png and so pass the test of the ending.
        if (Directory.Exists(full))
            return $"--screenshot: '{full}' is a folder.";
        // Found now rather than after the frames are drawn. A new file is made and removed again at once; an
        // existing one is opened for writing without being changed.
        try
        {
            // FileMode.Open keeps the old content, where Create would empty it. CreateNew throws
            // if the file has appeared since the Exists test, and that is reported as not
            // writable.
            using var probe = File.Exists(full)
                ? new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)
                : new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The exception's own full stop is trimmed because the text closes with one after the
            // bracket.
            return $"--screenshot: '{full}' cannot be written ({e.Message.TrimEnd('.')}).";
        }
        return null;
    }
}

/// <summary>--version: the game's name, version and commit, in place of the library's bare assembly version.</summary>
internal sealed class PrintVersion : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        // Writes to the configured output, not Console, so that Parse can collect the text in its
        // writer.
        parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Current.ToString());
        return 0;
    }
}
