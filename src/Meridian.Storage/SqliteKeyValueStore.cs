using System.Globalization;
using Meridian.Engine;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>
/// The player's progress in one SQLite file (Microsoft.Data.Sqlite with its bundled native SQLite): one table of
/// (key, value) pairs. A set writes inside a transaction, begun by the first set after a save; a get reads through
/// that transaction, so it sees the pending sets; <see cref="Save"/> commits. The connection runs with a
/// write-ahead journal and synchronous=FULL, so a committed save survives a crash or a power cut.
/// </summary>
/// <remarks>
/// <para><see cref="Open"/> checks an existing file before anything writes to it: the SQLite header, then, over a
/// read-only connection, the integrity check and every stored value. A file that fails is reported as a
/// <see cref="ProgressFileException"/> and never deleted, truncated or rewritten. A missing file is created (a fresh
/// install). A zero-length file is what SQLite itself takes for an empty database: it holds nothing to lose, so it
/// opens as an empty store.</para>
/// <para><see cref="Dispose"/> commits what is pending, so a set without a save is not lost on a clean shutdown.
/// Main thread only, like the rest of the game.</para>
/// </remarks>
public sealed class SqliteKeyValueStore : KeyValueStore, IDisposable
{
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();
    private const int HeaderSize = 100;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private SqliteTransaction? pending;
    private bool disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection)
    {
        Path = path;
        this.connection = connection;
        select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM progress WHERE key = $key";
        select.Parameters.Add("$key", SqliteType.Text);
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
    }

    /// <summary>The full path of the progress file.</summary>
    public string Path { get; }

    /// <summary>Opens the progress file at <paramref name="path"/>, creating it (and its folder) when it is missing.</summary>
    /// <exception cref="ProgressFileException">The file exists but is not a sound progress database, or cannot be opened.</exception>
    public static SqliteKeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        bool exists = File.Exists(full);
        if (exists)
            Check(full);
        else
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);

        SqliteConnection? connection = null;
        try
        {
            connection = Connect(full, exists ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate);
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL")?.ToString() ?? "";
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new ProgressFileException(full, $"cannot use a write-ahead journal (journal mode {mode})");
            Execute(connection, "CREATE TABLE IF NOT EXISTS progress (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL)");
            return new SqliteKeyValueStore(full, connection);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new ProgressFileException(full, "cannot be opened for writing: " + e.Message, e);
        }
        catch
        {
            connection?.Dispose();
            throw;
        }
    }

    public override int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        select.Transaction = pending;
        select.Parameters["$key"].Value = key;
        return select.ExecuteScalar() switch
        {
            null or DBNull => defaultValue,
            long v when v is >= int.MinValue and <= int.MaxValue => (int)v,
            var other => throw new ProgressFileException(Path, $"holds {Describe(other)} under \"{key}\", not a signed 32-bit integer"),
        };
    }

    public override void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pending ??= connection.BeginTransaction();
        upsert.Transaction = pending;
        upsert.Parameters["$key"].Value = key;
        upsert.Parameters["$value"].Value = value;
        upsert.ExecuteNonQuery();
    }

    /// <summary>Commits the sets since the last save. When the commit fails they are rolled back and the failure is thrown.</summary>
    public override void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending == null)
            return;
        var transaction = pending;
        pending = null;
        using (transaction)
            transaction.Commit();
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
            connection.Dispose();
        }
    }

    /// <summary>The connection's journal mode ("wal").</summary>
    internal string JournalMode => Scalar(connection, "PRAGMA journal_mode")?.ToString() ?? "";

    /// <summary>The connection's synchronous setting (2 is FULL).</summary>
    internal long Synchronous => Convert.ToInt64(Scalar(connection, "PRAGMA synchronous"), CultureInfo.InvariantCulture);

    // ---- Checks of an existing file, before anything may write to it -------------------------------------------

    private static void Check(string path)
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
            throw new ProgressFileException(path, "cannot be read: " + e.Message, e);
        }
        if (length == 0)
            return;
        int compared = Math.Min(read, Header.Length);
        if (!header.AsSpan(0, compared).SequenceEqual(Header.AsSpan(0, compared)))
            throw new ProgressFileException(path, "is not a SQLite database (its first bytes are not the SQLite header)");
        if (read < HeaderSize)
            throw new ProgressFileException(path, $"is cut short: {length} bytes, less than a SQLite header");

        try
        {
            using var c = Connect(path, SqliteOpenMode.ReadOnly);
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

            using var tables = c.CreateCommand();
            tables.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!'";
            var names = new List<string>();
            using (var rows = tables.ExecuteReader())
            {
                while (rows.Read())
                    names.Add(rows.GetString(0));
            }
            if (!names.Contains("progress"))
            {
                if (names.Count > 0)
                    throw new ProgressFileException(path, $"is another database: it has no progress table (its tables: {string.Join(", ", names)})");
                return;
            }

            using var values = c.CreateCommand();
            values.CommandText = "SELECT key, value FROM progress WHERE typeof(value) <> 'integer' OR value < $min OR value > $max LIMIT 1";
            values.Parameters.AddWithValue("$min", int.MinValue);
            values.Parameters.AddWithValue("$max", int.MaxValue);
            using var bad = values.ExecuteReader();
            if (bad.Read())
            {
                string key = bad.IsDBNull(0) ? "(no key)" : bad.GetValue(0).ToString() ?? "";
                throw new ProgressFileException(path, $"holds {Describe(bad.GetValue(1))} under \"{key}\", not a signed 32-bit integer");
            }
        }
        catch (SqliteException e)
        {
            throw new ProgressFileException(path, $"is damaged or unreadable ({e.Message.TrimEnd('.')})", e);
        }
    }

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
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false };
        var c = new SqliteConnection(cs.ToString());
        try
        {
            c.Open();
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
