/*
 * Tests the published Linux build from the outside: its files, its start in a window, and its
 * install and uninstall scripts. The attributes decide beforehand whether a test can run, by
 * setting Skip to a reason or to null. The tests share one `PublishedGame` fixture, take working
 * folders from it, and start programs with an environment made by `Bare` or `Shell`. The install
 * tests take a `Snapshot` of the home before the step they examine and compare it afterwards,
 * while the picture test compares two screenshots through `DifferingShare`.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Meridian.Desktop.Services;
using Meridian.Game;
using Raylib_cs;
using Xunit.Abstractions;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>A test of the published Linux build; skipped, saying why, where it or the named tools cannot be had.</summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run. The reason the build cannot be had comes first, and the tools
    /// are looked for only when there is no such reason.
    /// </summary>
    public PublishedBuildFactAttribute(params string[] tools) => Skip = PublishedGame.Unavailable ?? Missing(tools);

    /// <summary>
    /// Names only the first tool that is missing; a second one shows up once the first is
    /// installed.
    /// </summary>
    internal static string? Missing(string[] tools) => tools.FirstOrDefault(t => Tool.Find(t) == null) is { } missing
        ? $"No {missing} (apt-get install {Package(missing)}; .ci/run does this)."
        : null;

    /// <summary>
    /// Only tools whose package has another name need a line here; for the rest, such as zip, the
    /// tool's name is used in the advice.
    /// </summary>
    private static string Package(string tool) => tool switch
    {
        "xprop" => "x11-utils",
        "desktop-file-validate" => "desktop-file-utils",
        "dpkg-deb" => "dpkg",
        "appstreamcli" => "appstream",
        "sha256sum" => "coreutils",
        _ => tool,
    };
}

/// <summary>A table of cases on the published builds; skipped, saying why, where they or the named tools cannot be had.</summary>
public sealed class PublishedBuildTheoryAttribute : TheoryAttribute
{
    public PublishedBuildTheoryAttribute(params string[] tools) => Skip = PublishedGame.Unavailable ?? PublishedBuildFactAttribute.Missing(tools);
}

/// <summary>A test that runs the published Linux build in a window; skipped, saying why, where it cannot.</summary>
public sealed class PublishedWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The reasons are tried from left to right, and the first that is not null is shown.
    /// </summary>
    public PublishedWindowFactAttribute(params string[] tools) =>
        Skip = PublishedGame.Unavailable ?? VirtualScreen.Unavailable ?? PublishedBuildFactAttribute.Missing(tools);
}

/// <summary>The game as a player downloads, unpacks, starts, installs and removes it.</summary>
[Slow]
public partial class PublishedBuildTests(PublishedGame game, ITestOutputHelper output) : IClassFixture<PublishedGame>
{
    /// <summary>
    /// The time limit handed to the programs these tests run, and the longest wait for the window's
    /// icon; the run that draws the menu gets twice as much.
    /// </summary>
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    /// <summary>
    /// All the environment a player's program is given here: a home, a PATH with nothing on it (no dotnet, nothing
    /// else), and a display when there is one. The mesh cache goes into the home.
    /// </summary>
    private Dictionary<string, string> Bare(string home, string? display = null)
    {
        var env = new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = game.EmptyFolder };
        if (display != null)
            env["DISPLAY"] = display;
        return env;
    }

    /// <summary>The environment of the install scripts: the player's home, and the system's tools.</summary>
    private Dictionary<string, string> Shell(string home)
    {
        // Starts from `Bare` and replaces its empty PATH, because the scripts call system tools.
        // XDG_DATA_HOME is not in the dictionary, so a test that wants it must add it.
        var env = Bare(home);
        env["PATH"] = Environment.GetEnvironmentVariable("PATH")!;
        return env;
    }

    [PublishedBuildFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_archive_carries_the_runtime_the_licences_the_readme_and_the_desktop_files()
    {
        var build = game.Build;
        output.WriteLine($"publish.sh linux-x64 took {build.PublishTime.TotalSeconds:F0} s; the archive is {new FileInfo(build.Archive).Length / 1024} KiB.");
        string folder = build.Folder;

        // Self-contained: the runtime's own library is bundled into the program, so no .NET is looked for.
        Assert.True(Contains(File.ReadAllBytes(build.Program), "System.Private.CoreLib.dll"u8), "the program does not bundle the .NET runtime");
        foreach (var file in new[] { "libraylib.so", "libe_sqlite3.so", "assets/fonts/DejaVuSans.ttf", "assets/geography/countries-50m.json" })
            Assert.True(File.Exists(Path.Join(folder, file)), $"{file} is missing");
        // Debug symbols must not be shipped, in any folder of the build.
        Assert.Empty(Directory.GetFiles(folder, "*.pdb", SearchOption.AllDirectories));

        // Every licence the index names is there, and none is left out of the index.
        string index = File.ReadAllText(Path.Join(folder, "licences", "README.txt"));
        // Takes any name ending in .txt that the index mentions, and a set folds repeats together.
        // The index must therefore mention no .txt file that is not a licence beside it, its own
        // name included.
        var named = LicenceFile().Matches(index).Select(m => m.Value).ToHashSet();
        var present = Directory.GetFiles(Path.Join(folder, "licences")).Select(Path.GetFileName).Where(n => n != "README.txt").ToHashSet();
        // Compares both directions at once: a file missing from the index and a name without a
        // file each make the sequences differ.
        Assert.Equal(present.Order(), named.Order());
        Assert.All(present, n => Assert.True(new FileInfo(Path.Join(folder, "licences", n!)).Length > 200, $"{n} is nearly empty"));

        string readme = File.ReadAllText(Path.Join(folder, "README.txt"));
        // The line feed directly after the number rules out both a suffix and a Windows line
        // ending on the first line.
        Assert.StartsWith($"Meridian {GameVersion.Current.Number}\n", readme);
        Assert.DoesNotContain("@VERSION@", readme);

        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Join(folder, "icons", "hicolor", $"{size}x{size}", "apps", "meridian.png")), $"no {size} px icon");
        Assert.True(File.Exists(Path.Join(folder, "icons", "hicolor", "scalable", "apps", "meridian.svg")));
        foreach (var runnable in new[] { "Meridian", "install.sh", "uninstall.sh" })
            Assert.True(File.GetUnixFileMode(Path.Join(folder, runnable)).HasFlag(UnixFileMode.UserExecute), $"{runnable} is not executable");
    }

    [PublishedBuildFact]
    public void The_archive_is_named_by_the_version_that_the_program_prints()
    {
        var build = game.Build;

        // Run with the empty PATH, so an answer also shows that printing the version needs no
        // other program.
        var (code, text) = Tool.Run(build.Program, ["--version"], Minute, Bare(game.NewFolder("home")));

        Assert.True(code == 0, text);
        Assert.Equal($"meridian-{GameVersion.Current.Number}-linux-x64.tar.gz", Path.GetFileName(build.Archive));
        Assert.StartsWith($"Meridian {GameVersion.Current.Number}", text);
    }

    [PublishedWindowFact]
    public void The_unpacked_game_starts_without_dotnet_and_draws_the_menu_as_the_built_game_does()
    {
        var build = game.Build;
        string work = game.NewFolder("run");
        string shot = Path.Join(work, "menu.png"), data = Path.Join(work, "data");
        using var screen = VirtualScreen.Start();

        var watch = Stopwatch.StartNew();
        // The frame count and seed must equal those of the reference run below, or the two
        // pictures would not be comparable.
        var (code, text) = Tool.Run(build.Program, ["--screenshot", shot, "--frames", "30", "--data-dir", data, "--seed", "7"],
            2 * Minute, Bare(Path.Join(work, "home"), screen.Display));
        output.WriteLine($"The published game drew 30 frames and exited in {watch.ElapsedMilliseconds} ms.");

        Assert.True(code == 0, $"exit code {code}: {text}");
        Assert.True(File.Exists(Path.Join(data, "progress.db")), "no progress file was made");
        string log = File.ReadAllText(Path.Join(data, FileLog.FileName));
        Assert.Contains($"{GameVersion.Current} starts", log);
        // The published library still lets quick clicks be read as events.
        Assert.DoesNotContain("Button events are read from the button's state", log);

        string reference = Path.Join(work, "reference.png");
        // The reference has its own cache and data folders, so neither run can draw on what the
        // other left behind.
        var (refCode, refText) = GameProcess.RunProgram(GameProcess.Program, true,
            new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = Path.Join(work, "reference-cache") },
            "--screenshot", reference, "--frames", "30", "--data-dir", Path.Join(work, "reference-data"), "--seed", "7");
        Assert.True(refCode == 0, $"the built game: exit code {refCode}: {refText}");
        double differing = DifferingShare(shot, reference);
        // Less than half a percent may differ: in a picture of 1000 by 800 pixels, fewer than
        // 4,000 of the 800,000.
        Assert.True(differing < 0.005, $"{differing:P2} of the pixels differ from the built game's picture");
    }

    [PublishedWindowFact]
    public void The_published_game_on_a_driver_without_OpenGL_3_3_says_so_in_one_line_and_exits_cleanly()
    {
        string work = game.NewFolder("old-gl");
        using var screen = VirtualScreen.Start();
        var env = Bare(Path.Join(work, "home"), screen.Display);
        // Mesa then reports OpenGL 3.0 whatever it supports, which puts the driver below the 3.3
        // that the message asks for.
        env["MESA_GL_VERSION_OVERRIDE"] = "3.0";

        var (code, text) = Tool.Run(game.Build.Program, ["--data-dir", Path.Join(work, "data")], Minute, env);

        // Codes from 128 up stand for death by a signal, such as 139 for a segmentation fault (128
        // + 11), so this range means that the program ended by itself with an error.
        Assert.True(code is > 0 and < 128, $"exit code {code}: {text}");
        // `Single` fails on a second non-empty line, so a stack trace or a driver's warning beside
        // the message is not accepted.
        string line = Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("needs OpenGL 3.3", line);
        // The log must hold the same message without the ten-character prefix that the console
        // line carries.
        Assert.Contains(line["meridian: ".Length..], File.ReadAllText(Path.Join(work, "data", FileLog.FileName)));
    }

    [PublishedWindowFact("xprop")]
    public void The_window_carries_the_icon_at_every_size()
    {
        var build = game.Build;
        string work = game.NewFolder("icon");
        // Declared before the process because using declarations are disposed in reverse: the
        // process goes first, then the display it draws on.
        using var screen = VirtualScreen.Start();
        using var process = Tool.Start(build.Program, ["--data-dir", Path.Join(work, "data"), "--no-analytics"],
            Bare(Path.Join(work, "home"), screen.Display));
        var sizes = new List<string>();
        var until = Stopwatch.StartNew();
        // Ends when sizes are found, when a minute has passed or when the game has exited. The
        // last condition avoids waiting out the minute for a window that will not come.
        while (sizes.Count == 0 && until.Elapsed < Minute && !process.HasExited)
        {
            // Until the window exists and has its icon, the output contains nothing that
            // `IconSize` matches, so the list stays empty and the loop goes round again.
            var (_, icon) = Tool.Run(Tool.Find("xprop")!, ["-display", screen.Display, "-name", DesktopHost.Title, "_NET_WM_ICON"], Minute);
            sizes = [.. IconSize().Matches(icon).Select(m => m.Groups[1].Value)];
            if (sizes.Count == 0)
                Thread.Sleep(200); // polling a real window as it opens, not timing the game
        }
        // Reports the game's own output when it stopped early. After a timeout the list is empty
        // too, and the comparison below fails instead.
        if (sizes.Count == 0 && process.HasExited)
            Assert.Fail($"the game stopped before its window had an icon: {process.Output}");
        // Order counts: the window must list its icons in the order of `WindowIcon.Sizes`.
        Assert.Equal(WindowIcon.Sizes.Select(s => $"{s} x {s}"), sizes);
    }

    [PublishedBuildFact]
    public void Install_and_uninstall_put_back_the_home_folder_as_it_was_and_never_touch_the_progress()
    {
        var build = game.Build;
        // A home whose name needs quoting in a desktop entry.
        string home = Path.Join(game.NewFolder("install"), "home of \"ana\" $1");
        string progress = Path.Join(home, ".local", "share", "meridian");
        Directory.CreateDirectory(progress);
        File.WriteAllText(Path.Join(progress, "progress.db"), "the player's progress");
        Directory.CreateDirectory(Path.Join(home, ".local", "share", "applications"));
        // Another program's entry, already in the folder that the install writes to; the uninstall
        // must leave both the folder and this file.
        File.WriteAllText(Path.Join(home, ".local", "share", "applications", "other.desktop"), "[Desktop Entry]\n");
        // Taken once the home is furnished and before the first install, since this is the state
        // that the uninstall has to restore.
        var before = Snapshot(home);
        var env = Shell(home);

        // Installed twice: the second replaces the first.
        for (int i = 0; i < 2; i++)
        {
            var (code, text) = Tool.Run(Path.Join(build.Folder, "install.sh"), [], Minute, env);
            Assert.True(code == 0, text);
        }
        string lib = Path.Join(home, ".local", "lib", "meridian");
        string entry = Path.Join(home, ".local", "share", "applications", "meridian.desktop");
        Assert.True(File.Exists(Path.Join(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "meridian.png")));
        // The path is escaped twice, once for the quoted argument and once for the entry's string
        // value, so a quote or dollar sign has two backslashes before it in the file: $1 is
        // written as \\$1.
        Assert.Contains($"Exec=\"{lib.Replace("\"", "\\\\\"").Replace("$", "\\\\$")}/Meridian\"", File.ReadAllText(entry));
        // The installed command is run with an empty PATH, so it has to reach the game without
        // help from other tools.
        var (versionCode, version) = Tool.Run(Path.Join(home, ".local", "bin", "meridian"), ["--version"], Minute, Bare(home));
        Assert.True(versionCode == 0 && version.StartsWith("Meridian "), version);

        // Runs the copy of the script that was installed, not the one in the unpacked folder.
        var (unCode, unText) = Tool.Run(Path.Join(lib, "uninstall.sh"), [], Minute, env);

        Assert.True(unCode == 0, unText);
        // The script has to tell the player where the progress it leaves behind is kept.
        Assert.Contains(progress, unText);
        // The snapshot holds a hash of progress.db, so this covers the untouched progress as well
        // as the removal of what was installed.
        Assert.Equal(before, Snapshot(home));
    }

    [PublishedBuildTheory]
    [InlineData(".local/bin/meridian")]
    [InlineData(".local/share/icons/hicolor/48x48/apps/meridian.png")]
    [InlineData(".local/share/applications/meridian.desktop")]
    [InlineData(".local/lib/meridian/assets")] // a file where a folder goes
    public void Install_leaves_alone_what_it_did_not_make_and_installs_nothing(string taken)
    {
        string home = game.NewFolder("taken");
        string path = Path.Join(home, taken);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The only thing in the home besides its parent folders, so a refusal can have no other
        // cause there.
        File.WriteAllText(path, "another program's file\n");
        var before = Snapshot(home);

        var (code, text) = Tool.Run(Path.Join(game.Build.Folder, "install.sh"), [], Minute, Shell(home));

        Assert.NotEqual(0, code);
        Assert.Contains(taken, text);
        // A refusal must come before anything is written, or be undone completely: even one new
        // empty folder would make the snapshots differ.
        Assert.Equal(before, Snapshot(home));
    }

    [PublishedBuildFact]
    public void An_upgrade_that_finds_a_file_in_its_way_keeps_the_earlier_install_whole()
    {
        string home = game.NewFolder("upgrade");
        var env = Shell(home);
        var (code, text) = Tool.Run(Path.Join(game.Build.Folder, "install.sh"), [], Minute, env);
        Assert.True(code == 0, text);
        // A file of the player's where the new version would put one of its own.
        File.WriteAllText(Path.Join(home, ".local", "lib", "meridian", "assets", "notes.txt"), "mine\n");
        // Stands for a later version: a copy of the build with one added file, at the same
        // relative path as the player's own notes.txt.
        string newer = Path.Join(game.NewFolder("newer"), "meridian");
        Folders.Copy(game.Build.Folder, newer);
        Directory.CreateDirectory(Path.Join(newer, "assets"));
        File.WriteAllText(Path.Join(newer, "assets", "notes.txt"), "the newer version's\n");
        // Includes the first install and the player's file, so the comparison below demands that
        // both survive the failed upgrade.
        var before = Snapshot(home);

        var (upgrade, upgradeText) = Tool.Run(Path.Join(newer, "install.sh"), [], Minute, env);

        Assert.NotEqual(0, upgrade);
        Assert.Contains("notes.txt", upgradeText);
        Assert.Equal(before, Snapshot(home));
    }

    /// <summary>HOME and XDG_DATA_HOME as the install saw them, and as the uninstall does; and whether ~/.local is a link.</summary>
    public static TheoryData<string, string?, string, string?, bool> Homes => new()
    {
        { "/", null, "", null, false },                   // HOME with a trailing slash, then without
        { "", null, "//", null, false },                  // and the other way round, doubled
        { "", "data", "", null, false },                  // XDG_DATA_HOME at install only
        { "", "data/", "", "data", false },               // the same folder, written otherwise
        { "", null, "", "elsewhere", false },             // XDG_DATA_HOME at uninstall only
        { "", null, "", null, true },                     // ~/.local a link to a folder elsewhere
    };

    [PublishedBuildTheory]
    [MemberData(nameof(Homes))]
    public void Uninstall_removes_the_install_however_HOME_and_XDG_DATA_HOME_are_written_then(
        string homeAtInstall, string? dataAtInstall, string homeAtUninstall, string? dataAtUninstall, bool localIsLink)
    {
        string home = Path.Join(game.NewFolder("homes"), "home");
        Directory.CreateDirectory(home);
        if (localIsLink)
        {
            // The link's target lies inside the home too, so whatever is installed through the
            // link is seen by the snapshot.
            Directory.CreateDirectory(Path.Join(home, "disk", "local"));
            File.CreateSymbolicLink(Path.Join(home, ".local"), Path.Join(home, "disk", "local"));
        }
        var before = Snapshot(home);
        // The suffix is appended as plain text so that its slashes are kept: "//" gives a HOME
        // that ends in two slashes. Null data leaves XDG_DATA_HOME unset, which is a different
        // case from setting it to an empty value.
        Dictionary<string, string> Env(string suffix, string? data)
        {
            var env = Shell(home + suffix);
            if (data != null)
                env["XDG_DATA_HOME"] = Path.Join(home, data);
            return env;
        }

        var (code, text) = Tool.Run(Path.Join(game.Build.Folder, "install.sh"), [], Minute, Env(homeAtInstall, dataAtInstall));
        Assert.True(code == 0, text);
        // Where the menu entry belongs: with "data/" it is data/applications/meridian.desktop
        // under the home, and with null it is under .local/share. Checking it first shows that the
        // install did follow XDG_DATA_HOME.
        string entry = Path.Join(home, dataAtInstall?.TrimEnd('/') ?? ".local/share", "applications", "meridian.desktop");
        Assert.True(File.Exists(entry), "no menu entry at " + entry);
        // The program folder is under .local/lib in all the cases; XDG_DATA_HOME moves only the
        // shared data such as the menu entry.
        var (unCode, unText) = Tool.Run(Path.Join(home, ".local", "lib", "meridian", "uninstall.sh"), [], Minute, Env(homeAtUninstall, dataAtUninstall));

        Assert.True(unCode == 0, unText);
        // With the link, this also requires that the link and the folder it points to are still
        // there.
        Assert.Equal(before, Snapshot(home));
    }

    [PublishedBuildFact]
    public void Uninstall_names_what_it_leaves_and_exits_with_an_error()
    {
        string home = game.NewFolder("left");
        var env = Shell(home);
        var (code, text) = Tool.Run(Path.Join(game.Build.Folder, "install.sh"), [], Minute, env);
        Assert.True(code == 0, text);
        // A list that names a file the install never makes, which must not be removed.
        string elsewhere = Path.Join(home, "Documents", "letter.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllText(elsewhere, "dear ana\n");
        // Appended after the install, so the list is otherwise the one that the script wrote.
        File.AppendAllText(Path.Join(home, ".local", "lib", "meridian", "installed-files.txt"), elsewhere + "\n");

        var (unCode, unText) = Tool.Run(Path.Join(home, ".local", "lib", "meridian", "uninstall.sh"), [], Minute, env);

        // The code is an error although the uninstall did most of its work: the foreign file is
        // named and kept, the closing message is withheld, and the installed command is gone all
        // the same.
        Assert.Equal(1, unCode);
        Assert.Contains(elsewhere, unText);
        Assert.DoesNotContain("Meridian is uninstalled.", unText);
        Assert.True(File.Exists(elsewhere));
        Assert.False(File.Exists(Path.Join(home, ".local", "bin", "meridian")), "the rest of the install was not removed");
    }

    [PublishedBuildFact("desktop-file-validate")]
    public void The_desktop_entry_validates_as_installed()
    {
        // Spaces in the home end up in the Exec line, so the validator sees the quoted form.
        string home = Path.Join(game.NewFolder("entry"), "a home with spaces");
        Directory.CreateDirectory(home);
        var env = Shell(home);
        var (code, text) = Tool.Run(Path.Join(game.Build.Folder, "install.sh"), [], Minute, env);
        Assert.True(code == 0, text);

        // Checks the entry as shipped and the one the install wrote in a single run, so a fault in
        // either gives a failing code or some output.
        var (valid, report) = Tool.Run(Tool.Find("desktop-file-validate")!,
            [Path.Join(game.Build.Folder, "meridian.desktop"), Path.Join(home, ".local", "share", "applications", "meridian.desktop")], Minute);

        Assert.True(valid == 0, report);
        Assert.True(report.Length == 0, report); // no error, warning or hint (such as two main categories)
    }

    /// <summary>Every file, folder and link under a folder, with what each holds.</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        // Ordinal order does not depend on the machine's culture, and sorted keys make two
        // snapshots line up.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            string key = Path.GetRelativePath(root, entry.FullName);
            // The link test comes first because a link to a folder is also a `DirectoryInfo`, and
            // one to a file would be read through to its target. Times and permissions are not
            // recorded, so a change in those alone goes unnoticed.
            all[key] = entry.LinkTarget is { } target ? "link to " + target
                : entry is DirectoryInfo ? "folder"
                : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(entry.FullName)));
        }
        return all;
    }

    /// <summary>
    /// Searches the raw bytes, so the name is found only where it is stored uncompressed as UTF-8.
    /// </summary>
    private static bool Contains(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle) >= 0;

    /// <summary>The share of pixels where the two pictures differ by more than a little in any channel.</summary>
    private static unsafe double DifferingShare(string a, string b)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            // Must precede the loop, which uses one index and the first picture's pixel count for
            // both pictures.
            Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
            // These are pointers to memory that raylib allocated, which the garbage collector does
            // not free; the inner finally gives them back even when something in between throws.
            var p = Raylib.LoadImageColors(first);
            var q = Raylib.LoadImageColors(second);
            try
            {
                int n = first.Width * first.Height, differing = 0;
                for (int i = 0; i < n; i++)
                {
                    // A difference of up to 8 in a channel counts as equal: 100 against 108
                    // passes, 100 against 109 does not. Alpha is not compared. The bytes widen to
                    // int before subtraction, so negative differences do not wrap round.
                    if (Math.Abs(p[i].R - q[i].R) > 8 || Math.Abs(p[i].G - q[i].G) > 8 || Math.Abs(p[i].B - q[i].B) > 8)
                        differing++;
                }
                // The cast avoids integer division, which would give 0 for any share below one.
                // Two pictures without pixels give NaN, which fails the caller's less-than check.
                return differing / (double)n;
            }
            finally
            {
                Raylib.UnloadImageColors(p);
                Raylib.UnloadImageColors(q);
            }
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    /// <summary>
    /// A slash is not among the allowed characters, so licences/zlib.txt in the index is read as
    /// zlib.txt, the form that the folder listing has.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z0-9.+-]+\.txt")]
    private static partial Regex LicenceFile();

    /// <summary>
    /// Captures the size from xprop's heading for an icon: "Icon (48 x 48)" gives "48 x 48", the
    /// same form that the test builds from `WindowIcon.Sizes`.
    /// </summary>
    [GeneratedRegex(@"Icon \((\d+ x \d+)\)")]
    private static partial Regex IconSize();
}
