using System.Globalization;
using Meridian.Engine;
using Meridian.Storage;
using Microsoft.Data.Sqlite;

namespace Meridian.Testing;

/// <summary>
/// A progress file read and changed the way another program would, through a connection of its own that is never
/// pooled (so the file is let go as soon as it is closed), without the game's own reader.
/// </summary>
public static class ProgressFile
{
    /// <summary>A connection that sees committed values only and never changes the file.</summary>
    public static SqliteConnection ReadOnly(string path) => Open(path, SqliteOpenMode.ReadOnly);

    /// <summary>Another program's connection that may write (the file is made when it is missing).</summary>
    public static SqliteConnection Writable(string path) => Open(path, SqliteOpenMode.ReadWriteCreate);

    /// <summary>Runs SQL on the file as another program, with the given parameters (<c>$name</c>), and closes it.</summary>
    public static void Execute(string path, string sql, params (string Name, object Value)[] parameters)
    {
        using var c = Writable(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    /// <summary>The committed value under a key, or null when the file holds none.</summary>
    public static long? Committed(string path, string key)
    {
        using var c = ReadOnly(path);
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM progress WHERE key = $key";
        q.Parameters.AddWithValue("$key", key);
        return q.ExecuteScalar() as long?;
    }

    /// <summary>Every committed key and value of the progress table (none when the file has no such table).</summary>
    public static Dictionary<string, long> Values(SqliteConnection c)
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        if (!HasTable(c, "progress"))
            return values;
        using var all = c.CreateCommand();
        all.CommandText = "SELECT key, value FROM progress";
        foreach (var row in Rows(all))
            values[row.GetString(0)] = row.GetInt64(1);
        return values;
    }

    /// <inheritdoc cref="Values(SqliteConnection)"/>
    public static Dictionary<string, long> Values(string path)
    {
        using var c = ReadOnly(path);
        return Values(c);
    }

    /// <summary>What SQLite's integrity check says, its lines joined ("ok" for a sound file).</summary>
    public static string IntegrityCheck(SqliteConnection c)
    {
        using var q = c.CreateCommand();
        q.CommandText = "PRAGMA integrity_check";
        return string.Join("; ", Rows(q).Select(r => r.GetString(0)));
    }

    public static bool HasTable(SqliteConnection c, string name)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
        q.Parameters.AddWithValue("$name", name);
        return Convert.ToInt64(q.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>The rows a query gives, one reader position at a time.</summary>
    public static IEnumerable<SqliteDataReader> Rows(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
            yield return reader;
    }

    /// <summary>The committed answers, read field by field.</summary>
    public static List<AnswerRecord> Answers(string path)
    {
        using var c = ReadOnly(path);
        using var q = c.CreateCommand();
        q.CommandText = "SELECT at, mode, asked, tapped, outcome, seconds, distance_km FROM answers ORDER BY id";
        var answers = new List<AnswerRecord>();
        foreach (var row in Rows(q))
        {
            var outcome = row.GetString(4) switch
            {
                "full" => AnswerOutcome.Full,
                "near" => AnswerOutcome.Near,
                "miss" => AnswerOutcome.Miss,
                "time-up" => AnswerOutcome.TimeUp,
                var other => throw new Xunit.Sdk.XunitException($"Unknown outcome \"{other}\" in the file."),
            };
            answers.Add(new AnswerRecord(
                DateTime.Parse(row.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                row.GetString(1), row.GetString(2), row.IsDBNull(3) ? null : row.GetString(3), outcome,
                row.IsDBNull(5) ? null : row.GetDouble(5), row.IsDBNull(6) ? null : row.GetDouble(6)));
        }
        return answers;
    }

    /// <summary>A sound, closed progress file holding the given values, written by the game's own store.</summary>
    public static void Write(string path, params (string Key, int Value)[] values)
    {
        using var store = SqliteKeyValueStore.Open(path);
        foreach (var (k, v) in values)
            store.SetInt(k, v);
        store.Save();
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}
