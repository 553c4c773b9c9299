/*
 * Runs the built game as a child process on data folders that are read-only, too long in path, or
 * occupied by something odd, and judges it by its exit code, its output and the folder afterwards.
 * Most tests prepare the folder, run the game to its end and compare. The last one keeps a first
 * copy running while a second one starts, so its order of start, wait and signal matters. `WinOne`
 * is the script that earns progress, giving the game something it would want to save.
 */
using Meridian.Desktop.Tests.Window;
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>The built game on a data folder it cannot write, and on odd things in the progress file's place.</summary>
[Slow]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ProgressFolderTests
{
    /// <summary>One found country and its coins.</summary>
    private const string WinOne = "drag 60 0; wait 0.6; click Europe; wait 4.5; tap target; wait 2.3; click Next";

    /// <summary>Every file of the folder and its bytes.</summary>
    private static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    /// <summary>
    /// The two cases differ in whether play changes any progress, and so in whether the closing
    /// line about lost changes may appear.
    /// </summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_is_played_from_with_its_progress_shown_and_nothing_saved(bool findACountry)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        ProgressFile.Write(Path.Join(data, DesktopHost.ProgressFileName), ("Coins", 120), ("Europe", 3));
        // Taken before the folder is locked, as the reference for the comparison at the end.
        var before = Contents(data);
        Protection.ReadOnlyFolder(data);

        var args = new List<string> { "--data-dir", data, "--verbose", "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2" };
        if (findACountry)
            args.AddRange(["--script", WinOne]);
        var (code, output) = GameProcess.Run(window: true, [.. args]);

        // The exit code is checked with `Assert.True` so that a failure prints the game's whole
        // output; a bare comparison would show two numbers.
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("play goes on, and nothing is saved", output);
        Assert.Contains("Progress read: Coins=120 Europe=3;", output);
        Assert.Contains("Progress is not being saved", output); // what puts the banner up
        // The closing line speaks only of changes that were made and lost.
        Assert.Equal(findACountry, output.Contains("the last changes to your progress could not be saved", StringComparison.Ordinal));
        // Write permission has to come back before the temporary folder is disposed, because
        // entries cannot be deleted from a read-only folder.
        Protection.Release(data);
        // Names and bytes are both compared, so an added log or database side file would fail this
        // as surely as a changed counter.
        Assert.Equal(before, Contents(data));
    }

    [WindowFact]
    public void Without_a_working_guard_against_a_second_copy_the_progress_is_only_read()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        // This makes the data folder too, as its parent. `Contents` lists files only, so the
        // folder at the lock's name does not appear in it.
        Directory.CreateDirectory(Path.Join(data, InstanceLock.FileName)); // the lock file is a folder
        ProgressFile.Write(Path.Join(data, DesktopHost.ProgressFileName), ("Coins", 120));
        var before = Contents(data);
        // The runtime folder is the other place where the guard can live, as the second-copy test
        // below shows, so it is withheld here as well.
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = "" };

        var (code, output) = GameProcess.Run(window: true, env, "--data-dir", data, "--verbose", "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2",
            "--script", WinOne);

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("no guard against a second copy", output);
        Assert.Contains("your progress is only read", output);
        Assert.Contains("Progress read: Coins=120;", output);
        var after = Contents(data);
        // The folder itself is writable in this test and may gain other files, so the progress
        // file is compared alone.
        Assert.Equal(before[DesktopHost.ProgressFileName], after[DesktopHost.ProgressFileName]);
        // SQLite names its side files after the database with a suffix such as `-journal`, `-wal`
        // or `-shm`. One of them here would mean the file had been opened for more than reading.
        Assert.DoesNotContain(after.Keys, k => k.StartsWith(DesktopHost.ProgressFileName + "-", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_data_folder_too_long_for_SQLite_is_refused_at_the_start_with_code_2()
    {
        using var temp = new TempFolder();
        // The three names and the two separators between them make 512 characters before the
        // temporary folder's own path is added, while each name alone is short enough for a file
        // system.
        string data = temp.Join(new string('d', 200), new string('e', 200), new string('f', 110));
        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--screenshot", temp.Join("shot.png"), "--frames", "1");
        Assert.Equal(DesktopHost.ExitUsage, code);
        Assert.Contains("too long for the progress file", output);
    }

    [WindowFact]
    public void A_named_pipe_in_the_progress_files_place_is_left_unopened_and_the_game_plays_on()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        Directory.CreateDirectory(data);
        string progress = Path.Join(data, DesktopHost.ProgressFileName);
        // Opening a pipe for reading waits until someone opens it for writing, and nobody does
        // here, so a game that tried would hang.
        NotAFile.Make("a named pipe", progress);

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--verbose", "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", WinOne);

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("is a named pipe (FIFO), not a file; it was not opened", output);
        // The pipe is still a pipe, so it was not replaced by a new database; nor was it set aside
        // in the way a damaged file is.
        Assert.Equal(FileKindOf.Fifo, FileKind.Of(progress));
        Assert.Empty(Directory.GetFiles(data, "progress.corrupt-*"));
    }

    [WindowFact]
    public void A_second_copy_on_a_read_only_data_folder_is_kept_out_through_the_runtime_folder()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        string runtime = temp.Join("runtime");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(runtime);
        // No lock file can be created in the data folder now, which leaves the runtime folder to
        // carry the guard for both copies.
        Protection.ReadOnlyFolder(data);
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtime };

        using var first = GameProcess.Start(env, "--data-dir", data, "--verbose");
        // Without this wait the two copies would race for the guard, and the second could win it.
        Assert.True(first.WaitForLine(" starts: data folder", TimeSpan.FromSeconds(60)), first.Output);
        var (code, output) = GameProcess.RunProgram(GameProcess.Program, window: false, env, "--data-dir", data);
        // The first copy is told to stop before the second one's result is judged, so a failed
        // check there does not come ahead of the signal. It must then end with code 0.
        Assert.True(first.Signal(ChildProcess.SigTerm), first.Output);

        Assert.True(code == DesktopHost.ExitAlreadyRunning, $"exit code {code}: {output}");
        Assert.Contains("already running", output);
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain("no guard", first.Output);
    }
}
