
/*
 * Puts a progress file into a bad or unusual state, opens it with ProgressFiles.OpenOrRecover and
 * checks both the returned OpenedProgress and what is left on disk. Make builds the damaged files,
 * LeaveHalfDone kills a writer in the middle of a change, and NotAFile puts pipes, sockets and the
 * like in the file's place. Names and bytes are recorded before the opening, since they are the
 * measure of what may not change. The store is disposed before the files are compared, and
 * protection put on a file or folder is lifted before the test ends.
 */
namespace Meridian.Storage.Tests;

/// <summary>
/// A damaged progress file at start: moved aside with its journal files, byte for byte, under a stamped name that
/// overwrites nothing, and the game starts on a fresh file. Files that are not damaged stay where they are.
/// </summary>
public sealed class ProgressRecoveryTests : IDisposable
{
    /// <summary>
    /// Fixed so that the stamp in the kept names is known: 05:12:00 on this day gives
    /// 20261223-051200, which Kept spells out. Change the two together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.Join("progress.db");
    /// <summary>
    /// The suffix goes before the extension, so Kept("-2") ends in "-051200-2.db"; a journal's name
    /// is then made by adding "-wal" or "-shm" after that.
    /// </summary>
    private string Kept(string suffix = "") => folder.Join("progress.corrupt-20261223-051200" + suffix + ".db");

    public static TheoryData<string> Damage =>
    [
        "truncated to half",
        "truncated inside the header",
        "overwritten with garbage",
        "a picture, not a database",
        "another program's database",
        "a damaged page",
        "a value out of range",
        "a negative counter",
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_byte_for_byte_and_the_game_starts_fresh(string damage)
    {
        Make(damage, DbPath);
        byte[] original = File.ReadAllBytes(DbPath);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (opened.Store)
        {
            Assert.Equal(Kept(), opened.MovedTo);
            Assert.Equal(ProgressFileProblem.Damaged, opened.Problem!.Kind);
            Assert.True(opened.IsSaving);
            // The 0 is the default passed in, so it shows that the fresh file has no coins carried
            // over from the damaged one.
            Assert.Equal(0, opened.Store.GetInt("Coins", 0));
            opened.Store.SetInt("Coins", 5);
            opened.Store.Save();
        }

        Assert.Equal(original, File.ReadAllBytes(Kept()));
        Assert.Equal(5, ProgressFile.Committed(DbPath, "Coins"));
    }

    [Fact]
    public void The_journal_files_move_with_the_damaged_file_and_no_existing_name_is_overwritten()
    {
        Make("a damaged page", DbPath);
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3, 4]);
        File.WriteAllBytes(DbPath + "-shm", [5, 6]);
        // Earlier recoveries in the same second: a kept file, and a journal file alone under the next name.
        File.WriteAllText(Kept(), "an earlier kept file");
        File.WriteAllText(Kept("-2") + "-wal", "an earlier kept journal");
        var before = Directory.GetFiles(folder.Path).ToDictionary(f => f, File.ReadAllBytes);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        opened.Store.Dispose();

