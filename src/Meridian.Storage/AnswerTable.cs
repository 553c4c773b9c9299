using System.Globalization;
using Meridian.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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
    /// The layout's version, kept in SQLite's <c>user_version</c>: the last of <see cref="Layouts.Known"/>.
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
            distance_km REAL CHECK (distance_km IS NULL OR distance_km >= 0),
            kind TEXT NOT NULL DEFAULT 'find' CHECK (kind <> '')
        )
        """;

    /// <summary>
    /// Brings an answers table of the layout before the kinds of question up to this one: every answer in it was a
    /// find. SQLite adds the column without rewriting a row; the rows read it as its default.
    /// </summary>
    public const string AddKind = "ALTER TABLE answers ADD COLUMN kind TEXT NOT NULL DEFAULT 'find' CHECK (kind <> '')";

    public const string Insert = """
        INSERT INTO answers (id, at, mode, asked, tapped, outcome, seconds, distance_km, kind)
        VALUES ($id, $at, $mode, $asked, $tapped, $outcome, $seconds, $distance, $kind)
        ON CONFLICT (id) DO NOTHING
        """;

    public const string Select = "SELECT id, at, mode, asked, tapped, outcome, seconds, distance_km, kind FROM answers ORDER BY id";

    /// <summary>The rows of a table from before the kinds (a file only read, never brought up to date): each a find.</summary>
    private const string SelectFinds = "SELECT id, at, mode, asked, tapped, outcome, seconds, distance_km, 'find' FROM answers ORDER BY id";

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
        insert.Parameters.Add("$kind", SqliteType.Text);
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
        p["$kind"].Value = answer.Kind;
    }

    /// <summary>Every readable row, by id; a row with a field that cannot be read is counted and skipped.</summary>
    /// <remarks>
    /// A long history is read at every start, so the rows are read straight from SQLite's statement, field by field
    /// in place: a key, a mode or an outcome is looked up among the few the history holds (one string each), and a
    /// time is parsed from the row's own bytes, so a row costs its answer and nothing else.
    /// </remarks>
    public static (List<StoredAnswer> Rows, int Unreadable, long LastId) ReadAll(SqliteConnection connection)
    {
        var rows = new List<StoredAnswer>();
        int unreadable = 0;
        long lastId = 0;
        var names = new Names();
        var db = connection.Handle!;
        int rc = raw.sqlite3_prepare_v2(db, Layouts.HasColumns(connection, Layouts.Answers) ? Select : SelectFinds, out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(rc, db);
        using (statement)
        {
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                if (raw.sqlite3_column_type(statement, 0) != raw.SQLITE_INTEGER)
                {
                    unreadable++; // the id is the row's own number in the game's layout: no number, no answer
                    continue;
                }
                long id = raw.sqlite3_column_int64(statement, 0);
                lastId = Math.Max(lastId, id);
                var answer = Parse(statement, names);
                if (answer == null)
                    unreadable++;
                else
                    rows.Add(new StoredAnswer(id, answer));
            }
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, db);
        }
        return (rows, unreadable, lastId);
    }

    private static AnswerRecord? Parse(sqlite3_stmt r, Names names)
    {
        int outcome = IsText(r, 5) ? OutcomeOf(raw.sqlite3_column_blob(r, 5)) : -1;
        if (outcome < 0
            || !IsText(r, 1)
            || !TryTime(raw.sqlite3_column_blob(r, 1), out var when)
            || when < FirstTime || when >= EndTime
            || !IsText(r, 2) || !IsText(r, 3)
            || !(IsText(r, 4) || raw.sqlite3_column_type(r, 4) == raw.SQLITE_NULL)
            || !TryNumber(r, 6, out var seconds)
            || !TryNumber(r, 7, out var distance)
            || !IsText(r, 8))
            return null;
        string? mode = names.Of(raw.sqlite3_column_blob(r, 2)), asked = names.Of(raw.sqlite3_column_blob(r, 3));
        string? tapped = IsText(r, 4) ? names.Of(raw.sqlite3_column_blob(r, 4)) : null;
        string? kind = names.Of(raw.sqlite3_column_blob(r, 8));
        if (mode == null || asked == null || kind == null || (IsText(r, 4) && tapped == null))
            return null; // not UTF-8
        try
        {
            return new AnswerRecord(when, mode, asked, tapped, (AnswerOutcome)outcome, seconds, distance, kind);
        }
        catch (ArgumentException)
        {
            return null; // an empty key, a negative number: the row is not one this game wrote
        }
    }

    private static bool IsText(sqlite3_stmt r, int column) => raw.sqlite3_column_type(r, column) == raw.SQLITE_TEXT;

    private static readonly byte[][] OutcomeBytes = [.. OutcomeNames.Select(System.Text.Encoding.UTF8.GetBytes)];

    private static int OutcomeOf(ReadOnlySpan<byte> text)
    {
        for (int i = 0; i < OutcomeBytes.Length; i++)
        {
            if (text.SequenceEqual(OutcomeBytes[i]))
                return i;
        }
        return -1;
    }

    /// <summary>A time in exactly the form the game writes (<see cref="TimeFormat"/>), read from the row's bytes.</summary>
    private static bool TryTime(ReadOnlySpan<byte> t, out DateTime when)
    {
        when = default;
        // yyyy-MM-ddTHH:mm:ss.fffZ
        if (t.Length != 24 || t[4] != '-' || t[7] != '-' || t[10] != 'T' || t[13] != ':' || t[16] != ':' || t[19] != '.' || t[23] != 'Z')
            return false;
        if (!Digits(t, 0, 4, out int year) || !Digits(t, 5, 2, out int month) || !Digits(t, 8, 2, out int day) || !Digits(t, 11, 2, out int hour)
            || !Digits(t, 14, 2, out int minute) || !Digits(t, 17, 2, out int second) || !Digits(t, 20, 3, out int ms))
            return false;
        if (month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(Math.Max(1, year), month) || hour > 23 || minute > 59 || second > 59 || year < 1)
            return false;
        when = new DateTime(year, month, day, hour, minute, second, ms, DateTimeKind.Utc);
        return true;
    }

    private static bool Digits(ReadOnlySpan<byte> t, int at, int count, out int value)
    {
        value = 0;
        for (int i = at; i < at + count; i++)
        {
            int d = t[i] - '0';
            if (d is < 0 or > 9)
                return false;
            value = value * 10 + d;
        }
        return true;
    }

    private static bool TryNumber(sqlite3_stmt r, int column, out double? number)
    {
        (bool ok, number) = raw.sqlite3_column_type(r, column) switch
        {
            raw.SQLITE_NULL => (true, (double?)null),
            raw.SQLITE_FLOAT => (true, raw.sqlite3_column_double(r, column)),
            raw.SQLITE_INTEGER => (true, raw.sqlite3_column_int64(r, column)),
            _ => (false, null),
        };
        return ok;
    }

    /// <summary>The history's few modes and keys, one string each, found from a row's bytes without making a new one.</summary>
    private sealed class Names
    {
        private readonly Dictionary<string, string> kept = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> byChars;
        private static readonly System.Text.UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

        public Names() => byChars = kept.GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>The text as a string, or null when its bytes are not UTF-8.</summary>
        public string? Of(ReadOnlySpan<byte> utf8)
        {
            try
            {
                if (utf8.Length > 256)
                    return Strict.GetString(utf8);
                Span<char> chars = stackalloc char[256];
                int n = Strict.GetChars(utf8, chars);
                if (byChars.TryGetValue(chars[..n], out var found))
                    return found;
                string s = new(chars[..n]);
                kept[s] = s;
                return s;
            }
            catch (System.Text.DecoderFallbackException)
            {
                return null;
            }
        }
    }
}
