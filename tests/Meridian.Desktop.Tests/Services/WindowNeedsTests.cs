/*
 * Checks whether a machine is judged fit to show the game's window, and what the player is told
 * when it is not. WindowNeeds.Missing is given a Machine record whose defaults pass; the cases
 * change a few of its properties and look for words in the line that comes back, or for null when
 * nothing stands in the way. CannotStart.DialogCommand is checked for the dialog program it picks
 * and for how it hands the line over. The last test runs the built game under a forced OpenGL
 * version and follows one refusal line through the output, the log and a dialog script.
 */
using Meridian.Desktop.Services;
using Meridian.Desktop.Tests.Window;

namespace Meridian.Desktop.Tests.Services;

public class WindowNeedsTests
{
    /// <summary>A Linux machine with everything the window needs, but for what a case takes away.</summary>
    private sealed record Machine : WindowNeeds.IMachine
    {
        public bool IsLinux { get; init; } = true;
        public bool IsMacOS { get; init; }
        public Version OSVersion { get; init; } = new(6, 1);
        public string? Glibc { get; init; } = "2.36";
        public string[] Missing { get; init; } = [];
        public GlProbe.Outcome Gl { get; init; } = new(true);
        public string? Override { get; init; }

        public string? GlibcVersion() => Glibc;
        /// <summary>
        /// The names are alternatives: one that is not in Missing is enough. A case must therefore
        /// list them all to take a library away, as "no libGL" does with libGLX.so.0 and
        /// libGL.so.1; with libGLX.so.0 alone the answer stays true.
        /// </summary>
        public bool CanLoad(params string[] names) => names.Any(n => !Missing.Contains(n));
        /// <summary>
        /// Any other variable reads as unset, so nothing from the real environment of the test run
        /// reaches a case.
        /// </summary>
        public string? Variable(string name) => name == "MESA_GL_VERSION_OVERRIDE" ? Override : null;
        public GlProbe.Outcome ProbeOpenGl() => Gl;
    }

