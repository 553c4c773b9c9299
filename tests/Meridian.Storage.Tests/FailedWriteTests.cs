using Meridian.Engine;
using Meridian.Game;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage.Tests;

/// <summary>
/// Write-throughs that fail (an I/O error, a full database, a read-only folder, injected faults): the host hears of
/// it, the counter stays raised in memory and the game goes on, nothing raised is lowered by a later load, and the
/// first write that succeeds afterwards saves everything that was raised.
/// </summary>
[Collection(ProgressCounters.Name)]
public sealed class FailedWriteTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();
    private readonly List<IDisposable> open = [];

    public FailedWriteTests() => ProgressCounters.Reset();

    public void Dispose()
    {
        OtherWriter.End();
        foreach (var d in open)
            d.Dispose();
        Protection.Release(folder.Path);
        folder.Dispose();
        ProgressCounters.Reset();
    }

    private string DbPath => folder.Join("progress.db");

    /// <summary>A way for writes to fail, switched on and off while the store stays open.</summary>
    public sealed record Fault(string Name, Func<string, ResilientStore> Open, Action<ResilientStore> On, Action<ResilientStore> Off, Action<Exception> IsCause)
    {
        public override string ToString() => Name;
    }

    private static SqliteKeyValueStore File(ResilientStore s) => (SqliteKeyValueStore)(s.Inner is FaultyStore f ? f.Inner : s.Inner);

    private static ResilientStore OpenAsTheGame(string path) => ProgressFiles.OpenOrRecover(path, Now).Store;

    private static void SqliteCode(Exception e, int code) =>
        Assert.Equal(code, Assert.IsType<SqliteException>(e).SqliteErrorCode);

    public static TheoryData<Fault> Faults()
    {
        var faults = new TheoryData<Fault>
        {
            // SQLite's page cap refuses to grow the file with the same error as a full disk.
            new Fault("a full database at a set",
                OpenAsTheGame,
                s => FillToTheCap(File(s)),
                s => Pragma(File(s), "PRAGMA max_page_count = 1073741823"),
                e => SqliteCode(e, SQLitePCL.raw.SQLITE_FULL)),
            new Fault("an injected I/O error at a set",
                p => new ResilientStore(new FaultyStore(SqliteKeyValueStore.Open(p))),
                s => ((FaultyStore)s.Inner).FailSets = true,
                s => ((FaultyStore)s.Inner).FailSets = false,
                e => Assert.Equal("injected write error", e.Message)),
            new Fault("an injected I/O error at a save",
                p => new ResilientStore(new FaultyStore(SqliteKeyValueStore.Open(p))),
                s => ((FaultyStore)s.Inner).FailSaves = true,
                s => ((FaultyStore)s.Inner).FailSaves = false,
                e => Assert.Equal("injected save error", e.Message)),
            // Another program holds the write lock; the set gives up after a short wait.
            new Fault("the file locked by another program",
                OpenAsTheGame,
                s => OtherWriter.Begin(File(s).Path),
                _ => OtherWriter.End(),
                e => SqliteCode(e, SQLitePCL.raw.SQLITE_BUSY)),
        };
        if (Protection.UsesImmutableAttribute)
        {
            // The kernel refuses every write to an immutable file, even to an open one and even for root: the
            // commit fails with a real I/O error. (The -shm file is left alone: SQLite maps it into memory.)
            faults.Add(new Fault("an I/O error at the commit (files made immutable)",
                OpenAsTheGame,
                s => Protection.Immutable(File(s).Path, File(s).Path + "-wal"),
                s => Protection.Mutable(File(s).Path, File(s).Path + "-wal"),
                e => SqliteCode(e, SQLitePCL.raw.SQLITE_IOERR)));
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_write_is_reported_keeps_the_counter_raised_and_is_saved_by_the_next_write(Fault fault)
    {
        ProgressFile.Write(DbPath, ("Coins", 125));
        var store = Track(fault.Open(DbPath));
        var failures = new List<Exception>();
        store.WriteFailed += failures.Add;
        int resumed = 0;
        store.WritesResumed += () => resumed++;
        var runtime = new Runtime(new RuntimeOptions { Store = store });
        var add = ProgressCounters.LoadScene(runtime);
        add.AddCoins10();
        Assert.Equal(135, ProgressFile.Committed(DbPath, "Coins"));

        fault.On(store);
        // Raise one counter after another until a write fails: the first for most faults, a later one for the page
        // cap, which lets a few new keys fit into the last page.
        string? failedKey = null;
        foreach (var key in Catalogue.Keys.Skip(1))
        {
            typeof(AddCoins).GetMethod("Add" + key)!.Invoke(add, null); // a refused write is not thrown on to the game
            if (failures.Count > 0)
            {
                failedKey = key;
                break;
            }
        }

        Assert.NotNull(failedKey);
        fault.IsCause(Assert.Single(failures));
        Assert.False(store.IsHealthy);
        Assert.Equal(1, ProgressManager.Get(failedKey));
        Assert.Null(ProgressFile.Committed(DbPath, failedKey));

        add = ProgressCounters.LoadScene(runtime); // the next scene loads again: nothing raised comes back down
        Assert.Equal(1, ProgressManager.Get(failedKey));
        Assert.Equal(135, ProgressManager.coins);

        fault.Off(store);
        add.AddCoins5(); // a later write of another counter

        Assert.True(store.IsHealthy);
        Assert.Equal(1, resumed);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(140, ProgressFile.Committed(DbPath, "Coins"));
        Assert.Equal(1, ProgressFile.Committed(DbPath, failedKey));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_answer_write_is_reported_not_thrown_kept_and_saved_once_by_the_next_write(Fault fault)
    {
        ProgressFile.Write(DbPath, ("Coins", 125));
        var store = Track(fault.Open(DbPath));
        var failures = new List<Exception>();
        store.WriteFailed += failures.Add;
        store.Add(SampleAnswers.Make(0));

        fault.On(store);
        // Answer after answer until a write fails: the first for most faults; the page cap may take a few first.
        int added = 1;
        while (failures.Count == 0 && added < 1000)
            store.Add(SampleAnswers.Make(added++));

        fault.IsCause(Assert.Single(failures));
        Assert.False(store.IsHealthy);
        var all = Enumerable.Range(0, added).Select(SampleAnswers.Make).ToList();
        Assert.Equal(all, store.Answers); // the game still sees every answer
        Assert.Equal(all[..^1], ProgressFile.Answers(DbPath));

        fault.Off(store);
        store.SetInt("Coins", 130); // the next write of anything, here a counter's write-through
        store.Save();

        Assert.True(store.IsHealthy);
        Assert.Equal(0, store.UnsavedAnswerCount);
        Assert.Equal(all, ProgressFile.Answers(DbPath));
        Assert.Equal(130, ProgressFile.Committed(DbPath, "Coins"));
    }

    [Fact]
    public void An_answer_whose_commit_reached_the_file_before_it_reported_a_failure_is_not_written_twice()
    {
        var faulty = new FaultyStore(SqliteKeyValueStore.Open(DbPath)) { FailAfterSaves = true };
        var store = Track(new ResilientStore(faulty));

        store.Add(SampleAnswers.Make(0));
        Assert.False(store.IsHealthy);
        Assert.Equal(1, store.UnsavedAnswerCount);

        faulty.FailAfterSaves = false;
        store.Add(SampleAnswers.Make(1)); // writes the first again, with the same row id

        Assert.True(store.IsHealthy);
        Assert.Equal([SampleAnswers.Make(0), SampleAnswers.Make(1)], ProgressFile.Answers(DbPath));
    }

    [Fact]
    public void TryFlush_saves_what_failed_without_waiting_for_another_increment()
    {
        ProgressFile.Write(DbPath, ("Coins", 125));
        var faulty = new FaultyStore(SqliteKeyValueStore.Open(DbPath)) { FailSets = true };
        var store = Track(new ResilientStore(faulty));
        var add = ProgressCounters.LoadScene(new Runtime(new RuntimeOptions { Store = store }));

        add.AddCoins10();
        Assert.False(store.TryFlush());
        Assert.Equal(2, store.FailureCount);

        faulty.FailSets = false;
        Assert.True(store.TryFlush());
        Assert.True(store.IsHealthy);
        Assert.Equal(135, ProgressFile.Committed(DbPath, "Coins"));
    }

    [Fact]
    public void In_a_read_only_folder_the_progress_shows_every_write_is_refused_and_no_file_changes()
    {
        ProgressFile.Write(DbPath, ("Coins", 125), ("Europe", 3));
        var before = Directory.GetFiles(folder.Path).ToDictionary(f => f, System.IO.File.ReadAllBytes);
        Protection.ReadOnlyFolder(folder.Path); // chattr +i as root, permission bits otherwise

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        Track(opened.Store);
        var failures = new List<Exception>();
        opened.Store.WriteFailed += failures.Add;

        Assert.Null(opened.MovedTo); // out of reach is not damage: the file stays where it is
        Assert.Equal(ProgressFileProblem.Unavailable, opened.Problem!.Kind);
        Assert.False(opened.IsSaving);

        var runtime = new Runtime(new RuntimeOptions { Store = opened.Store });
        var add = ProgressCounters.LoadScene(runtime);
        Assert.Equal(125, ProgressManager.coins);
        Assert.Equal(3, ProgressManager.europe);

        add.AddCoins10();
        SqliteCode(Assert.Single(failures), SQLitePCL.raw.SQLITE_READONLY); // SQLite itself refuses: the file is open read-only
        Assert.Equal(135, ProgressManager.coins);
        ProgressCounters.LoadScene(runtime);
        Assert.Equal(135, ProgressManager.coins);

        opened.Store.Dispose();
        Protection.Release(folder.Path);
        Assert.Equal(["progress.db"], folder.Names());
        Assert.Equal(before[DbPath], System.IO.File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_load_cut_short_by_a_read_error_cannot_lower_what_the_file_holds()
    {
        ProgressFile.Write(DbPath, ("Coins", 125), ("Europe", 7), ("World", 9));
        var faulty = new FaultyStore(SqliteKeyValueStore.Open(DbPath)) { FailGetOf = "Europe" };
        var store = Track(new ResilientStore(faulty));
        var log = new ListLog();
        var add = ProgressCounters.LoadScene(new Runtime(new RuntimeOptions { Store = store, Log = log }));
        Assert.Single(log.Errors); // the load stopped at Europe; Europe and World were never read
        Assert.Equal(125, ProgressManager.coins);
        Assert.Equal(0, ProgressManager.europe);

        faulty.FailGetOf = null;
        add.AddEurope();
        add.AddWorld();

        Assert.Equal(7, ProgressManager.europe); // the read-back brought the counters up to the file's values
        Assert.Equal(9, ProgressManager.world);
        Assert.Equal(7, ProgressFile.Committed(DbPath, "Europe"));
        Assert.Equal(9, ProgressFile.Committed(DbPath, "World"));
        Assert.Equal(2, store.LoweringsRefused);
    }

    private ResilientStore Track(ResilientStore store)
    {
        open.Add(store);
        return store;
    }

    /// <summary>Caps the file at its size and fills its last pages with short keys, so that a new key no longer fits.</summary>
    private static void FillToTheCap(SqliteKeyValueStore store)
    {
        Pragma(store, "PRAGMA max_page_count = " + Pragma(store, "PRAGMA page_count"));
        for (int i = 0; ; i++)
        {
            try
            {
                Pragma(store, $"INSERT INTO progress (key, value) VALUES ('~{i}', 0)");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_FULL)
            {
                return;
            }
        }
    }

    private static object? Pragma(SqliteKeyValueStore store, string sql)
    {
        using var command = store.Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>Another program with a write transaction open on the progress file.</summary>
internal static class OtherWriter
{
    private static SqliteConnection? connection;

    public static void Begin(string path)
    {
        connection = ProgressFile.Writable(path);
        using var begin = connection.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
    }

    public static void End()
    {
        connection?.Dispose(); // rolls back and lets go of the lock
        connection = null;
    }
}

/// <summary>A store that fails on demand, in front of a real one. Answers fail with the sets.</summary>
public sealed class FaultyStore(KeyValueStore inner) : KeyValueStore, IAnswerTable, IDisposable
{
    public KeyValueStore Inner { get; } = inner;
    public bool FailSets { get; set; }
    public bool FailSaves { get; set; }
    public string? FailGetOf { get; set; }

    /// <summary>The save commits and then reports a failure, as a commit whose sync failed after its data was written may.</summary>
    public bool FailAfterSaves { get; set; }

    private IAnswerTable Table => (IAnswerTable)Inner;
    public IReadOnlyList<StoredAnswer> StoredAnswers => Table.StoredAnswers;
    public int UnreadableAnswers => Table.UnreadableAnswers;
    public long LastAnswerId => Table.LastAnswerId;

    public void AddAnswer(long id, AnswerRecord answer)
    {
        if (FailSets)
            throw new IOException("injected write error");
        Table.AddAnswer(id, answer);
    }

    public override int GetInt(string key, int defaultValue) =>
        key == FailGetOf ? throw new IOException("injected read error") : Inner.GetInt(key, defaultValue);

    public override void SetInt(string key, int value)
    {
        if (FailSets)
            throw new IOException("injected write error");
        Inner.SetInt(key, value);
    }

    /// <summary>When set, the saves after this many fail, as on a disk that has just filled.</summary>
    public int? SavesLeft { get; set; }

    public override void Save()
    {
        if (SavesLeft is { } left)
        {
            if (left <= 0)
                throw new IOException("injected save error: the disk is full");
            SavesLeft = left - 1;
        }
        if (FailSaves)
            throw new IOException("injected save error");
        Inner.Save();
        if (FailAfterSaves)
            throw new IOException("injected error after the commit");
    }

    public void Dispose() => (Inner as IDisposable)?.Dispose();
}
