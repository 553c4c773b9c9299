using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Meridian.Storage;

/// <summary>A column of a table as the game makes it: its name, its declared type and its place in the primary key (0: none).</summary>
internal readonly record struct ColumnShape(string Name, string Type, int PrimaryKey = 0);

/// <summary>A table as the game makes it.</summary>
internal sealed record TableShape(string Name, IReadOnlyList<ColumnShape> Columns);

/// <summary>One layout of the progress file: its version (SQLite's <c>user_version</c>) and the tables it holds.</summary>
internal sealed record Layout(int Version, IReadOnlyList<TableShape> Tables);

/// <summary>What the file's layout is, once it has passed the checks.</summary>
internal enum LayoutVerdict
{
    /// <summary>A layout this build knows, the current one or an older one it brings up to date.</summary>
    Known,

    /// <summary>A file of the game's own made by a newer build: read, never written.</summary>
    Newer,
}

/// <summary>
/// The layouts of the progress file that this build knows, in one table, and the check of a file's layout against
/// it. A file of a known layout holds exactly that layout's tables (or fewer, which opening adds) and nothing else:
/// no other table, index, view or trigger. A file whose version is above every known one, with the game's own
/// progress table, is a newer build's: it is read and never written. Anything else is not the game's file.
/// </summary>
internal static class Layouts
{
    public static readonly TableShape Progress = new("progress", [new("key", "TEXT", 1), new("value", "INTEGER")]);

    /// <summary>The answers table before the kinds of question: every answer was a find.</summary>
    public static readonly TableShape AnswersOfFinds = new("answers",
    [
        new("id", "INTEGER", 1), new("at", "TEXT"), new("mode", "TEXT"), new("asked", "TEXT"), new("tapped", "TEXT"),
        new("outcome", "TEXT"), new("seconds", "REAL"), new("distance_km", "REAL"),
    ]);

    /// <summary>The answers table as this build writes it: each answer with its kind of question.</summary>
    public static readonly TableShape Answers = AnswersOfFinds with { Columns = [.. AnswersOfFinds.Columns, new("kind", "TEXT")] };

    /// <summary>
    /// Every layout the game has written, oldest first. 0: the progress table alone (the first releases); 1: the
    /// answers table beside it; 2: each answer with its kind of question (the older ones are finds).
    /// </summary>
    public static readonly IReadOnlyList<Layout> Known =
    [
        new(0, [Progress]),
        new(1, [Progress, AnswersOfFinds]),
        new(2, [Progress, Answers]),
    ];

    /// <summary>The layout this build writes.</summary>
    public static Layout Current => Known[^1];

    /// <summary>Checks the layout of the file behind <paramref name="c"/>.</summary>
    /// <exception cref="ProgressFileException">The file is not the game's, or holds something the game never makes (damage).</exception>
    public static LayoutVerdict Inspect(string path, SqliteConnection c)
    {
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = new List<(string Type, string Name, string Table)>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT type, name, tbl_name FROM sqlite_schema";
            using var rows = q.ExecuteReader();
            while (rows.Read())
                objects.Add((rows.GetValue(0) as string ?? "", rows.GetValue(1) as string ?? "", rows.GetValue(2) as string ?? ""));
        }

        // The game never makes a trigger or a view: one in the file runs code the game did not write.
        if (objects.FirstOrDefault(o => o.Type is not ("table" or "index")) is { Type.Length: > 0 } planted)
            throw Damaged(path, $"holds a {planted.Type} (\"{planted.Name}\") that the game never makes");
        var tables = objects.Where(o => o.Type == "table" && !IsInternal(o.Name)).Select(o => o.Name).ToList();
        if (tables.Count == 0 && version == 0)
            return LayoutVerdict.Known; // an empty database: opening makes the tables
        if (!tables.Contains(Progress.Name))
            throw Damaged(path, $"is another database: it has no progress table (its tables: {string.Join(", ", tables)})");
        if (!Matches(c, Progress))
            throw Damaged(path, "is another program's database: its progress table is not the game's");
        if (version > Current.Version)
            return LayoutVerdict.Newer;
        if (Known.FirstOrDefault(l => l.Version == version) is not { } layout)
            throw Damaged(path, $"is another program's database (its layout version is {version})");

        foreach (string table in tables)
        {
            if (layout.Tables.FirstOrDefault(t => t.Name == table) is not { } shape)
                throw Damaged(path, $"holds a table (\"{table}\") that its layout (version {version}) does not have");
            if (!Matches(c, shape))
                throw Damaged(path, $"holds a table \"{table}\" of another shape than the game's");
        }
        // The only indexes are SQLite's own, for the primary keys of the layout's tables.
        if (objects.FirstOrDefault(o => o.Type == "index" && !(IsInternal(o.Name) && layout.Tables.Any(t => t.Name == o.Table))) is { Type.Length: > 0 } index)
            throw Damaged(path, $"holds an index (\"{index.Name}\") that the game never makes");
        return LayoutVerdict.Known;
    }

    /// <summary>True when the table in the file has at least these columns, of these types (for a newer layout, which may have more).</summary>
    public static bool HasColumns(SqliteConnection c, TableShape shape) => Columns(c, shape.Name) is var found && shape.Columns.All(found.Contains);

    private static bool Matches(SqliteConnection c, TableShape shape) => Columns(c, shape.Name).SequenceEqual(shape.Columns);

    private static List<ColumnShape> Columns(SqliteConnection c, string table)
    {
        var columns = new List<ColumnShape>();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
        q.Parameters.AddWithValue("$table", table);
        using var rows = q.ExecuteReader();
        while (rows.Read())
        {
            columns.Add(new ColumnShape(rows.GetValue(0) as string ?? "", (rows.GetValue(1) as string ?? "").ToUpperInvariant(),
                rows.GetValue(2) is long pk ? (int)pk : -1));
        }
        return columns;
    }

    private static bool IsInternal(string name) => name.StartsWith("sqlite_", StringComparison.OrdinalIgnoreCase);

    private static ProgressFileException Damaged(string path, string problem) => new(path, problem);

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
