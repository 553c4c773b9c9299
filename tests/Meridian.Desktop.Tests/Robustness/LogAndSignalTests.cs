/*
 * Checks how the game copes when its log cannot be written, when an error reaches the top
 * uncaught, and when it gets SIGTERM. The first two tests drive FileLog and LastResort in this
 * process, with string writers in place of the terminal. The others start the real game in a data
 * folder of their own and judge it by its exit code, its output and what it left on disk. Where
 * the log is to fail, SpoilLog must run before anything opens it.
 */
using Meridian.Desktop.Services;
using Meridian.Desktop.Tests.Window;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>A log that cannot be written, an error nothing caught, and a polite kill during the start and during play.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class LogAndSignalTests
{
    /// <summary>One found country and its coins: a few progress writes, each logged on the way.</summary>
    private const string WinOne = "drag 60 0; wait 0.6; click Europe; wait 4.5; tap target; wait 2.3; click Next";

    /// <summary>
    /// Each text is both the argument shown with the test and the label SpoilLog switches on. The
    /// link opens normally and fails only on writing, as /dev/full reports a full disk, while a
    /// folder cannot be opened as a file at all.
    /// </summary>
    public static TheoryData<string> UnwritableLogs => ["a link to /dev/full", "a folder", "a read-only file"];

    /// <summary>Puts an unwritable <c>meridian.log</c> into the data folder.</summary>
    private static string SpoilLog(string data, string how)
    {
        Directory.CreateDirectory(data);
        string path = Path.Join(data, FileLog.FileName);
        switch (how)
        {
            case "a link to /dev/full":
                File.CreateSymbolicLink(path, "/dev/full");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            // Takes every label without a case above, so a new kind of spoiled log needs its own
            // case or it becomes a read-only file. The text goes in before the protection, which
            // would otherwise block it.
            default:
                File.WriteAllText(path, "an earlier run\n");
                Protection.ReadOnlyFile(path);
                break;
        }
        return path;
    }

    private sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    }

    [Theory]
    [MemberData(nameof(UnwritableLogs))]
    public void A_log_that_cannot_be_written_drops_its_lines_and_says_so_once(string how)
    {
        using var temp = new TempFolder();
        string path = SpoilLog(temp.Join("data"), how);
        var terminal = new StringWriter();

        using (var log = new FileLog(path, new FixedTime(), problems: terminal))
        {
            log.Info("Meridian starts.");
            log.Warning("a warning");
            log.Error("an error", new IOException("disk full"));
            Assert.False(log.IsWriting);
        }

        // Read after the log is disposed, so a second complaint on closing would count too.
        // Splitting empty text also gives one element, so it is the path check below that proves
        // something was said.
        var said = terminal.ToString().TrimEnd().Split('\n');
        Assert.Single(said);
        Assert.Contains(path, said[0]);
        Assert.Contains("dropped", said[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unexpected_error_is_one_line_for_the_player_and_its_trace_goes_to_the_log_or_else_the_terminal(bool logWorks)
    {
        using var temp = new TempFolder();
        string path = logWorks ? temp.Join(FileLog.FileName) : SpoilLog(temp.Join("data"), "a link to /dev/full");
        var terminal = new StringWriter();
        Exception thrown;
        // Thrown and caught for real because an exception that was only constructed has no stack
        // trace, and the test looks for this method's name in it.
        try
        {
            throw new InvalidOperationException("the globe fell off");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        // The log complains to a writer of its own, so the terminal holds only what LastResort
        // reports and its lines can be counted.
        using var log = new FileLog(path, new FixedTime(), problems: new StringWriter());
        int code = new LastResort(terminal) { Log = log }.Report(thrown);

        Assert.Equal(DesktopHost.ExitFailure, code);
        var said = terminal.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("meridian: the game stopped on an unexpected error: the globe fell off", said[0]);
        string trace = nameof(An_unexpected_error_is_one_line_for_the_player_and_its_trace_goes_to_the_log_or_else_the_terminal);
        if (logWorks)
        {
            Assert.Single(said);
            Assert.Contains(path, said[0]);
            // The log is still open here, so the trace must reach the file without waiting for
            // disposal.
            Assert.Contains(trace, File.ReadAllText(path));
        }
        else
        {
            Assert.Contains(trace, terminal.ToString());
        }
    }

    [WindowTheory]
    [Slow]
    [MemberData(nameof(UnwritableLogs))]
    public void The_game_plays_and_saves_with_a_log_it_cannot_write(string how)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        SpoilLog(data, how);

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", WinOne);

        Assert.True(code == 0, $"{how}: exit code {code}: {output}");
        Assert.Single(output.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        // .NET starts each stack frame with this text, so a failing log must not spill a trace to
        // the player.
        Assert.DoesNotContain("   at ", output);
        Assert.Equal(10L, ProgressFile.Committed(Path.Join(data, DesktopHost.ProgressFileName), "Coins"));
    }

    [WindowFact]
    [Slow]
    public void A_polite_kill_while_a_hits_window_is_open_keeps_the_coins_it_shows()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        // The same play as WinOne without the last click on Next, so the window is still open when
        // the signal comes.
        using var game = GameProcess.Start("--data-dir", data, "--seed", "5", "--script", "drag 60 0; wait 0.6; click Europe; wait 4.5; tap target; wait 2.3");

        // The full hit's window opens ("+10 coins"); nothing has paid them yet.
        string events = Path.Join(data, Meridian.Storage.EventLog.FileName);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        // Ended is both the pause between looks at the event log, up to 100 ms, and the check that
        // stops the wait early if the game dies.
        while (!Meridian.Storage.EventLog.Read(events).Any(e => e.Event == "Win_Target_100"))
            Assert.True(DateTime.UtcNow < until && !game.Ended(TimeSpan.FromMilliseconds(100)), "no window opened: " + game.Output);
        Assert.True(game.Signal(ChildProcess.SigTerm), game.Output);

        // Zero shows that the game handled the signal and ended by itself; a process killed by
        // SIGTERM would give 128 + 15 = 143.
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(10L, ProgressFile.Committed(Path.Join(data, DesktopHost.ProgressFileName), "Coins"));
    }

    [WindowFact]
    [Slow]
    public void A_polite_kill_before_the_first_frame_ends_the_game_cleanly()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        using var game = GameProcess.Start("--data-dir", data, "--verbose");

        // The log is open and the window loop has not begun: the start is under way.
        Assert.True(game.WaitForLine(" starts: data folder", TimeSpan.FromSeconds(60)), game.Output);
        Assert.True(game.Signal(ChildProcess.SigTerm), game.Output);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.EndsWith("info: Meridian ends.", File.ReadAllText(Path.Join(data, FileLog.FileName)).TrimEnd());
    }
}