        // The plain name is taken by a file and "-2" only by a journal, yet both are passed over:
        // a name counts as free only if no journal stands under it either. Otherwise the moved
        // "-wal" would land on the earlier one.
        Assert.Equal(Kept("-3"), opened.MovedTo);
        Assert.Equal(before[DbPath], File.ReadAllBytes(Kept("-3")));
        Assert.Equal(before[DbPath + "-wal"], File.ReadAllBytes(Kept("-3") + "-wal"));
        // The -shm file is SQLite's index of the -wal file, rebuilt by whoever reads the database (the check at
        // open does): it holds nothing of its own, so it moves along but need not keep its bytes.
        Assert.True(File.Exists(Kept("-3") + "-shm"));
        Assert.Equal("an earlier kept file", File.ReadAllText(Kept()));
        Assert.Equal("an earlier kept journal", File.ReadAllText(Kept("-2") + "-wal"));
    }

    [RootFact]
    public void A_damaged_file_whose_journal_cannot_move_stays_whole_where_it_is_and_nothing_is_saved()
    {
        Make("a damaged page", DbPath);
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3, 4]);
        var before = Directory.GetFiles(folder.Path).ToDictionary(f => f, File.ReadAllBytes);
        Protection.Immutable(DbPath + "-wal"); // the main file can move, its journal cannot

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        opened.Store.Dispose();
        // The protection has to go before the temporary folder is cleaned up.
        Protection.Mutable(DbPath + "-wal");

        Assert.Null(opened.MovedTo);
        Assert.False(opened.IsSaving);
        Assert.Contains("could not be moved aside", opened.Problem!.Message, StringComparison.Ordinal);
        // Both files are under their first names and no kept copy exists, so a main file must not
        // end up parted from its journal. The test made no "-shm"; it comes from the opening and
        // is allowed to stay.
        Assert.Equal(["progress.db", "progress.db-shm", "progress.db-wal"], folder.Names());
        Assert.Equal(before[DbPath], File.ReadAllBytes(DbPath));
        Assert.Equal(before[DbPath + "-wal"], File.ReadAllBytes(DbPath + "-wal"));
    }

    [Fact]
    public void A_zero_length_file_holds_nothing_to_lose_and_opens_in_place_as_empty()
    {
        // SQLite takes a zero-length file as a valid empty database, so this is not damage.
        File.WriteAllBytes(DbPath, []);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (opened.Store)
        {
            Assert.Null(opened.MovedTo);
            Assert.Null(opened.Problem);
            opened.Store.SetInt("Coins", 5);
            opened.Store.Save();
        }

        Assert.Equal(["progress.db"], folder.Names());
        Assert.Equal(5, ProgressFile.Committed(DbPath, "Coins"));
    }

    [Fact]
    public void A_sound_file_left_by_a_crash_opens_with_its_journal_and_nothing_is_moved()
    {
        // A crash leaves committed pages in the -wal file: copying the files of an open store makes such a set.
        string crashed = folder.Join("crashed.db");
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("Coins", 125);
            store.Save();
            // The copies are taken inside the using block because closing the store would
            // checkpoint the "-wal" file and remove it.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                File.Copy(DbPath + suffix, crashed + suffix);
        }
        // With an empty journal the test would pass without showing that a journal is read.
        Assert.True(new FileInfo(crashed + "-wal").Length > 0);

        var opened = ProgressFiles.OpenOrRecover(crashed, Now);
        using (opened.Store)
        {
            Assert.Null(opened.MovedTo);
            Assert.Equal(125, opened.Store.GetInt("Coins", 0));
        }
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second value is added to the database path: empty puts the odd entry in the place of the
    /// database itself, "-wal" in the place of its journal.
    /// </summary>
    public static TheoryData<string, string, FileKindOf> NotFiles => new()
    {
        { "a named pipe", "", FileKindOf.Fifo },
        { "a socket", "", FileKindOf.Socket },
        { "a link to /dev/null", "", FileKindOf.Device },
        { "a link to /dev/zero", "", FileKindOf.Device },
        { "a named pipe", "-wal", FileKindOf.Fifo },
        { "a folder", "", FileKindOf.Folder },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Something_other_than_a_file_in_the_progress_files_place_is_not_opened_but_kept_and_nothing_is_saved(string what, string suffix, FileKindOf kind)
    {
        // For a journal case a sound database must be there first, so that the journal is the only
        // thing wrong.
        if (suffix != "")
            ProgressFile.Write(DbPath, ("Coins", 125));
        using var socket = NotAFile.Make(what, DbPath + suffix);
        var names = folder.Names();

        OpenedProgress opened;
        // Opening a named pipe can block until someone opens its other end, and /dev/zero never
        // runs out, so the opening runs on its own task with a time limit instead of hanging the
        // test run.
        var opening = Task.Run(() => ProgressFiles.OpenOrRecover(DbPath, Now));
        try
        {
            opened = await opening.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            NotAFile.Unblock(DbPath + suffix);
            throw new Xunit.Sdk.XunitException($"Opening the progress waited on {what}.");
        }
        using (opened.Store)
        {
            string found = Found(what, DbPath + suffix, opened);
            Assert.True(opened.MovedTo == null, found);
            Assert.True(!opened.IsSaving, found);
            // Comparing with true makes a missing Problem fail the check, as the null-conditional
            // call then gives null.
            Assert.True(opened.Problem?.Message.Contains(FileKind.Describe(kind)!, StringComparison.Ordinal) == true, found);
            var write = Record.Exception(() => opened.Store.SetInt("Coins", 5));
            Assert.True(write is IOException, $"a write gave {write?.GetType().Name ?? "no error"}; {found}");
        }
        Assert.Equal(names, folder.Names());
        // The same name is not enough: the entry must also still be of its first kind, not a
        // regular file made in its place.
        Assert.Equal(kind, FileKind.Of(DbPath + suffix));
    }

    /// <summary>What was at the path and what the opening made of it, for a failure's message.</summary>
    private static string Found(string what, string path, OpenedProgress opened)
    {
        var entry = new FileInfo(path);
        string link = entry.LinkTarget is { } target ? $", a link to {target} ({FileKind.Of(target)})" : "";
        return $"made {what}, found {FileKind.Of(path)}{link}; the opening said \"{opened.Problem?.Message ?? "nothing"}\", " +
               $"saving {opened.IsSaving}, moved to {opened.MovedTo ?? "nowhere"}";
    }

    /// <summary>
    /// A sound file (Coins 120, Europe 3) left by a writer killed in the middle of a change in rollback-journal mode:
    /// part of the change is in the file, and the hot journal beside it holds what it overwrote.
    /// </summary>
    private void LeaveHalfDone()
    {
        ProgressFile.Write(DbPath, ("Coins", 120), ("Europe", 3));
        using (var writer = CrashWriter.Start("half-done", DbPath))
        {
            // The writer reports once part of its change is written, so the kill falls inside the
            // change and not before or after it.
            Assert.Equal("half done", writer.ReadLine());
            writer.KillAndDrain();
            // 137 is 128 + 9, the exit code of a process ended by SIGKILL; any other code would
            // mean the writer ended in some other way.
            Assert.Equal(137, writer.ExitCode);
        }
        Assert.True(new FileInfo(DbPath + "-journal").Length > 0, "the killed writer left no journal");
    }

    [Fact]
    public void A_change_left_half_done_by_a_killed_writer_is_undone_by_SQLite_and_the_progress_is_kept()
    {
        LeaveHalfDone();

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (opened.Store)
        {
            Assert.Null(opened.Problem);
            Assert.True(opened.IsSaving);
            Assert.Equal(120, opened.Store.GetInt("Coins", 0));
            Assert.Equal(3, opened.Store.GetInt("Europe", 0));
            Assert.Equal(0, opened.Store.GetInt("Spill7", 0)); // nothing of the unfinished change
            opened.Store.SetInt("Coins", 130);
            opened.Store.Save();
        }
        Assert.Equal(130, ProgressFile.Committed(DbPath, "Coins"));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith("-journal", StringComparison.Ordinal) || n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_left_half_done_in_a_read_only_folder_is_named_and_nothing_half_done_is_read()
    {
        LeaveHalfDone();
        var before = folder.Names().ToDictionary(n => n, n => File.ReadAllBytes(folder.Join(n)));
        // Undoing the change means writing to the database and removing the journal, which a
        // read-only folder does not allow. The snapshot above is taken first.
        Protection.ReadOnlyFolder(folder.Path);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (opened.Store)
        {
            Assert.Null(opened.MovedTo);
            Assert.False(opened.IsSaving);
            Assert.Contains("half done", opened.Problem!.Message, StringComparison.Ordinal);
            Assert.Equal(0, opened.Store.GetInt("Coins", 0)); // never 999, the half-written value
        }
        Protection.Release(folder.Path);
        Assert.Equal(before, folder.Names().ToDictionary(n => n, n => File.ReadAllBytes(folder.Join(n))));
    }

    private static void Make(string damage, string path)
    {
        // The first four cases spoil the bytes or never were a database. The rest, but for the
        // damaged page, are valid SQLite files that only a check of their tables and values can
        // turn down. The strings must match those in Damage, or the default arm throws.
        switch (damage)
        {
            case "truncated to half":
                Sound(path);
                Truncate(path, new FileInfo(path).Length / 2);
                break;
            case "truncated inside the header":
                Sound(path);
                // An SQLite header is 100 bytes long, so 60 bytes cut it short.
                Truncate(path, 60);
                break;
            case "overwritten with garbage":
                Sound(path);
                var noise = new byte[new FileInfo(path).Length];
                // The fixed seed gives the same noise on each run.
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case "a picture, not a database":
                File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[200]]);
                break;
            case "another program's database":
                ProgressFile.Execute(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3)");
                break;
            case "a damaged page":
                Sound(path);
                using (var f = new FileStream(path, FileMode.Open))
                {
                    // With pages of 4096 bytes this is offset 8192, the start of the third page.
                    // The header in the first page stays whole, so the file still looks like a
                    // database. Sound has to write enough rows to reach this far.
                    f.Position = 4096 * 2;
                    f.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;
            case "a value out of range":
                // 5000000000 fits SQLite's 64-bit integer but is above 2147483647, the largest int
                // the store can hand back.
                ProgressFile.Execute(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO progress VALUES ('Coins', 5000000000)");
                break;
            case "a negative counter": // the game only ever raises its counters from 0
                // Europe is valid here, so one bad counter is enough to have the whole file set
                // aside.
                ProgressFile.Execute(path, "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO progress VALUES ('Europe', 4), ('Coins', -50)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>A closed progress file of several pages.</summary>
    private static void Sound(string path)
    {
        // The store is closed when the method returns, which brings the journal's pages into the
        // main file; callers then damage a file that holds all the rows.
        using var store = SqliteKeyValueStore.Open(path);
        for (int i = 0; i < 2000; i++)
            store.SetInt("Key" + i, i);
        store.Save();
    }

    private static void Truncate(string path, long length)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(length);
    }
}