    /// <summary>
    /// Keyed by a plain string because Machine is private and cannot stand in the signature of a
    /// public theory. The test receives the key and looks up the machine and its words here.
    /// </summary>
    private static readonly Dictionary<string, (Machine Machine, string[] Words)> Cases = new()
    {
        // What is missing: the words the line must have (what is missing, then what to install).
        ["old glibc"] = (new Machine { Glibc = "2.31" }, ["glibc 2.35", "2.31", "Ubuntu 22.04", "Debian 12", "Fedora 36"]),
        ["no libX11"] = (new Machine { Missing = ["libX11.so.6"] }, ["libX11.so.6", "libx11-6"]),
        ["no libGL"] = (new Machine { Missing = ["libGLX.so.0", "libGL.so.1"] }, ["libGL.so.1", "libgl1"]),
        ["no libssl"] = (new Machine { Missing = ["libssl.so.3", "libssl.so.1.1"] }, ["libssl.so.3", "install libssl3"]),
        ["OpenGL 3.0"] = (new Machine { Gl = new(false, OfferedVersion: "3.0 Mesa 22.3.6") }, ["OpenGL 3.3", "OpenGL 3.0 Mesa 22.3.6", "driver"]),
        ["no version told"] = (new Machine { Gl = new(false) }, ["OpenGL 3.3", "no OpenGL 3.3 context", "driver"]),
        ["no GLX"] = (new Machine { Gl = new(false, NoGlx: true) }, ["OpenGL 3.3", "GLX", "libglx-mesa0"]),
        ["OpenGL held back"] = (new Machine { Gl = new(false, OfferedVersion: "3.0"), Override = "3.0" }, ["OpenGL 3.3", "MESA_GL_VERSION_OVERRIDE=3.0", "unset"]),
        ["macOS 14"] = (new Machine { IsLinux = false, IsMacOS = true, OSVersion = new(14, 6) }, ["macOS 15", "14.6", "Software Update"]),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void What_is_missing_is_named_in_one_line_with_what_to_install(string what)
    {
        // The key comes from CaseNames, which is built from this same dictionary, so the lookup
        // finds its entry and a new case needs no other change.
        var (machine, words) = Cases[what];
        string? line = WindowNeeds.Missing(machine);

        Assert.NotNull(line);
        Assert.DoesNotContain('\n', line);
        Assert.All(words, w => Assert.True(line.Contains(w, StringComparison.Ordinal), $"{what}: '{w}' is not in: {line}"));
    }

    [Fact]
    public void A_machine_with_what_the_window_needs_passes_and_so_do_the_checks_that_cannot_decide()
    {
        Assert.Null(WindowNeeds.Missing(new Machine()));
        // The limit itself passes: the refusal asks for glibc 2.35, and 2.31 is turned down above.
        // macOS has the same kind of edge, with 15.0 accepted below and 14.6 refused.
        Assert.Null(WindowNeeds.Missing(new Machine { Glibc = "2.35" }));
        Assert.Null(WindowNeeds.Missing(new Machine { Glibc = null })); // another C library: the loader will say
        Assert.Null(WindowNeeds.Missing(new Machine { Missing = ["libGLX.so.0"] })); // libGL.so.1 alone will do
        Assert.Null(WindowNeeds.Missing(new Machine { Gl = new(false, NoDisplay: true) })); // the window's check names the display
        Assert.Null(WindowNeeds.Missing(new Machine { IsLinux = false, IsMacOS = true, OSVersion = new(15, 0) }));
        Assert.Null(WindowNeeds.Missing(new Machine { IsLinux = false, Missing = ["libX11.so.6"] })); // Windows
    }

    [Theory]
    [InlineData(new[] { "zenity", "kdialog", "xmessage" }, "zenity")]
    [InlineData(new[] { "kdialog", "xmessage" }, "kdialog")]
    [InlineData(new[] { "xmessage" }, "xmessage")]
    public void The_dialog_is_the_first_of_zenity_kdialog_and_xmessage_there_given_the_line_as_one_argument(string[] there, string used)
    {
        // Markup, an ampersand, quotes and a command substitution in one line: if any of it were
        // escaped, split or expanded, no argument would end with exactly this text.
        const string line = "Meridian needs <b>OpenGL 3.3</b> & \"more\"; $(rm -rf ~)";

        // The lambda plays the search on PATH, giving a full path for the programs that are there
        // and null for the rest. The result is null when none is found, so reading Value here also
        // requires that one was chosen.
        var (program, args) = CannotStart.DialogCommand(line, n => there.Contains(n) ? "/usr/bin/" + n : null, isMacOS: false)!.Value;

        Assert.Equal("/usr/bin/" + used, program);
        // Only the end is compared, since the line may follow an option in the same argument, as
        // in "--text=" followed by the line.
        Assert.Single(args, a => a.EndsWith(line, StringComparison.Ordinal));
        if (used == "zenity")
            Assert.Contains("--no-markup", args); // its text would otherwise be read as markup
        Assert.Null(CannotStart.DialogCommand(line, _ => null, isMacOS: false));
    }

    [WindowFact]
    [Slow]
    public void The_game_on_a_driver_without_OpenGL_3_3_says_so_in_one_line_in_the_log_and_in_a_dialog_and_exits_cleanly()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        using var temp = new TempFolder();
        string data = temp.Join("data"), tools = temp.Join("tools"), said = temp.Join("dialog.txt");
        // A zenity of the test's own that writes down what it was asked to show.
        Directory.CreateDirectory(tools);
        // The script writes each argument on a line of its own, so the "--text=" argument can be
        // searched for as a whole further down.
        File.WriteAllText(Path.Join(tools, "zenity"), $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{said}'\n");
        // These bits are mode 755: all rights for the owner, read and execute for the others.
        // Without the execute bit the script could not be started as a program.
        File.SetUnixFileMode(Path.Join(tools, "zenity"), (UnixFileMode)0b111_101_101);

        // The tools folder comes first on PATH, so this zenity is found before an installed one.
        // The override makes Mesa report OpenGL 3.0 whatever the driver could do.
        var (code, output) = GameProcess.RunProgram(GameProcess.Program, true,
            new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0", ["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH") },
            "--data-dir", data, "--no-analytics");

        // Codes from 128 up are how death by a signal is reported, so 1 to 127 means that the game
        // ended by itself and reported failure.
        Assert.True(code is > 0 and < 128, $"exit code {code}: {output}");
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("meridian: Meridian needs OpenGL 3.3, and the graphics driver here offers only OpenGL 3.0", line);
        Assert.Contains(line["meridian: ".Length..], File.ReadAllText(Path.Join(data, FileLog.FileName)));
        // The dialog was started and left open; its program may still be writing.
        for (int i = 0; i < 100 && !(File.Exists(said) && File.ReadAllText(said).Contains("OpenGL 3.3")); i++)
            Thread.Sleep(50); // waiting for another process's file, not timing the game
        // The wait above gives up after 100 rounds of 50 ms, about five seconds. If the dialog was
        // never started, the file is missing and this read throws.
        Assert.Contains("--text=" + line["meridian: ".Length..], File.ReadAllText(said));
        Assert.False(File.Exists(Path.Join(data, "progress.db")), "the progress was opened on a machine that cannot show the game");
    }
}
