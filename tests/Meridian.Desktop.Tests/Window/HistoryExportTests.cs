/*
 * Plays short scripted games in a window, then runs the game again without one to export the
 * answers, and checks the rows. Each call of GameProcess.Run is a separate process that has ended
 * when it returns its exit code and output, so the progress file in the data folder is what
 * carries the answers from play to export. Play has to come before the export, and each test has a
 * temp folder of its own so that the row counts hold.
 */
namespace Meridian.Desktop.Tests.Window;

/// <summary>The answer history of real play, written out by --export-history and read back by a CSV parser.</summary>
[Slow]
public class HistoryExportTests
{
    /// <summary>
    /// Answers two questions in Europe, the first with a tap on the target and the second with a
    /// tap that misses. The row counts and outcomes below depend on exactly these two.
    /// </summary>
    private const string Play = "drag 60 0; wait 0.6; click Europe; wait 4.5; tap target; wait 2.3; click Next; wait 4.5; tap miss; wait 2.3";

    [WindowFact]
    public void The_questions_played_come_out_as_rows_and_a_second_export_never_replaces_the_first()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data"), csv = temp.Join("history.csv");
        // Nothing has been played yet, so the export must end with code 2 and leave no CSV behind,
        // not even an empty one.
        var (before, noProgress) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", csv);
        Assert.True(before == 2 && noProgress.Contains("there is no progress file", StringComparison.Ordinal), $"{before}: {noProgress}");
        Assert.False(File.Exists(csv));

        var (played, output) = GameProcess.Run(window: true, "--data-dir", data, "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Play);
        Assert.True(played == 0, $"exit code {played}: {output}");
        var (code, said) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", csv);
        Assert.True(code == 0, $"exit code {code}: {said}");
        Assert.Contains("answers written to '" + csv + "': 2.", said, StringComparison.Ordinal);

        var rows = Csv.Parse(File.ReadAllText(csv));
        Assert.Equal(["time_utc", "mode", "asked", "tapped", "outcome", "seconds", "distance_km", "asked_code", "asked_name", "tapped_code", "tapped_name", "kind"], rows[0]);
        // The header and the two answers.
        Assert.Equal(3, rows.Count);
        var (full, miss) = (rows[1], rows[2]);
        Assert.Equal(("Europe", "full", "0"), (full[1], full[4], full[6]));
        Assert.Equal(full[2], full[3]);
        Assert.Matches("^[A-Z]{2}$", full[7]);
        Assert.NotEmpty(full[8]);
        // The end of a range is not included, so this compares columns 7 and 8, the asked code and
        // name, with 9 and 10, the tapped ones. They agree because the tap was right.
        Assert.Equal(full[7..9], full[9..11]);
        Assert.Equal(("Europe", "miss"), (miss[1], miss[4]));
        Assert.NotEqual(miss[2], miss[3]);
        // Parsed with the invariant culture, so that a machine whose language writes decimal
        // commas reads the same number.
        Assert.True(double.Parse(miss[6], System.Globalization.CultureInfo.InvariantCulture) > 100, $"a miss {miss[6]} km off");
        Assert.All(rows.Skip(1), r => Assert.True(DateTime.TryParse(r[0], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal, out _), r[0]));

        byte[] first = File.ReadAllBytes(csv);
        var (again, refused) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", csv);
        Assert.True(again == 2 && refused.Contains("exists already", StringComparison.Ordinal), $"{again}: {refused}");
        // Compared byte for byte: a refused export must leave the earlier file untouched, not just
        // in place.
        Assert.Equal(first, File.ReadAllBytes(csv));
        var (elsewhere, noFolder) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", temp.Join("missing", "history.csv"));
        Assert.True(elsewhere == 2 && noFolder.Contains("does not exist", StringComparison.Ordinal), $"{elsewhere}: {noFolder}");
    }

    [WindowFact]
    public void A_row_that_cannot_be_read_is_counted_at_the_start_and_left_out_of_the_export()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        var (played, output) = GameProcess.Run(window: true, "--data-dir", data, "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Play);
        Assert.True(played == 0, $"exit code {played}: {output}");
        // Without pooling, the connection lets go of the database file as soon as it is disposed.
        // The block ends before the game opens the same file again.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Join(data, DesktopHost.ProgressFileName)};Pooling=False"))
        {
            db.Open();
            using var damage = db.CreateCommand();
            // Only the oldest answer gets a time that cannot be parsed. The other stays sound,
            // which gives the "1 read, 1 unreadable" expected in the log.
            damage.CommandText = "UPDATE answers SET at = 'yesterday' WHERE id = (SELECT min(id) FROM answers)";
            Assert.Equal(1, damage.ExecuteNonQuery());
        }

        // This start has no script and so adds no answer; it is here to make the game read the
        // history and log its count.
        var (again, _) = GameProcess.Run(window: true, "--data-dir", data, "--screenshot", temp.Join("shot2.png"), "--frames", "2");
        Assert.Equal(0, again);
        Assert.Contains("Answer history: 1 read, 1 unreadable", File.ReadAllText(Path.Join(data, "meridian.log")), StringComparison.Ordinal);
        var (code, said) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", temp.Join("history.csv"));
        Assert.True(code == 0 && said.Contains("': 1.", StringComparison.Ordinal) && said.Contains("could not be read, left out: 1.", StringComparison.Ordinal), $"{code}: {said}");
        // The header and the one answer still readable.
        Assert.Equal(2, Csv.Parse(File.ReadAllText(temp.Join("history.csv"))).Count);
    }

    [WindowFact]
    public void Each_kind_played_in_the_window_is_kept_in_the_file_and_exported_with_its_kind()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data"), csv = temp.Join("history.csv");
        // One question of each kind, with the first game left through the menu so that the second
        // kind can be chosen from the start.
        const string Kinds = "drag 60 0; wait 0.6; kind name; click Europe; answer 1; wait 2; click Menu Button; wait 0.2; click Leave; wait 1; drag 60 0; wait 0.6; kind capital; click Europe; answer 1";
        var (played, output) = GameProcess.Run(window: true, "--data-dir", data, "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Kinds);
        Assert.True(played == 0, $"exit code {played}: {output}");

        var (code, said) = GameProcess.Run(window: false, "--data-dir", data, "--export-history", csv);
        Assert.True(code == 0, $"exit code {code}: {said}");
        var rows = Csv.Parse(File.ReadAllText(csv));
        // Column 11 is the kind and column 4 the outcome; the rows must come in the order played.
        Assert.Equal([("name", "full"), ("capital", "full")], rows.Skip(1).Select(r => (r[11], r[4])));
    }
}
