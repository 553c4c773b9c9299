/*
 * Drives EventLog with a clock set by hand and a log kept in memory, writing to real files in a
 * temporary folder. NewLog builds the log under test, Report writes an event, and EventLog.Read or
 * the raw file shows what arrived. The tests of damage and failure make the trouble first, then
 * report events and check the counters as well as the file.
 */
using System.Text;
using Meridian.Engine;

namespace Meridian.Storage.Tests;

/// <summary>The analytics event log: its lines, its name check, its rotation, its reader after a crash, and its failures.</summary>
public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds make the fraction in the written time visible; with a whole second a
    /// lost fraction would pass.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 5, 12, 0, 123, TimeSpan.Zero);
    /// <summary>
    /// The exact line expected for Mode_Europe at Start. The rotation tests also take its length as
    /// their unit, 57 bytes plus the line end.
    /// </summary>
    private const string EuropeLine = """{"time":"2026-12-23T05:12:00.123Z","event":"Mode_Europe"}""";
    private readonly TempFolder folder = new();
    private readonly Clock clock = new();
    private readonly ListLog log = new();

    public void Dispose() => folder.Dispose();

    private string LogPath => folder.Join(EventLog.FileName);

    /// <summary>
    /// Each call makes a new EventLog with its own counters, while the clock, the message log and
    /// by default the path are shared within a test. A second call therefore acts like a restart on
    /// the same file.
    /// </summary>
    private EventLog NewLog(string? path = null, long maxBytes = EventLog.DefaultMaxBytes) =>
        new(path ?? LogPath, clock, log, maxBytes);

    /// <summary>
    /// Time stands still until a test sets Now, so the written times can be compared exactly.
    /// </summary>
    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = Start;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Each_event_is_one_JSON_object_on_a_line_and_reads_back()
    {
        var events = NewLog();
        events.Report("Mode_Europe");
        clock.Now = Start.AddSeconds(2.5);
        events.Report("Win_Target_100");

        Assert.Equal(EuropeLine + "\n" + """{"time":"2026-12-23T05:12:02.623Z","event":"Win_Target_100"}""" + "\n", File.ReadAllText(LogPath));
        Assert.Equal(
            [new LoggedEvent(Start.UtcDateTime, "Mode_Europe"), new LoggedEvent(Start.AddSeconds(2.5).UtcDateTime, "Win_Target_100")],
            EventLog.Read(LogPath));
        Assert.Equal(2, events.Written);
    }

    [Theory]
    [InlineData("")]
    [InlineData("9Lives")]
    [InlineData("_Mode")]
    [InlineData("Mode Europe")]
    [InlineData("Mode-Europe")]
    [InlineData("Modé_Europe")]
    [InlineData("Mode_Europe\n")] // a pattern ending in $ would let this one through
    [InlineData("Mode_Europe\",\"event\":\"Injected")]
    [InlineData("Abcdefghij_abcdefghij_abcdefghij_abcdefgh")] // 41 characters
    [InlineData(null)]
    public void A_bad_name_is_dropped_counted_and_logged_once_never_written(string? name)
    {
        var events = NewLog();
        events.Report(name!);
        events.Report(name!);

        // The file must not even be created: the name is refused before anything is opened for
        // writing.
        Assert.False(File.Exists(LogPath));
        Assert.Equal(2, events.Dropped);
        // Two drops give one warning, so a faulty caller cannot flood the log; Dropped still
        // counts both.
        Assert.Single(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("Lose_TimeUp")]
    [InlineData("x9_")]
    [InlineData("Abcdefghij_abcdefghij_abcdefghij_abcdefg")] // 40 characters
    public void Names_at_the_edges_of_the_pattern_are_written(string name)
    {
        NewLog().Report(name);
        Assert.Equal(name, Assert.Single(EventLog.Read(LogPath)).Event);
    }

    [Fact]
    public void The_log_rotates_before_a_file_would_pass_its_size_and_keeps_three_full_files()
    {
        int lineLength = Encoding.UTF8.GetByteCount(EuropeLine) + 1;
        // Lines are 58 bytes, so the limit is 4 × 58 + 10 = 242. Four lines take 232, and a fifth
        // would make 290, so the log has to rotate before writing it.
        var events = NewLog(maxBytes: 4 * lineLength + 10); // four lines a file
        for (int i = 0; i < 30; i++)
        {
            clock.Now = Start.AddSeconds(i);
            events.Report("Mode_Europe");
        }

        Assert.Equal(["events.jsonl", "events.jsonl.1", "events.jsonl.2", "events.jsonl.3"], folder.Names());
        // Read from the oldest file to the live one, so the times come out in the order they were
        // reported.
        var kept = new[] { ".3", ".2", ".1", "" }.SelectMany(s => EventLog.Read(LogPath + s)).Select(e => e.Time).ToList();
        // 30 events, four to a file: the live file has the last 2, the three kept files 12 before them.
        Assert.Equal(Enumerable.Range(16, 14).Select(i => Start.AddSeconds(i).UtcDateTime), kept);
        Assert.All(folder.Names(), n => Assert.True(new FileInfo(folder.Join(n)).Length <= events.MaxBytes));
    }

    [Theory]
    [InlineData(0, false)] // the line ends the file at exactly 10 MiB
    [InlineData(1, true)] // one byte more would pass it
    public void The_default_rotation_size_is_10_MiB(int over, bool rotates)
    {
        int lineLength = Encoding.UTF8.GetByteCount(EuropeLine) + 1;
        // Leaves room for exactly one line when over is 0: the file then ends at 10 MiB. With over
        // at 1 the same line would end one byte past it.
        long fill = 10L * 1024 * 1024 - lineLength + over;
        using (var f = new FileStream(LogPath, FileMode.CreateNew))
        {
            f.SetLength(fill - 1);
            f.Position = fill - 1;
            // The filler has to end in a line end. Otherwise the log would first have to finish
            // the open line, and the extra byte would upset the count.
            f.WriteByte((byte)'\n');
        }

        NewLog().Report("Mode_Europe");

        Assert.Equal(rotates, File.Exists(LogPath + ".1"));
        // After a rotation the live file holds just the new line; without one it is the filler
        // plus that line.
        Assert.Equal(rotates ? lineLength : 10L * 1024 * 1024 + over, new FileInfo(LogPath).Length);
    }

    [Fact]
    public void The_reader_skips_a_torn_last_line_and_every_undecodable_one_and_the_next_event_starts_a_new_line()
    {
        using (var f = File.Create(LogPath))
        {
            void Line(string s) => f.Write(Encoding.UTF8.GetBytes(s + "\n"));
            Line(EuropeLine);
            // The last byte, 0x0A, is the line end, so the damage is confined to this one line.
            f.Write([0xFF, 0xFE, 0x7B, 0x0A]); // not UTF-8
            Line("not json");
            Line("[1,2]");
            Line("""{"time":"yesterday","event":"Mode_Asia"}""");
            Line("""{"time":"2026-12-23T05:12:00.123Z","event":"bad name"}""");
            Line("""{"time":"2026-12-23T05:12:00.123Z"}""");
            Line("");
            Line("""{"time":"2026-12-23T05:13:00.000Z","event":"Lose_TimeUp"}""");
            f.Write(Encoding.UTF8.GetBytes("""{"time":"2026-12-23T05:14:00.000Z","event":"Mode_Af""")); // the crash
        }
        Assert.Equal(["Mode_Europe", "Lose_TimeUp"], EventLog.Read(LogPath).Select(e => e.Event));

        // The torn line has no line end. An event appended straight to it would become part of the
        // broken text and be lost to the reader.
        NewLog().Report("Mode_World");

        Assert.Equal(["Mode_Europe", "Lose_TimeUp", "Mode_World"], EventLog.Read(LogPath).Select(e => e.Event));
    }

    /// <summary>
    /// The test's switches compare these texts, so a changed text must be changed there too; an
    /// unmatched one would set up no fault.
    /// </summary>
    public static TheoryData<string> Faults =>
    [
        "a full disk",
        "the file locked by another program",
        "its folder gone",
        "a folder in the file's place",
    ];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_write_never_throws_and_never_stops_a_progress_write_beside_it(string fault)
    {
        // The folder "gone" is not created at this point, which is the whole fault in that case;
        // the switch below needs no branch for it.
        string path = fault == "its folder gone" ? folder.Join("gone/" + EventLog.FileName) : LogPath;
        IDisposable? holder = null;
        switch (fault)
        {
            case "a full disk":
                File.CreateSymbolicLink(path, "/dev/full"); // every write fails with ENOSPC, root or not
                break;
            case "the file locked by another program":
                holder = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None); // an exclusive flock
                break;
            case "a folder in the file's place":
                Directory.CreateDirectory(path);
                break;
        }
        var events = NewLog(path);
        var opened = ProgressFiles.OpenOrRecover(folder.Join("progress.db"), Start.UtcDateTime);
        using (opened.Store)
        {
            // One event fails before the progress write and one after it, so the store is tested
            // with the trouble on both sides.
            events.Report("Mode_Europe");
            opened.Store.SetInt("Coins", 5);
            opened.Store.Save();
            events.Report("Mode_Asia");
            Assert.True(opened.Store.IsHealthy);
        }

        // Read from the file after the store is closed, to show that the value was committed and
        // not merely held in memory.
        Assert.Equal(5, ProgressFile.Committed(folder.Join("progress.db"), "Coins"));
        Assert.Equal(2, events.Failed);
        Assert.NotNull(events.LastError);
        Assert.Single(log.Errors); // logged when the trouble starts, not at every event

        switch (fault) // the trouble clears
        {
            case "a full disk":
                // Removes only the symbolic link, so the next event can create an ordinary file in
                // its place.
                File.Delete(path);
                break;
            case "its folder gone":
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                break;
            case "a folder in the file's place":
                Directory.Delete(path);
                break;
        }
        // Only the locked case has a holder. Closing it releases the lock and leaves a file with
        // nothing in it for the next event.
        holder?.Dispose();
        events.Report("Mode_World");
        // The two failed events are gone: they are counted but not kept for a later try. The same
        // EventLog recovers by itself, and its success clears LastError.
        Assert.Equal(["Mode_World"], EventLog.Read(path).Select(e => e.Event));
        Assert.Null(events.LastError);
    }
}
