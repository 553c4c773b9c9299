using System.Globalization;
using Meridian.Engine;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>
/// The player's progress in one SQLite file (Microsoft.Data.Sqlite with its bundled native SQLite): a table of
/// (key, value) pairs, and the answer history, one row per judged question. A set or an added answer writes inside a
/// transaction, begun by the first write after a save; a get reads through that transaction, so it sees the pending
/// sets; <see cref="Save"/> commits. The connection runs with a write-ahead journal and synchronous=FULL, so a
/// committed save survives a crash or a power cut.
/// </summary>
/// <remarks>
/// <para><see cref="Open"/> checks an existing file before anything writes to it: the SQLite header, then, over a
/// read-only connection, the integrity check and every stored value. A file that fails is reported as a
/// <see cref="ProgressFileException"/> and never deleted, truncated or rewritten. A missing file is created (a fresh
/// install). A zero-length file is what SQLite itself takes for an empty database: it holds nothing to lose, so it
/// opens as an empty store.</para>
/// <para>The file's layout has a version (SQLite's <c>user_version</c>). Opening a file of an older layout for
/// writing brings it up to date in one transaction: a file from before the answer history gains the empty answers
/// table, and nothing else in it changes. A read-only open changes nothing: an old file reads as having no answers.</para>
/// <para>A failed set or save (a full disk, an I/O error, a read-only file) throws, and the store stays usable: when
/// SQLite has rolled the whole transaction back, the store forgets it, and the next set begins a new one.
/// <see cref="ResilientStore"/> builds on this to keep the unsaved values and write them again.</para>
/// <para><see cref="Dispose"/> commits what is pending, so a set without a save is not lost on a clean shutdown.
/// Main thread only, like the rest of the game.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : KeyValueStore, IAnswerTable, IDisposable
{
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();
    private const int HeaderSize = 100;

    /// <summary>How long a write waits for another program's lock on the file before it fails.</summary>
    internal const int BusyTimeoutSeconds = 2;

    /// <summary>How long one call of the store may run its statements before SQLite is told to stop them.</summary>
    internal static readonly TimeSpan DefaultStatementLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long one call of this store may run its statements (tests shorten it).</summary>
    internal TimeSpan StatementLimit { get; set; } = DefaultStatementLimit;

    /// <summary>How long the checks of a file at its opening may run (the integrity check reads the whole file).</summary>
    internal static readonly TimeSpan CheckLimit = TimeSpan.FromSeconds(60);

    /// <summary>The largest answer id a file may hold: far above any count of answers, and far below the end of the range.</summary>
    internal const long MaxAnswerId = 1L << 53;

    private readonly SqliteConnection connection;
    private readonly StatementClock clock;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand insertAnswer;
    private SqliteTransaction? pending;
    private bool checkpointDue;
    private bool disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection, bool readOnly, bool readAnswers = true)
    {
        Path = path;
        IsReadOnly = readOnly;
        this.connection = connection;
        clock = StatementClock.Of(connection);
        clock.Arm(CheckLimit);
        select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM progress WHERE key = $key";
        select.Parameters.Add("$key", SqliteType.Text);
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
        insertAnswer = AnswerTable.InsertCommand(connection);
        (StoredAnswers, UnreadableAnswers, LastAnswerId) = readAnswers && HasTable(connection, "answers") ? AnswerTable.ReadAll(connection) : ([], 0, 0);
    }

    /// <summary>The full path of the progress file.</summary>
    public string Path { get; }

    /// <summary>True for a store from <see cref="OpenReadOnly"/>: it reads the file, and SQLite refuses every set.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Opens the progress file at <paramref name="path"/>, creating it (and its folder) when it is missing.</summary>
    /// <exception cref="ProgressFileException">The file exists but is not a sound progress database, is a newer
    /// build's (<see cref="ProgressFileProblem.Newer"/>), or cannot be opened.</exception>
    public static SqliteKeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        CheckKind(full);
        bool exists = File.Exists(full);
        if (exists)
        {
            if (Check(full) == LayoutVerdict.Newer)
                throw Newer(full);
        }
        else
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        }

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(full, exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new ProgressFileException(full, $"cannot use a write-ahead journal (journal mode {mode})", ProgressFileProblem.Unavailable);
            // The journal is checkpointed into the file once it holds a few pages, and cut back to this size after,
            // so that it never keeps more of the disk than the file needs to take its pages back.
            Execute(connection, "PRAGMA journal_size_limit = " + JournalSizeLimit.ToString(CultureInfo.InvariantCulture));
            Execute(connection, "PRAGMA wal_autocheckpoint = " + CheckpointPages.ToString(CultureInfo.InvariantCulture));
            Migrate(connection);
            return new SqliteKeyValueStore(full, connection, readOnly: false);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new ProgressFileException(full, "cannot be opened for writing: " + e.Message, Classify(e), e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
    }

    /// <summary>The size in bytes the write-ahead journal is cut back to after a checkpoint.</summary>
    internal const long JournalSizeLimit = 64 * 1024;

    /// <summary>The journal's size in pages at which a commit checkpoints it into the file.</summary>
    internal const int CheckpointPages = 16;

    /// <summary>
    /// Opens an existing, sound progress file for reading only, for when it cannot be opened for writing (a read-only
    /// folder or disk, a newer build's file, no guard against a second copy). Every set is refused by SQLite. Where
    /// no journal lies beside it, the file is read as immutable, so that reading creates nothing beside it; with a
    /// journal it is read through SQLite's shared memory, and a folder where that cannot be made is not read at all
    /// while the journal holds pages.
    /// </summary>
    /// <exception cref="ProgressFileException">The file is missing, bad, or cannot be read either.</exception>
    public static SqliteKeyValueStore OpenReadOnly(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        CheckKind(full);
        if (!File.Exists(full))
            throw new ProgressFileException(full, "does not exist", ProgressFileProblem.Unavailable);
        if (!CheckHeader(full))
            throw new ProgressFileException(full, "holds no progress yet", ProgressFileProblem.Unavailable);
        WalCheck.Check(full);

        SqliteConnection? connection = null;
        try
        {
            LayoutVerdict verdict;
            try
            {
                connection = ConnectForReading(full);
                verdict = CheckContents(full, connection);
            }
            catch (SqliteException e) when (e.SqliteExtendedErrorCode == SQLitePCL.raw.SQLITE_READONLY_ROLLBACK)
            {
                // Only a writer can undo a change left half done: until then the file's pages cannot be trusted.
                throw HalfDone(full, e);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CANTOPEN && !HasJournalPages(full))
            {
                connection?.Dispose();
                connection = Connect(Immutable(full), SqliteOpenMode.ReadOnly);
                verdict = CheckContents(full, connection);
            }
            if (!HasTable(connection, "progress"))
                throw new ProgressFileException(full, "holds no progress yet", ProgressFileProblem.Unavailable);
            // A newer layout's answers are read when its table still has every column this build reads.
            bool answers = verdict == LayoutVerdict.Known || Layouts.HasColumns(connection, Layouts.Answers);
            return new SqliteKeyValueStore(full, connection, readOnly: true, answers);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new ProgressFileException(full, "cannot be read: " + e.Message, Classify(e), e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
    }

    private static ProgressFileException Newer(string path) => new(path,
        "was made by a newer Meridian; it is read and not written until the game is updated", ProgressFileProblem.Newer);

    /// <summary>Every stored value by key, as a get of each would read it.</summary>
    public IReadOnlyDictionary<string, int> ReadAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        clock.Arm(StatementLimit);
        var all = new SortedDictionary<string, int>(StringComparer.Ordinal);
        using var q = connection.CreateCommand();
        q.Transaction = pending;
        q.CommandText = "SELECT key FROM progress";
        using (var keys = q.ExecuteReader())
        {
            while (keys.Read())
                all[keys.GetString(0)] = 0;
        }
        foreach (var key in all.Keys.ToList())
            all[key] = GetInt(key, 0);
        return all;
    }

    public override int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        clock.Arm(StatementLimit);
        select.Transaction = pending;
        select.Parameters["$key"].Value = key;
        return select.ExecuteScalar() switch
        {
            null or DBNull => defaultValue,
            long v when v is >= 0 and <= int.MaxValue => (int)v,
            var other => throw new ProgressFileException(Path, $"holds {Describe(other)} under \"{key}\", {NotACount}"),
        };
    }

    /// <summary>Writes a value inside the pending transaction, beginning one when none is open.</summary>
    /// <remarks>When the write fails and SQLite has rolled the transaction back, the earlier sets since the last save
    /// are gone with it; the store then begins a new transaction at the next set.</remarks>
    /// <exception cref="ArgumentOutOfRangeException">A negative value: every value is a counter, and a negative one
    /// in the file is read as damage.</exception>
    public override void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        try
        {
            Begin();
            upsert.Transaction = pending;
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$value"].Value = value;
            upsert.ExecuteNonQuery();
        }
        catch
        {
            Failed();
            throw;
        }
    }

    public IReadOnlyList<StoredAnswer> StoredAnswers { get; }

    public int UnreadableAnswers { get; }

    public long LastAnswerId { get; }

    /// <inheritdoc/>
    /// <remarks>When the write fails and SQLite has rolled the transaction back, the other writes since the last
    /// save are gone with it, as for <see cref="SetInt"/>.</remarks>
    public void AddAnswer(long id, AnswerRecord answer)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(answer);
        try
        {
            Begin();
            insertAnswer.Transaction = pending;
            AnswerTable.Bind(insertAnswer, id, answer);
            insertAnswer.ExecuteNonQuery();
        }
        catch
        {
            Failed();
            throw;
        }
    }

    /// <summary>The layout version the file records.</summary>
    internal long SchemaVersion => Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);

    /// <summary>Commits the sets since the last save. When the commit fails they are rolled back and the failure is thrown.</summary>
    public override void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending == null)
            return;
        var transaction = pending;
        pending = null;
        clock.Arm(StatementLimit);
        try
        {
            transaction.Commit();
        }
        catch
        {
            checkpointDue = true;
            throw;
        }
        finally
        {
            DisposeQuietly(transaction);
        }
    }

    /// <summary>The open connection, for tests that set SQLite's own limits (a page cap stands in for a full disk).</summary>
    internal SqliteConnection Connection => connection;

    /// <summary>
    /// Begins the transaction of the writes until the next save, when none is open. After a failed write the journal
    /// is first checkpointed into the file and cut to nothing: on a disk that filled up, the journal's own pages are
    /// what keeps the space, and only with them given back can a write succeed once the disk has room again.
    /// </summary>
    private void Begin()
    {
        clock.Arm(StatementLimit);
        if (checkpointDue && pending != null)
        {
            // A transaction that a full disk left open cannot grow either, and no checkpoint runs inside it: it is
            // let go, with the writes since the last save (the game's store keeps them and writes them again).
            var stuck = pending;
            pending = null;
            DisposeQuietly(stuck);
        }
        if (pending != null)
            return;
        if (checkpointDue)
        {
            try
            {
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var result = command.ExecuteReader();
                // The first column is 1 when a reader held the checkpoint up: then it is tried again next time.
                checkpointDue = !result.Read() || result.GetInt64(0) != 0;
            }
            catch (SqliteException)
            {
                // The checkpoint could not run either (the disk is still full): the write below says so.
            }
            clock.Arm(StatementLimit);
        }
        pending = connection.BeginTransaction();
    }

    /// <summary>After a failed write: the transaction is let go when SQLite dropped it, and the journal is checkpointed before the next try.</summary>
    private void Failed()
    {
        checkpointDue = true;
        ForgetLostTransaction();
    }

    /// <summary>True when the next write first checkpoints the journal (a write has failed since the last checkpoint).</summary>
    internal bool CheckpointDue => checkpointDue;

    /// <summary>
    /// After a failed statement SQLite rolls the whole transaction back for some errors (a full disk, an I/O error)
    /// and keeps it for others. A transaction that is gone is let go, so that the next set can begin a new one.
    /// </summary>
    private void ForgetLostTransaction()
    {
        if (pending == null || SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
            return;
        var lost = pending;
        pending = null;
        DisposeQuietly(lost);
    }

    /// <summary>Disposes a transaction (rolling it back when still open) without letting a second failure hide the first.</summary>
    private static void DisposeQuietly(SqliteTransaction transaction)
    {
        try
        {
            transaction.Dispose();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // The rollback of a transaction that failed already: the original failure is the one that matters.
        }
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        try
        {
            Save();
        }
        finally
        {
            disposed = true;
            select.Dispose();
            upsert.Dispose();
            insertAnswer.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>The connection's journal mode ("wal").</summary>
    internal string JournalMode => Scalar(connection, "PRAGMA journal_mode")?.ToString() ?? "";

    /// <summary>The connection's synchronous setting (2 is FULL).</summary>
    internal long Synchronous => Convert.ToInt64(Scalar(connection, "PRAGMA synchronous"), CultureInfo.InvariantCulture);

    // ---- Checks of an existing file, before anything may write to it -------------------------------------------

    private static LayoutVerdict Check(string path)
    {
        if (!CheckHeader(path))
            return LayoutVerdict.Known;
        WalCheck.Check(path);
        try
        {
            try
            {
                using var c = ConnectForReading(path);
                return CheckContents(path, c);
            }
            catch (SqliteException e) when (e.SqliteExtendedErrorCode == SQLitePCL.raw.SQLITE_READONLY_ROLLBACK)
            {
                // A hot rollback journal: a writer stopped in the middle of a change, and the file is whole only once
                // SQLite has undone it from the journal, which a read-only connection may not do. The file is about
                // to be opened for writing anyway, so a writing connection reads it, undoing the change as SQLite
                // does at any open, and the checks run on what it restored.
                SqliteConnection writer;
                try
                {
                    writer = Connect(path, SqliteOpenMode.ReadWrite);
                }
                catch (SqliteException cannot)
                {
                    throw HalfDone(path, cannot);
                }
                using (writer)
                    return CheckContents(path, writer);
            }
        }
        catch (SqliteException e)
        {
            var kind = Classify(e);
            string problem = kind == ProgressFileProblem.Damaged ? "is damaged" : "cannot be read";
            throw new ProgressFileException(path, $"{problem} ({e.Message.TrimEnd('.')})", kind, e);
        }
    }

    /// <summary>
    /// A read-only connection for the checks. With no journal beside the file, nothing can be pending for it, so it is
    /// read as immutable and no -wal or -shm is left behind by the reading; otherwise SQLite reads the journal too.
    /// </summary>
    private static SqliteConnection ConnectForReading(string path) =>
        JournalSuffixes.Any(suffix => File.Exists(path + suffix) && suffix != "-shm")
            ? Connect(path, SqliteOpenMode.ReadOnly)
            : Connect(Immutable(path), SqliteOpenMode.ReadOnly);

    private static string Immutable(string path) => new Uri(path).AbsoluteUri + "?immutable=1";

    /// <summary>
    /// Refuses, before anything opens them, a progress path or journal path that holds something other than a regular
    /// file: opening a named pipe waits for a writer that never comes, and a folder, a device or a socket is nothing
    /// the game wrote. It is left where it is, untouched, as a file out of reach.
    /// </summary>
    private static void CheckKind(string path)
    {
        foreach (string suffix in (string[])["", .. JournalSuffixes])
        {
            var kind = FileKind.Of(path + suffix);
            if (kind is FileKindOf.Missing or FileKindOf.Regular)
                continue;
            string what = suffix == "" ? "is" : $"has beside it a {System.IO.Path.GetFileName(path + suffix)} that is";
            throw new ProgressFileException(path, $"{what} {FileKind.Describe(kind)}, not a file; it was not opened", ProgressFileProblem.Unavailable);
        }
    }

    private const string NotACount = "not a count from 0 to 2147483647";

    /// <summary>The files SQLite keeps beside a database.</summary>
    internal static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    private static ProgressFileException HalfDone(string path, Exception cause) => new(path,
        $"holds a change left half done (in {System.IO.Path.GetFileName(path)}-journal), which SQLite can undo only where the file can be written",
        ProgressFileProblem.Unavailable, cause);

    /// <summary>Checks the first 100 bytes. False for a zero-length file, which has no header and nothing to check.</summary>
    private static bool CheckHeader(string path)
    {
        long length;
        var header = new byte[HeaderSize];
        int read = 0;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            length = file.Length;
            int n;
            while (read < HeaderSize && (n = file.Read(header, read, HeaderSize - read)) > 0)
                read += n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressFileException(path, "cannot be read: " + e.Message, ProgressFileProblem.Unavailable, e);
        }
        if (length == 0)
            return false;
        int compared = Math.Min(read, Header.Length);
        if (!header.AsSpan(0, compared).SequenceEqual(Header.AsSpan(0, compared)))
            throw new ProgressFileException(path, "is not a SQLite database (its first bytes are not the SQLite header)");
        if (read < HeaderSize)
            throw new ProgressFileException(path, $"is cut short: {length} bytes, less than a SQLite header");
        return true;
    }

    /// <summary>The integrity check, the layout and every stored value, over a connection that reads the file.</summary>
    private static LayoutVerdict CheckContents(string path, SqliteConnection c)
    {
        StatementClock.Of(c).Arm(CheckLimit);
        var problems = new List<string>();
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            using var rows = check.ExecuteReader();
            while (rows.Read())
                problems.Add(rows.GetString(0));
        }
        if (problems is not ["ok"])
            throw new ProgressFileException(path, "is damaged: the SQLite integrity check found " + string.Join("; ", problems.Take(3)));

        var verdict = Layouts.Inspect(path, c);
        if (!HasTable(c, "progress"))
            return verdict;

        using (var values = c.CreateCommand())
        {
            // Every value is a counter the game only ever raises from 0: a negative one is damage like any other.
            values.CommandText = "SELECT key, value FROM progress WHERE typeof(value) <> 'integer' OR value < 0 OR value > $max LIMIT 1";
            values.Parameters.AddWithValue("$max", int.MaxValue);
            using var bad = values.ExecuteReader();
            if (bad.Read())
            {
                string key = bad.IsDBNull(0) ? "(no key)" : bad.GetValue(0).ToString() ?? "";
                throw new ProgressFileException(path, $"holds {Describe(bad.GetValue(1))} under \"{key}\", {NotACount}");
            }
        }
        // The game numbers its answers 1, 2, 3, …: an id near the end of the range was not the game's, and the next
        // ones would run past it.
        if (verdict == LayoutVerdict.Known && HasTable(c, "answers")
            && Scalar(c, "SELECT max(id) FROM answers") is long top && top > MaxAnswerId)
            throw new ProgressFileException(path, $"holds an answer numbered {top}, at the end of the range the game numbers its answers in");
        return verdict;
    }

    /// <summary>
    /// Only SQLite's own verdicts on the file's bytes count as damage. Everything else (cannot open, read-only, busy,
    /// an I/O error, no memory) may pass, and a file that may be sound is never moved aside.
    /// </summary>
    private static ProgressFileProblem Classify(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB
            ? ProgressFileProblem.Damaged
            : ProgressFileProblem.Unavailable;

    private static bool HasTable(SqliteConnection c, string name)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
        q.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Brings the file's layout up to <see cref="AnswerTable.SchemaVersion"/> in one transaction: the tables that
    /// are missing are created, an answers table from before the kinds of question gains its kind (each of its rows
    /// a find), and the version is raised. A file of a newer layout keeps its version. A file that cannot be brought
    /// up is left as it was: the transaction is not committed.
    /// </summary>
    private static void Migrate(SqliteConnection c)
    {
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        bool addKind = version < AnswerTable.SchemaVersion && HasTable(c, "answers") && !Layouts.HasColumns(c, Layouts.Answers);
        using var transaction = c.BeginTransaction();
        using var command = c.CreateCommand();
        command.Transaction = transaction;
        void Run(string sql)
        {
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        Run("CREATE TABLE IF NOT EXISTS progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL)");
        Run(AnswerTable.Create);
        if (addKind)
            Run(AnswerTable.AddKind);
        if (version < AnswerTable.SchemaVersion)
            Run("PRAGMA user_version = " + AnswerTable.SchemaVersion.ToString(CultureInfo.InvariantCulture));
        transaction.Commit();
    }

    /// <summary>
    /// True when a journal beside the file may hold pages that the file itself lacks (a write-ahead journal) or that
    /// it needs back (a rollback journal left by a writer that stopped): read as immutable, the file would be wrong.
    /// </summary>
    private static bool HasJournalPages(string path) =>
        new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } || new FileInfo(path + "-journal") is { Exists: true, Length: > 0 };

    private static string Describe(object value) => value switch
    {
        DBNull => "no value",
        long l => "the integer " + l.ToString(CultureInfo.InvariantCulture),
        double d => "the number " + d.ToString(CultureInfo.InvariantCulture),
        string s => $"the text \"{s}\"",
        byte[] b => $"{b.Length} bytes of binary data",
        _ => value.ToString() ?? "",
    };

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        // A file locked by another program fails a write after BusyTimeoutSeconds instead of holding up the game
        // for the default 30 s; the failure is reported and the write made again later (ResilientStore).
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = BusyTimeoutSeconds };
        var c = new SqliteConnection(cs.ToString());
        try
        {
            c.Open();
            Harden(c);
            // Every connection syncs fully. The journal mode is set on the writer only (Open): the read-only
            // check connection may not change the file, so it reads it in whatever mode the file has.
            Execute(c, "PRAGMA synchronous = FULL");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Nothing in a file may run code of its own: the schema is not trusted (its triggers and views may call no
    /// function with side effects), the connection is defensive (no writing of the schema by hand, no shadow tables),
    /// and every statement runs against the store's clock, which stops it when its time is up.
    /// </summary>
    private static void Harden(SqliteConnection c)
    {
        var db = c.Handle!;
        if (SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_DEFENSIVE, 1, out _) != SQLitePCL.raw.SQLITE_OK
            || SQLitePCL.raw.sqlite3_db_config(db, SQLitePCL.raw.SQLITE_DBCONFIG_TRUSTED_SCHEMA, 0, out _) != SQLitePCL.raw.SQLITE_OK)
            throw new InvalidOperationException("SQLite refused the defensive settings: " + SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string());
        Execute(c, "PRAGMA trusted_schema = OFF");
        StatementClock.Attach(c);
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
