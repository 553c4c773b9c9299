/*
 * Runs the answer history against real SQLite files in a temporary folder. A test starts from a
 * new file, a copied fixture or a table made by hand, and opens it mostly through
 * ProgressFiles.OpenOrRecover. What the store reports is then compared with what Contents, Rows,
 * Kinds and ProgressFile read from the file by themselves. Snapshots for comparison are taken
 * before the store opens, because opening may already bring the layout up to date.
 */
using Meridian.Engine;

namespace Meridian.Storage.Tests;

/// <summary>
/// The answer history in the progress file: each answer committed as it is added and read back in order, an older
/// file brought up to the new layout without any other change, and rows this game cannot read left alone.
/// </summary>
public sealed class AnswerHistoryStoreTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time, so that what the tests hand to OpenOrRecover does not depend on the
    /// machine's clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);

    /// <summary>A progress file written by the game before it kept a history: 25 coins and four finds, no answers table.</summary>
    private static readonly string OldFile = Path.Combine(AppContext.BaseDirectory, "Fixtures", "progress-v0.db");

    /// <summary>
    /// A progress file written by the game before the kinds of question (layout 1): 20 coins, two finds, and six answers
    /// in Europe and the review: two full hits, two misses, a time-up and a full hit in a review.
    /// </summary>
    private static readonly string FindsFile = Path.Combine(AppContext.BaseDirectory, "Fixtures", "progress-v1.db");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test, and each row of a
    /// theory, has its own folder and its own progress file.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.Join("progress.db");

    [Fact]
    public void Each_answer_is_committed_when_added_and_a_restart_reads_them_all_back_in_order()
    {
        var added = Enumerable.Range(0, 9).Select(SampleAnswers.Make).ToList();
        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            for (int i = 0; i < added.Count; i++)
            {
                store.Add(added[i]);
                // The file is read by its path while the store is still open, so an answer held
                // back until closing would fail here at the first step, with i = 0.
                Assert.Equal(added[..(i + 1)], ProgressFile.Answers(DbPath)); // in the file before Add returns
            }
            Assert.True(store.IsHealthy);
        }

        using var again = ProgressFiles.OpenOrRecover(DbPath, Now).Store;
        Assert.Equal(added, again.Answers);
        // Adding after the restart shows that the new answer goes behind the nine read back,
        // neither replacing them nor writing them again.
        again.Add(SampleAnswers.Make(9));
        Assert.Equal([.. added, SampleAnswers.Make(9)], ProgressFile.Answers(DbPath));
    }

    [Fact]
    public void A_file_from_before_the_history_gains_the_empty_table_and_nothing_else_in_it_changes()
    {
        File.Copy(OldFile, DbPath);
        // Taken before the store opens the copy, since opening is what changes the layout.
        var before = Contents(DbPath);
        Assert.Equal(0, before.Version);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (var store = opened.Store)
        {
            Assert.Null(opened.Problem);
            Assert.True(store.IsHealthy);
            Assert.Empty(store.Answers);
            Assert.Equal(25, store.GetInt("Coins", 0));
        }

        var after = Contents(DbPath);
        Assert.Equal(AnswerTable.SchemaVersion, after.Version);
        Assert.Equal(before.Progress, after.Progress);
        // The filter goes by the table a schema entry belongs to, not by the entry's own name, so
        // an index on answers is left out along with the table itself.
        Assert.Equal(before.Schema, after.Schema.Where(s => s.Table != "answers"));
        Assert.Contains(after.Schema, s => s is { Type: "table", Table: "answers" });
        Assert.Empty(ProgressFile.Answers(DbPath));

        // Opened again, the file is already up to date: not a byte changes.
        byte[] migrated = File.ReadAllBytes(DbPath);
        // Opening and closing is the whole step; the bytes are compared only after the store has
        // been disposed.
        using (ProgressFiles.OpenOrRecover(DbPath, Now).Store) { }
        Assert.Equal(migrated, File.ReadAllBytes(DbPath));
    }

    /// <summary>
    /// Each row gives the version stamped on the file and the version expected after opening; the
    /// last row is a file already at the current one.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void The_layout_version_is_brought_up_to_the_current_one(int stored, int opened)
    {
        // The file gets a progress table only, whatever its stamp. The rows for versions 1 and 2
        // therefore also show that the answers table is added when the stamp alone would suggest
        // it is already there.
        ProgressFile.Execute(DbPath, $"CREATE TABLE progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL); PRAGMA user_version = {stored}");

        using (var store = SqliteKeyValueStore.Open(DbPath))
            Assert.Equal(opened, store.SchemaVersion);
        Assert.Equal(opened, Contents(DbPath).Version);
        Assert.Contains(Contents(DbPath).Schema, s => s.Table == "answers");
    }

    [Fact]
    public void A_file_from_before_the_kinds_gains_the_kind_its_rows_read_as_finds_unchanged_and_a_second_open_changes_no_byte()
    {
        File.Copy(FindsFile, DbPath);
        var before = Contents(DbPath);
        var rowsBefore = Rows(DbPath);
        // These two checks are on the fixture itself: if it were ever replaced by a newer file,
        // the test would no longer exercise the upgrade from layout 1.
        Assert.Equal(1, before.Version);
        Assert.Equal(6, rowsBefore.Count);

        var opened = ProgressFiles.OpenOrRecover(DbPath, Now);
        using (var store = opened.Store)
        {
            Assert.Null(opened.Problem);
            Assert.True(store.IsHealthy);
            Assert.Equal(20, store.GetInt("Coins", 0));
            Assert.Equal(6, store.Answers.Count);
            Assert.All(store.Answers, a => Assert.Equal(AnswerRecord.FindKind, a.Kind));
            Assert.Equal(["Europe", "Europe", "Europe", "Europe", "Europe", "Review"], store.Answers.Select(a => a.Mode));
            // A new answer of another kind goes in beside them.
            var a7 = SampleAnswers.Make(7);
            // Sample 7 is copied field by field so that only its kind differs, which gives the
            // file its one row that is not a find.
            store.Add(new AnswerRecord(a7.AtUtc, a7.Mode, a7.Asked, a7.Tapped, a7.Outcome, a7.Seconds, a7.DistanceKm, "flag"));
        }

        var after = Contents(DbPath);
        Assert.Equal(2, after.Version);
        Assert.Equal(before.Progress, after.Progress);
        // The entries of the answers table are left out on both sides, because its definition is
        // expected to change when the kind is added.
        Assert.Equal(before.Schema.Where(s => s.Table != "answers"), after.Schema.Where(s => s.Table != "answers"));
        Assert.Equal(rowsBefore, Rows(DbPath).Take(6)); // every field of every row as it was
        Assert.Equal(["find", "find", "find", "find", "find", "find", "flag"], Kinds(DbPath));

        using (var again = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
            Assert.Equal(["find", "find", "find", "find", "find", "find", "flag"], again.Answers.Select(a => a.Kind));
        byte[] migrated = File.ReadAllBytes(DbPath);
        using (ProgressFiles.OpenOrRecover(DbPath, Now).Store) { }
        Assert.Equal(migrated, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void A_file_from_before_the_kinds_out_of_reach_is_read_as_finds_and_left_as_it_is()
    {
        File.Copy(FindsFile, DbPath);
        // The bytes are taken before the folder is made read-only, as the reference for the
        // comparison at the end.
        byte[] original = File.ReadAllBytes(DbPath);
        Protection.ReadOnlyFolder(folder.Path);

        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            Assert.Equal(20, store.GetInt("Coins", 0));
            Assert.Equal(6, store.Answers.Count);
            // The file stays at layout 1, as the last check shows, so "find" is supplied while
            // reading and not taken from an upgraded file.
            Assert.All(store.Answers, a => Assert.Equal(AnswerRecord.FindKind, a.Kind));
        }

        Protection.Release(folder.Path);
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Equal(1, Contents(DbPath).Version);
    }

    [Fact]
    public void A_row_whose_kind_is_not_a_kind_s_key_is_counted_and_left_out()
    {
        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            for (int i = 0; i < 3; i++)
                store.Add(SampleAnswers.Make(i));
        }
        // SQLite's own check refuses an empty kind; a number, or text that is no key, is no kind this game writes.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => ProgressFile.Execute(DbPath, "UPDATE answers SET kind = '' WHERE id = 1"));
        // Ids start at 1 while samples start at 0: row 1 is sample 0 and row 3 is sample 2. With
        // both spoilt, only sample 1 in row 2 remains readable, and the count of unreadable rows
        // is 2.
        ProgressFile.Execute(DbPath, "UPDATE answers SET kind = 7 WHERE id = 1");
        ProgressFile.Execute(DbPath, "UPDATE answers SET kind = 'Flag!' WHERE id = 3");

        using var again = ProgressFiles.OpenOrRecover(DbPath, Now).Store;
        Assert.Equal([SampleAnswers.Make(1)], again.Answers);
        Assert.Equal(2, ((IAnswerTable)again.Inner).UnreadableAnswers);
    }

    // Every field but the kind, of every row, by id.
    private static List<string> Rows(string path)
    {
        using var c = ProgressFile.ReadOnly(path);
        using var q = c.CreateCommand();
        // quote() turns each value into the text of an SQL literal. NULL thus arrives as readable
        // text, where GetString would throw on a real NULL, and a number stays distinct from the
        // same digits stored as text. The eight columns must match the range of 8 in the loop
        // below.
        q.CommandText = "SELECT quote(id), quote(at), quote(mode), quote(asked), quote(tapped), quote(outcome), quote(seconds), quote(distance_km) FROM answers ORDER BY id";
        using var rows = q.ExecuteReader();
        var found = new List<string>();
        while (rows.Read())
            found.Add(string.Join('|', Enumerable.Range(0, 8).Select(rows.GetString)));
        return found;
    }

    /// <summary>
    /// Reads the kinds as stored, without the store's own reading rules. The query needs the kind
    /// column, so it can run only on a file that has been upgraded.
    /// </summary>
    private static List<string> Kinds(string path)
    {
        using var c = ProgressFile.ReadOnly(path);
        using var q = c.CreateCommand();
        q.CommandText = "SELECT kind FROM answers ORDER BY id";
        using var rows = q.ExecuteReader();
        var found = new List<string>();
        while (rows.Read())
            found.Add(rows.GetString(0));
        return found;
    }

    [Fact]
    public void An_old_file_out_of_reach_is_not_migrated_and_an_answer_is_reported_not_thrown()
    {
        File.Copy(OldFile, DbPath);
        byte[] original = File.ReadAllBytes(DbPath);
        Protection.ReadOnlyFolder(folder.Path);
        var failures = new List<Exception>();

        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            // The handler is attached before the answer is added; a failure raised earlier would
            // not be counted.
            store.WriteFailed += failures.Add;
            Assert.Equal(25, store.GetInt("Coins", 0));
            Assert.Empty(store.Answers);
            // The write cannot reach the file, yet Add returns normally: the failure arrives once
            // through WriteFailed and the store stops calling itself healthy.
            store.Add(SampleAnswers.Make(0));
            Assert.Single(failures);
            Assert.Equal([SampleAnswers.Make(0)], store.Answers); // still shown in this run
            Assert.False(store.IsHealthy);
        }

        Protection.Release(folder.Path);
        Assert.Equal(original, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_skipped_kept_and_never_reused_by_a_new_answer()
    {
        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            for (int i = 0; i < 3; i++)
                store.Add(SampleAnswers.Make(i));
        }
        // Row 2, which is sample 1, gets a time that is no time. The row inserted next takes id 10
        // and so leaves a gap from 4 to 9.
        ProgressFile.Execute(DbPath, "UPDATE answers SET at = 'yesterday' WHERE id = 2");
        ProgressFile.Execute(DbPath, "INSERT INTO answers (id, at, mode, asked, outcome) VALUES (10, '2026-03-01T10:00:00.000Z', 'Europe', '', 'miss')");

        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
        {
            Assert.Equal([SampleAnswers.Make(0), SampleAnswers.Make(2)], store.Answers);
            // The spoilt row 2 and the inserted row 10 are both counted, though neither appears
            // among the answers.
            Assert.Equal(2, ((SqliteKeyValueStore)store.Inner).UnreadableAnswers);
            store.Add(SampleAnswers.Make(3));
            Assert.True(store.IsHealthy);
        }

        using var c = ProgressFile.ReadOnly(DbPath);
        using var q = c.CreateCommand();
        q.CommandText = "SELECT id, at, asked FROM answers ORDER BY id";
        using var rows = q.ExecuteReader();
        var found = new List<string>();
        while (rows.Read())
            found.Add($"{rows.GetInt64(0)} {rows.GetString(1)} {rows.GetString(2)}");
        // Three samples, the inserted row and the answer added last make five. Ordered by id they
        // are 1, 2, 3, 10 and 11, so the unreadable rows stand at positions 1 and 3; a new answer
        // put into the gap would have come before row 10.
        Assert.Equal(5, found.Count);
        Assert.Equal("2 yesterday Canada", found[1]); // both left as they were
        Assert.Equal("10 2026-03-01T10:00:00.000Z ", found[3]);
        Assert.StartsWith("11 ", found[4], StringComparison.Ordinal); // above every id in the file
    }

    /// <summary>
    /// A record, so that lists of entries compare by value. Sql can be null because SQLite keeps no
    /// statement for the indexes it makes by itself, such as the one behind a text primary key.
    /// </summary>
    private sealed record SchemaRow(string Type, string Name, string Table, string? Sql);

    /// <summary>
    /// The lists in here would compare by reference if two of these records were compared whole, so
    /// the tests compare Version, Schema and Progress one at a time.
    /// </summary>
    private sealed record FileContents(long Version, List<SchemaRow> Schema, List<(string, long)> Progress);

    /// <summary>
    /// Runs three queries on one command. Each reader is closed before the next query is set,
    /// because the command refuses new text while a reader is open.
    /// </summary>
    private static FileContents Contents(string path)
    {
        using var c = ProgressFile.ReadOnly(path);
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA user_version";
        // SQLite integers come back boxed as long, and unboxing straight to int would throw.
        long version = (long)q.ExecuteScalar()!;
        // Sorting by name keeps the comparison free of the order in which tables and indexes were
        // created.
        q.CommandText = "SELECT type, name, tbl_name, sql FROM sqlite_schema ORDER BY name";
        var schema = new List<SchemaRow>();
        using (var rows = q.ExecuteReader())
        {
            while (rows.Read())
                schema.Add(new SchemaRow(rows.GetString(0), rows.GetString(1), rows.GetString(2), rows.IsDBNull(3) ? null : rows.GetString(3)));
        }
        q.CommandText = "SELECT key, value FROM progress ORDER BY key";
        var progress = new List<(string, long)>();
        using (var rows = q.ExecuteReader())
        {
            while (rows.Read())
                progress.Add((rows.GetString(0), rows.GetInt64(1)));
        }
        return new FileContents(version, schema, progress);
    }
}
