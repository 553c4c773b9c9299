/*
 * Tests the published files in game.Archives by running outside tools over them and judging their
 * exit codes and output. Each test reads game.Build before it touches the archives folder. The
 * Debian package is installed, started and removed under a scratch root in one test, and only
 * unpacked for validators in another; the rest check the checksum list and compare a second build
 * from a fresh clone by hash. Two tests can return early and still pass: the install test when not
 * run as root, and the rebuild test when tracked files have changes.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Meridian.Desktop.Tests.Packaging;

/// <summary>What comes beside the archives: the Debian package and the checksums; and that a build can be made again.</summary>
public partial class PublishedBuildTests
{
    /// <summary>
    /// Searches the folder anew on each read and fails unless exactly one file matches, so a second
    /// version left beside the first breaks every test that uses it.
    /// </summary>
    private string DebianPackage => Assert.Single(Directory.GetFiles(game.Archives, "meridian_*_amd64.deb"));

    [PublishedWindowFact("dpkg", "dpkg-deb")]
    public void The_Debian_package_names_its_needs_installs_starts_for_a_frame_and_removes_cleanly()
    {
        // Read only for its effect; the value is dropped.
        _ = game.Build;
        if (Environment.UserName != "root")
        {
            output.WriteLine("Not root: dpkg cannot give the package's files to root in a scratch folder, so it was not installed.");
            return;
        }
        string deb = DebianPackage;
        output.WriteLine($"The Debian package is {new FileInfo(deb).Length / 1024} KiB.");

        var (_, info) = Tool.Run("dpkg-deb", ["--info", deb], Minute);
        // The names must stand in this order, since the pattern runs left to right, and on one
        // line, since [^\n]* cannot cross to another field.
        Assert.Matches(@"\n Depends: libc6 \(>= 2\.35\), [^\n]*\blibgl1\b[^\n]*\blibx11-6\b[^\n]*\blibssl3\b", info);
        Assert.Matches(@"\n Recommends: [^\n]*\blibxrandr2\b", info);
        var (_, contents) = Tool.Run("dpkg-deb", ["--contents", deb], Minute);
        foreach (var entry in new[] { "./usr/lib/meridian/Meridian", "./usr/lib/meridian/libraylib.so", "./usr/bin/meridian -> ../lib/meridian/Meridian",
                     "./usr/share/applications/meridian.desktop", "./usr/share/icons/hicolor/48x48/apps/meridian.png",
                     "./usr/share/metainfo/io.github.meridian_quiz.meridian.metainfo.xml", "./usr/share/doc/meridian/copyright" })
            Assert.Contains(entry, contents);
        Assert.DoesNotMatch(@"(?m)^\S+ (?!root/root)", contents); // every entry belongs to root

        // Installed into a scratch root of its own, with a dpkg database of its own.
        string root = game.NewFolder("debian-root");
        foreach (var dir in new[] { "var/lib/dpkg/info", "var/lib/dpkg/updates", "var/lib/dpkg/triggers" })
            Directory.CreateDirectory(Path.Join(root, dir));
        // An empty status file tells dpkg that nothing is installed, so the package's dependencies
        // count as unmet; --force-depends below turns that error into a warning.
        File.WriteAllText(Path.Join(root, "var/lib/dpkg/status"), "");
        File.WriteAllText(Path.Join(root, "var/lib/dpkg/available"), "");
        string[] dpkg = ["--root=" + root, "--log=/dev/null", "--force-depends"];
        var (installed, installText) = Tool.Run("dpkg", [.. dpkg, "--install", deb], Minute);
        Assert.True(installed == 0, installText);

        // The home, data and picture of the run lie outside the scratch root, so they cannot be
        // taken for files the removal left behind.
        string run = game.NewFolder("debian-run"), shot = Path.Join(run, "frame.png");
        using (var screen = VirtualScreen.Start())
        {
            // Started through the installed link, whose relative target leads to the program
            // inside the scratch root, not to the machine's own /usr/lib.
            var (code, text) = Tool.Run(Path.Join(root, "usr", "bin", "meridian"), ["--screenshot", shot, "--frames", "1", "--data-dir", Path.Join(run, "data")],
                2 * Minute, Bare(Path.Join(run, "home"), screen.Display));
            Assert.True(code == 0, $"exit code {code}: {text}");
        }
        Assert.True(new FileInfo(shot).Length > 1000, "no picture was drawn");

        var (removed, removeText) = Tool.Run("dpkg", [.. dpkg, "--remove", "meridian"], Minute);
        Assert.True(removed == 0, removeText);
        // Every file is gone, and with them the folders only the package had.
        string usr = Path.Join(root, "usr");
        // Shared folders such as usr/share/applications may stay, but a file or a folder named
        // meridian may not. A dangling usr/bin/meridian link is caught too, as Directory.Exists is
        // false for it.
        if (Directory.Exists(usr))
            Assert.DoesNotContain(Directory.GetFileSystemEntries(usr, "*", SearchOption.AllDirectories), p => !Directory.Exists(p) || Path.GetFileName(p) == "meridian");
    }

    [PublishedBuildFact("dpkg-deb", "appstreamcli", "desktop-file-validate")]
    public void The_Debian_package_metainfo_and_menu_entry_are_accepted_by_their_validators()
    {
        _ = game.Build;
        string tree = game.NewFolder("debian-tree");
        // Unpacking with -x uses no dpkg database and sets no ownership that needs root, so this
        // test has no check of the user.
        var (code, text) = Tool.Run("dpkg-deb", ["-x", DebianPackage, tree], Minute);
        Assert.True(code == 0, text);

        var (valid, report) = Tool.Run(Tool.Find("appstreamcli")!, ["validate", "--pedantic", "--no-net",
            Path.Join(tree, "usr/share/metainfo/io.github.meridian_quiz.meridian.metainfo.xml")], Minute);
        Assert.True(valid == 0, report);
        Assert.Contains("Validation was successful", report);
        var (entryValid, entryReport) = Tool.Run(Tool.Find("desktop-file-validate")!, [Path.Join(tree, "usr/share/applications/meridian.desktop")], Minute);
        // The validator can print warnings and still exit with 0, so its output must be empty too.
        Assert.True(entryValid == 0 && entryReport.Length == 0, entryReport);
    }

    [PublishedBuildFact("sha256sum")]
    public void SHA256SUMS_lists_every_archive_beside_it_and_verifies()
    {
        _ = game.Build;
        string sums = Path.Join(game.Archives, "SHA256SUMS");

        // The folder goes in as $1, with "sh" filling $0, so spaces in its path need no escaping.
        // The cd matters because the list holds bare file names.
        var (code, text) = Tool.Run("sh", ["-c", "cd \"$1\" && sha256sum -c SHA256SUMS", "sh", game.Archives], Minute);

        Assert.True(code == 0, text);
        // sha256sum -c checks only the files listed, so comparing the sorted names catches an
        // archive that was left out.
        var listed = File.ReadAllLines(sums).Select(l => Regex.Match(l, @"^[0-9a-f]{64}  (\S+)$").Groups[1].Value).Order();
        var archives = Directory.GetFiles(game.Archives).Select(Path.GetFileName).Where(n => n != "SHA256SUMS").Order();
        Assert.Equal(archives, listed);
    }

    [PublishedBuildFact("git")]
    public void The_same_commit_built_in_another_folder_gives_byte_identical_archives()
    {
        var build = game.Build;
        var (_, status) = Tool.Run("git", ["-C", Repository.Root, "status", "--porcelain", "--untracked-files=no"], Minute);
        if (status.Trim().Length > 0)
        {
            output.WriteLine("Not compared: the checkout has changes not committed, so no other folder can hold the same sources.");
            return;
        }
        var (_, commit) = Tool.Run("git", ["-C", Repository.Root, "rev-parse", "HEAD"], Minute);
        // The other path differs in length and contains a space, so a source path that leaked into
        // the output would change the hashes.
        string other = Path.Join(game.NewFolder("rebuild"), "another checkout");
        var (cloned, cloneText) = Tool.Run("git", ["clone", "--quiet", "--no-checkout", Repository.Root, other], 2 * Minute);
        Assert.True(cloned == 0, cloneText);
        var (checkedOut, checkoutText) = Tool.Run("git", ["-C", other, "checkout", "--quiet", commit.Trim()], Minute);
        Assert.True(checkedOut == 0, checkoutText);
        string archives = game.NewFolder("rebuilt-archives");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (code, text) = Publisher.Run(other, archives, "linux-x64");
        Assert.True(code == 0, text);
        output.WriteLine($"The second build took {watch.Elapsed.TotalSeconds:F0} s.");

        foreach (var first in new[] { build.Archive, DebianPackage })
        {
            string second = Path.Join(archives, Path.GetFileName(first));
            string a = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(first)));
            string b = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(second)));
            output.WriteLine($"{Path.GetFileName(first)}: {a} (in {Repository.Root}), {b} (in {other})");
            Assert.True(a == b, $"{Path.GetFileName(first)} differs between the two builds");
        }
    }
}
