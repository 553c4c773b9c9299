/*
 * Runs the history export over in-memory answers and over real progress files in a temporary
 * folder, then checks the CSV text, the bytes on disk and the folder's contents. Two tests call
 * Write on a StringWriter and parse the result; the others call ToFile with a path to the progress
 * file. Named is handed to both and fills the code and name columns, which stay empty when it
 * returns null. xUnit builds a new instance for each test, so none sees another's files.
 */
using System.Text;
using Meridian.Engine;

namespace Meridian.Storage.Tests;

/// <summary>The history export, read back by the framework's own CSV parser.</summary>
public sealed class HistoryExportTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 5, 12, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only a path: no file is there until a test writes, copies or opens one, which the
    /// missing-file test relies on.
    /// </summary>
    private string DbPath => folder.Join("progress.db");

    /// <summary>The game's own naming of its keys, as the desktop host hands it to the export.</summary>
    private static ExportedCountry? Named(string key) =>
        Game.CatalogueCountries.ByKey.TryGetValue(key, out var c) ? new ExportedCountry(c.Alpha2, c.DisplayName) : null;

    [Fact]
    public void Every_answer_is_one_row_under_the_header_with_quotes_only_where_a_field_needs_them()
    {
        var at = new DateTime(2026, 3, 1, 9, 30, 5, 250, DateTimeKind.Utc);
        // Each row brings its own edge: "USAWorld" is not a catalogue key, so its code and name
        // come out empty; 12.75 km becomes 12.8 and 1240.46 becomes 1240.5, while 6.125 seconds
        // keeps its digits; the third row holds a comma, quotes and a line break; the last has
        // nulls, which become empty fields.
        AnswerRecord[] answers =
        [
            new(at, "Europe", "FranceEu", "FranceEu", AnswerOutcome.Full, 2.5, 0),
            new(at, "World", "Canada", "USAWorld", AnswerOutcome.Near, 6.125, 12.75),
            new(at, "Review", "Côte d'Ivoire, \"CI\"", "Two\r\nlines", AnswerOutcome.Miss, 11, 1240.46, "capital"),
            new(at, "SouthAmerica", "Peru", null, AnswerOutcome.TimeUp, null, null),
        ];
        var text = new StringWriter();
        HistoryExport.Write(text, answers, Named);
        string csv = text.ToString();

        Assert.Equal(
        [
            ["time_utc", "mode", "asked", "tapped", "outcome", "seconds", "distance_km", "asked_code", "asked_name", "tapped_code", "tapped_name", "kind"],
            ["2026-03-01T09:30:05.250Z", "Europe", "FranceEu", "FranceEu", "full", "2.5", "0", "FR", "France", "FR", "France", "find"],
            ["2026-03-01T09:30:05.250Z", "World", "Canada", "USAWorld", "near", "6.125", "12.8", "CA", "Canada", "", "", "find"],
            ["2026-03-01T09:30:05.250Z", "Review", "Côte d'Ivoire, \"CI\"", "Two\r\nlines", "miss", "11", "1240.5", "", "", "", "", "capital"],
            ["2026-03-01T09:30:05.250Z", "SouthAmerica", "Peru", "", "time-up", "", "", "PE", "Peru", "", "", "find"],
        ], Csv.Parse(csv));
        // Parsing strips quotes and line endings, so the raw text is checked too: plain fields
        // carry no quotes and rows end in CRLF, the last one included.
        Assert.StartsWith("time_utc,mode,asked,tapped,outcome,seconds,distance_km,asked_code,asked_name,tapped_code,tapped_name,kind\r\n2026-03-01T09:30:05.250Z,Europe,FranceEu,", csv, StringComparison.Ordinal);
        Assert.EndsWith(",Peru,,time-up,,,PE,Peru,,,find\r\n", csv, StringComparison.Ordinal);
    }

    // Keys that mislead outside the game: French Guiana is "France", and some keys are misspelt.
    [Theory]
    [InlineData("France", "GF", "French Guiana")]
    [InlineData("FranceEu", "FR", "France")]
    [InlineData("Hetherlands", "NL", "Netherlands")]
    [InlineData("Spaine", "ES", "Spain")]
    [InlineData("Nirthmacedonia", "MK", "North Macedonia")]
    [InlineData("CoteDivoire", "CI", "Côte d'Ivoire")]
    [InlineData("Kosovo", "XK", "Kosovo")]
    public void The_asked_and_the_tapped_country_are_named_by_their_ISO_code_and_English_name(string key, string code, string name)
    {
        var at = new DateTime(2026, 3, 1, 9, 30, 5, DateTimeKind.Utc);
        var text = new StringWriter();
        // The second row asks Peru and taps the key, so a mix-up of the asked and tapped columns
        // would show.
        HistoryExport.Write(text, [new(at, "World", key, key, AnswerOutcome.Full, 2, 0), new(at, "World", "Peru", key, AnswerOutcome.Miss, 2, 900)], Named);

        var rows = Csv.Parse(text.ToString());
        // Row 0 is the header. Columns 2 and 3 are the raw keys and 7 to 10 the codes and names,
        // so "France" must give France, France, GF, French Guiana, GF, French Guiana.
        Assert.Equal([key, key, code, name, code, name], rows[1][2..4].Concat(rows[1][7..11]));
        Assert.Equal(["Peru", key, "PE", "Peru", code, name], rows[2][2..4].Concat(rows[2][7..11]));
    }

    [Fact]
    public void The_file_export_reads_the_progress_file_without_changing_it_and_writes_utf8_without_a_mark()
    {
        var answers = Enumerable.Range(0, 6).Select(SampleAnswers.Make).ToList();
        // The store is closed before the bytes are read below: while it is open, committed rows
        // may still sit in SQLite's -wal file.
        using (var store = ProgressFiles.OpenOrRecover(DbPath, Now).Store)
            answers.ForEach(store.Add);
        byte[] progress = File.ReadAllBytes(DbPath);
        string csv = folder.Join("history.csv");

        var exported = HistoryExport.ToFile(DbPath, csv, Named);

        Assert.Equal(new ExportedHistory(6, 0), exported);
        byte[] bytes = File.ReadAllBytes(csv);
        // A UTF-8 byte order mark would put 0xEF here instead of the "t" of time_utc.
        Assert.Equal((byte)'t', bytes[0]);
        var rows = Csv.Parse(Encoding.UTF8.GetString(bytes));
        // The header and six answers, in the order they were added.
        Assert.Equal(7, rows.Count);
        Assert.Equal(answers.Select(a => a.Asked), rows.Skip(1).Select(r => r[2]));
        Assert.Equal(progress, File.ReadAllBytes(DbPath));
        // Nothing else is left beside them but SQLite's own journal files, which a reader of the file may leave.
        Assert.Equal(["history.csv", "progress.db"], folder.Names().Where(n => !n.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_from_before_the_history_exports_the_header_alone()
    {
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "progress-v0.db"), DbPath);
        byte[] progress = File.ReadAllBytes(DbPath);
        string csv = folder.Join("history.csv");

        Assert.Equal(new ExportedHistory(0, 0), HistoryExport.ToFile(DbPath, csv, Named));
        Assert.Equal("time_utc,mode,asked,tapped,outcome,seconds,distance_km,asked_code,asked_name,tapped_code,tapped_name,kind\r\n", File.ReadAllText(csv));
        Assert.Equal(progress, File.ReadAllBytes(DbPath)); // not migrated by a read
    }

    [Theory]
    [InlineData("the progress file itself", "progress.db", "exists already")]
    [InlineData("an earlier export", "history.csv", "exists already")]
    [InlineData("a folder that is not there", "missing/history.csv", "there is no folder")]
    public void A_target_that_exists_or_cannot_be_made_is_refused_and_nothing_changes(string _, string name, string message)
    {
        // Both files exist in every case, so the first two targets are taken and the third fails
        // only for its folder.
        ProgressFile.Write(DbPath, ("Coins", 5));
        File.WriteAllText(folder.Join("history.csv"), "kept");
        var before = folder.Names().ToDictionary(n => n, n => File.ReadAllBytes(folder.Join(n)));

        // Assert.Throws wants exactly IOException; a derived DirectoryNotFoundException would fail
        // the test.
        var refused = Assert.Throws<IOException>(() => HistoryExport.ToFile(DbPath, folder.Join(name), Named));

        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
        // No allowance for -wal or -shm files here, unlike after a successful export.
        Assert.Equal(before.Keys, folder.Names());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(folder.Join(f.Key))));
    }

    [Fact]
    public void A_missing_progress_file_is_named_and_no_file_is_written()
    {
        var missing = Assert.Throws<ProgressFileException>(() => HistoryExport.ToFile(DbPath, folder.Join("history.csv"), Named));
        Assert.Contains("does not exist", missing.Message, StringComparison.Ordinal);
        // SQLite can create a missing database when it opens one, so this also rules out an empty
        // progress.db.
        Assert.Empty(folder.Names());
    }
}
