using System.Globalization;
using Meridian.Engine;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>An answer as the progress file holds it: its row id and its fields.</summary>
public readonly record struct StoredAnswer(long Id, AnswerRecord Answer);

/// <summary>The answer history of a progress file: the rows read when it was opened, and the writing of new ones.</summary>
public interface IAnswerTable
{
    /// <summary>The readable rows found when the file was opened, by ascending id.</summary>
    IReadOnlyList<StoredAnswer> StoredAnswers { get; }

    /// <summary>Rows that were skipped when the file was opened because a field could not be read.</summary>
    int UnreadableAnswers { get; }

    /// <summary>The largest row id in the file when it was opened, unreadable rows included; 0 when there are none.</summary>
    long LastAnswerId { get; }

    /// <summary>
    /// Writes a row inside the pending transaction; it becomes durable at the next save. A row whose id is already
    /// in the file is left as it is, so writing a row again after a failure never doubles it.
    /// </summary>
    void AddAnswer(long id, AnswerRecord answer);
}

/// <summary>The layout of the answers table and the text forms of its fields, shared by the file and the export.</summary>
internal static class AnswerTable
{
    /// <summary>
    /// The layout's version, kept in SQLite's <c>user_version</c>. 0: the progress table alone (the first releases);
    /// 1: the answers table beside it.
    /// </summary>
    public static int SchemaVersion => Layouts.Current.Version;

    public const string Create = """
        CREATE TABLE IF NOT EXISTS answers (
            id INTEGER PRIMARY KEY,
            at TEXT NOT NULL,
            mode TEXT NOT NULL,
            asked TEXT NOT NULL,
            tapped TEXT,
            outcome TEXT NOT NULL CHECK (outcome IN ('full', 'near', 'miss', 'time-up')),
            seconds REAL CHECK (seconds IS NULL OR seconds >= 0),
            distance_km REAL CHECK (distance_km IS NULL OR distance_km >= 0)
        )
        """;

    public const string Insert = """
        INSERT INTO answers (id, at, mode, asked, tapped, outcome, seconds, distance_km)
        VALUES ($id, $at, $mode, $asked, $tapped, $outcome, $seconds, $distance)
        ON CONFLICT (id) DO NOTHING
        """;

    public const string Select = "SELECT id, at, mode, asked, tapped, outcome, seconds, distance_km FROM answers ORDER BY id";

    /// <summary>UTC to the millisecond, in ISO 8601: sorts as text, and SQLite's date functions read it.</summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>The times an answer can have: a time outside them was not written by the game's clock.</summary>
    private static readonly DateTime FirstTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc), EndTime = new(2201, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly string[] OutcomeNames = ["full", "near", "miss", "time-up"];

    public static string Name(AnswerOutcome outcome) => OutcomeNames[(int)outcome];

    public static string FormatTime(DateTime utc) => utc.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static SqliteCommand InsertCommand(SqliteConnection connection)
    {
        var insert = connection.CreateCommand();
        insert.CommandText = Insert;
        insert.Parameters.Add("$id", SqliteType.Integer);
        insert.Parameters.Add("$at", SqliteType.Text);
        insert.Parameters.Add("$mode", SqliteType.Text);
        insert.Parameters.Add("$asked", SqliteType.Text);
        insert.Parameters.Add("$tapped", SqliteType.Text);
        insert.Parameters.Add("$outcome", SqliteType.Text);
        insert.Parameters.Add("$seconds", SqliteType.Real);
        insert.Parameters.Add("$distance", SqliteType.Real);
        return insert;
    }

    public static void Bind(SqliteCommand insert, long id, AnswerRecord answer)
    {
        var p = insert.Parameters;
        p["$id"].Value = id;
        p["$at"].Value = FormatTime(answer.AtUtc);
        p["$mode"].Value = answer.Mode;
        p["$asked"].Value = answer.Asked;
        p["$tapped"].Value = (object?)answer.Tapped ?? DBNull.Value;
        p["$outcome"].Value = Name(answer.Outcome);
        p["$seconds"].Value = (object?)answer.Seconds ?? DBNull.Value;
        p["$distance"].Value = (object?)answer.DistanceKm ?? DBNull.Value;
    }

    /// <summary>Every readable row, by id; a row with a field that cannot be read is counted and skipped.</summary>
    public static (List<StoredAnswer> Rows, int Unreadable, long LastId) ReadAll(SqliteConnection connection)
    {
        var rows = new List<StoredAnswer>();
        int unreadable = 0;
        long lastId = 0;
        // The same few modes and keys recur in every row: one string each.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        string? Shared(string? s) => s == null ? null : names.TryGetValue(s, out var kept) ? kept : names[s] = s;

        using var select = connection.CreateCommand();
        select.CommandText = Select;
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is not long id)
            {
                unreadable++; // the id is the row's own number in the game's layout: no number, no answer
                continue;
            }
            lastId = Math.Max(lastId, id);
            var answer = Parse(reader, Shared);
            if (answer == null)
                unreadable++;
            else
                rows.Add(new StoredAnswer(id, answer));
        }
        return (rows, unreadable, lastId);
    }

    private static AnswerRecord? Parse(SqliteDataReader r, Func<string?, string?> shared)
    {
        int outcome = r.GetValue(5) is string outcomeName ? Array.IndexOf(OutcomeNames, outcomeName) : -1;
        if (outcome < 0
            || r.GetValue(1) is not string at
            || !DateTime.TryParseExact(at, TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)
            || when < FirstTime || when >= EndTime
            || r.GetValue(2) is not string mode
            || r.GetValue(3) is not string asked
            || r.GetValue(4) is not (string or DBNull)
            || !TryNumber(r.GetValue(6), out var seconds)
            || !TryNumber(r.GetValue(7), out var distance))
            return null;
        try
        {
            return new AnswerRecord(when, shared(mode)!, shared(asked)!, shared(r.GetValue(4) as string), (AnswerOutcome)outcome, seconds, distance);
        }
        catch (ArgumentException)
        {
            return null; // an empty key, a negative number: the row is not one this game wrote
        }
    }

    private static bool TryNumber(object value, out double? number)
    {
        (bool ok, number) = value switch
        {
            DBNull => (true, (double?)null),
            double d => (true, d),
            long l => (true, l),
            _ => (false, null),
        };
        return ok;
    }
}
