using Meridian.Engine;
using Meridian.Game;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage.Tests;

/// <summary>
/// Files the game did not write, or wrote and then had changed under it: planted SQL, rows no answer can have, ids at
/// the end of their range, a newer layout, a journal from another database, another program's database. None of them
/// may run code, stop a start, or be written into.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.Join("progress.db");

    /// <summary>A file of the current layout with coins and three answers, then changed by <paramref name="sql"/> from outside.</summary>
    private void Planted(string sql)
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("Coins", 100);
            for (int i = 0; i < 3; i++)
                store.AddAnswer(i + 1, SampleAnswers.Make(i));
            store.Save();
        }
        ProgressFile.Execute(DbPath, sql);
    }

    public static TheoryData<string> NotTheGames => new()
    {
        "CREATE TRIGGER wipe AFTER INSERT ON answers BEGIN DELETE FROM answers; END",
        "CREATE TRIGGER rich AFTER UPDATE ON progress BEGIN UPDATE progress SET value = value + 1000 WHERE key = 'Coins'; END",
        "CREATE TRIGGER spin BEFORE INSERT ON answers BEGIN SELECT count(*) FROM (WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM n) SELECT x FROM n); END",
        "CREATE VIEW coins AS SELECT value FROM progress WHERE key = 'Coins'",
        "CREATE TABLE extras (x)",
        "CREATE INDEX by_mode ON answers (mode)",
        "PRAGMA user_version = -3",
        // The answers table of another shape: its id is no row number, so it can be missing or text.
        "DROP TABLE answers; CREATE TABLE answers (id TEXT, at TEXT, mode TEXT, asked TEXT, tapped TEXT, outcome TEXT, seconds REAL, distance_km REAL)",
        // An older layout holds only the progress table.
        "PRAGMA user_version = 0",
        // Another program's database with a progress table of its own.
        "DROP TABLE answers; DROP TABLE progress; CREATE TABLE progress (key, value); INSERT INTO progress VALUES ('level', 3)",
        "DROP TABLE answers; DROP TABLE progress; CREATE TABLE progress (id INTEGER PRIMARY KEY, name TEXT, done REAL)",
        // An answer id at the end of the range: the next one would overflow.
        "INSERT INTO answers (id, at, mode, asked, outcome) VALUES (9223372036854775807, '2026-03-01T10:00:00.000Z', 'Europe', 'Spaine', 'miss')",
    };

    [Theory]
    [MemberData(nameof(NotTheGames))]
    public void A_file_with_what_the_game_never_makes_is_kept_aside_untouched_and_fresh_progress_starts(string sql)
    {
        Planted(sql);
        byte[] original = File.ReadAllBytes(DbPath);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (var store = opened.Store)
        {
            Assert.NotNull(opened.MovedTo);
            Assert.Equal(ProgressFileProblem.Damaged, opened.Problem!.Kind);
            Assert.Equal(0, store.GetInt("Coins", 0));
            Assert.Empty(store.Answers);
            store.SetInt("Coins", 5);
            store.Save();
            store.Add(SampleAnswers.Make(0));
            Assert.True(store.IsHealthy);
        }
        Assert.Equal(original, File.ReadAllBytes(opened.MovedTo));
        Assert.False(File.Exists(opened.MovedTo + "-wal")); // the checks read it as it was and made nothing beside it
        Assert.False(File.Exists(opened.MovedTo + "-shm"));
        Assert.Equal(5, ProgressFile.Committed(DbPath, "Coins"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_connection_distrusts_the_schema_and_is_defensive(bool readOnly)
    {
        Planted("SELECT 1");
        using var store = readOnly ? SqliteKeyValueStore.OpenReadOnly(DbPath) : SqliteKeyValueStore.Open(DbPath);
        var db = store.Connection.Handle!;
        Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_DEFENSIVE, -1, out int defensive));
        Assert.Equal(SQLitePCL.raw.SQLITE_OK, SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_TRUSTED_SCHEMA, -1, out int trusted));
        Assert.Equal((1, 0), (defensive, trusted));
        using var q = store.Connection.CreateCommand();
        q.CommandText = "PRAGMA writable_schema = ON; PRAGMA writable_schema";
        Assert.Equal(0L, q.ExecuteScalar()); // a defensive connection cannot write the schema by hand
    }

    [Fact]
    public async Task A_statement_that_never_ends_is_stopped_by_its_time_limit()
    {
        Planted("SELECT 1");
        var store = SqliteKeyValueStore.Open(DbPath);
        store.StatementLimit = TimeSpan.FromMilliseconds(300);
        // Planted by another program while the game plays, after the checks at the opening.
        ProgressFile.Execute(DbPath, "CREATE TRIGGER spin BEFORE UPDATE ON progress BEGIN SELECT count(*) FROM (WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM n) SELECT x FROM n); END");

        var write = Task.Run(() => Assert.Throws<SqliteException>(() => store.SetInt("Coins", 110)));
        if (await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(20))) != write)
        {
            SQLitePCL.raw.sqlite3_interrupt(store.Connection.Handle);
            Assert.Fail("The write was still running after 20 s.");
        }
        Assert.Equal(SQLitePCL.raw.SQLITE_INTERRUPT, (await write).SqliteErrorCode);
        store.Dispose();
    }

    public static TheoryData<string, string> ImpossibleRows => new()
    {
        { "a time in year 9999", "UPDATE answers SET at = '9999-12-31T00:00:00.000Z' WHERE id = 2" },
        { "a time before 2000", "UPDATE answers SET at = '1970-01-01T00:00:00.000Z' WHERE id = 2" },
        { "text for the seconds", "UPDATE answers SET seconds = 'fast' WHERE id = 2" },
        { "text for the distance", "UPDATE answers SET distance_km = 'far' WHERE id = 2" },
        { "bytes for the mode", "UPDATE answers SET mode = x'4575726f7065' WHERE id = 2" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleRows))]
    public void A_row_that_is_no_real_answer_is_counted_and_left_out(string what, string sql)
    {
        _ = what;
        Planted(sql);
        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using var store = opened.Store;
        Assert.Null(opened.Problem);
        Assert.Equal([SampleAnswers.Make(0), SampleAnswers.Make(2)], store.Answers);
        Assert.Equal(1, ((IAnswerTable)store.Inner).UnreadableAnswers);
        Assert.Equal(3, ((IAnswerTable)store.Inner).LastAnswerId);
        // The schedule and the map are worked out from what was read: every time in it is a real one.
        Assert.All(store.Answers, a => Assert.InRange(a.AtUtc.Year, 2000, 2200));
    }

    [Theory]
    [InlineData("CREATE TABLE medals (id INTEGER PRIMARY KEY, name TEXT); PRAGMA user_version = 7")]
    [InlineData("ALTER TABLE answers ADD COLUMN hint TEXT NOT NULL DEFAULT 'none'; PRAGMA user_version = 3")]
    public void A_newer_builds_file_is_read_and_never_written(string sql)
    {
        Planted(sql);
        byte[] original = File.ReadAllBytes(DbPath);
        var failures = new List<Exception>();

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (var store = opened.Store)
        {
            store.WriteFailed += failures.Add;
            Assert.True(opened.IsNewer);
            Assert.Null(opened.MovedTo);
            Assert.False(opened.IsSaving);
            Assert.Equal(100, store.GetInt("Coins", 0));
            Assert.Equal(3, store.Answers.Count);
            Assert.ThrowsAny<Exception>(() => store.SetInt("Coins", 110));
            store.Add(SampleAnswers.Make(3));
            Assert.NotEmpty(failures);
            Assert.Equal(ProgressFileProblem.Newer, Assert.IsType<ProgressFileException>(store.CannotSave).Kind);
            Assert.False(opened.Store.IsHealthy);
        }
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Equal(["progress.db"], folder.Names());
    }

    /// <summary>A file left as a kill leaves it: its -wal and -shm beside it, holding the last commits.</summary>
    private static void LeftByAKill(string path, int coins)
    {
        var store = SqliteKeyValueStore.Open(path);
        store.SetInt("Coins", coins);
        store.AddAnswer(coins, SampleAnswers.Make(coins));
        store.Save();
        string copies = path + ".copies";
        Directory.CreateDirectory(copies);
        foreach (var suffix in new[] { "-wal", "-shm" })
            File.Copy(path + suffix, Path.Join(copies, suffix));
        store.Dispose(); // a clean close checkpoints and removes both; the copies put them back as the kill left them
        foreach (var suffix in new[] { "-wal", "-shm" })
            File.Copy(Path.Join(copies, suffix), path + suffix, overwrite: true);
        Directory.Delete(copies, recursive: true);
    }

    [Fact]
    public void A_journal_from_another_database_is_kept_aside_with_the_file_and_its_own_journal_is_read()
    {
        string other = folder.Join("other.db");
        ProgressFile.Write(other, ("Coins", 1));
        File.Copy(other, DbPath);
        File.Copy(other, DbPath + ".base");
        LeftByAKill(other, 777);
        LeftByAKill(DbPath, 100);

        using (var own = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
            Assert.Equal(100, own.GetInt("Coins", 0)); // its own journal, as a kill left it, is the player's last commits

        File.Copy(DbPath + ".base", DbPath, overwrite: true);
        LeftByAKill(DbPath, 100);
        byte[] foreign = File.ReadAllBytes(other + "-wal");
        File.Copy(other + "-wal", DbPath + "-wal", overwrite: true);
        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (var store = opened.Store)
        {
            Assert.NotNull(opened.MovedTo);
            Assert.Contains("another database", opened.Problem!.Problem, StringComparison.Ordinal);
            Assert.Equal(0, store.GetInt("Coins", 0)); // neither player's coins: fresh progress
        }
        Assert.Equal(foreign, File.ReadAllBytes(opened.MovedTo + "-wal"));
        Assert.True(File.Exists(opened.MovedTo + "-shm"));

        // A journal with frames and no index of its own beside it was not left by this file's writer either.
        File.Delete(DbPath);
        File.Copy(DbPath + ".base", DbPath);
        File.Copy(other + "-wal", DbPath + "-wal");
        var lone = ProgressFiles.OpenOrRecover(DbPath, Now.AddSeconds(1));
        using (lone.Store)
            Assert.NotNull(lone.MovedTo);
    }

    [Fact]
    public void A_journal_without_its_file_is_moved_aside_before_the_fresh_file_is_made()
    {
        string other = folder.Join("before.db");
        LeftByAKill(other, 40);
        File.Move(other + "-wal", DbPath + "-wal");
        File.Move(other + "-shm", DbPath + "-shm");
        byte[] journal = File.ReadAllBytes(DbPath + "-wal");

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (opened.Store)
            Assert.True(opened.IsSaving);
        Assert.NotNull(opened.OrphanKeptAs);
        Assert.Equal(journal, File.ReadAllBytes(opened.OrphanKeptAs));
        Assert.EndsWith("progress.orphan-20261223-051200.db-wal", opened.OrphanKeptAs, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_opening_leaves_nothing_beside_the_file()
    {
        Planted("SELECT 1");
        using (var store = SqliteKeyValueStore.OpenReadOnly(DbPath))
            Assert.Equal(100, store.GetInt("Coins", 0));
        Assert.Equal(["progress.db"], folder.Names());
    }

    [Fact]
    public void The_export_writes_to_a_name_at_the_file_systems_limit_and_leaves_nothing_beside_the_progress()
    {
        Planted("SELECT 1");
        string csv = folder.Join(new string('h', 250) + ".csv");
        Assert.Equal(3, HistoryExport.ToFile(DbPath, csv, _ => null).Rows);
        Assert.Equal([Path.GetFileName(csv), "progress.db"], folder.Names());
    }

    [Fact]
    public void Without_a_guard_against_a_second_copy_the_progress_is_only_read()
    {
        Planted("SELECT 1");
        byte[] original = File.ReadAllBytes(DbPath);
        var opened = ProgressFiles.OpenOrRecover(DbPath, Now, readOnlyBecause: "is only read: no guard");
        using (var store = opened.Store)
        {
            Assert.False(opened.IsSaving);
            Assert.Equal(100, store.GetInt("Coins", 0));
            store.Add(SampleAnswers.Make(5));
            Assert.False(store.IsHealthy);
        }
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Equal(["progress.db"], folder.Names());
    }
}
