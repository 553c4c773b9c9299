using System.Globalization;
using System.Text;
using CsvHelper;
using Meridian.Engine;

namespace Meridian.Storage;

/// <summary>What an export wrote.</summary>
/// <param name="Rows">Answers written, one row each.</param>
/// <param name="Unreadable">Rows of the progress file that could not be read, and so were not written.</param>
public readonly record struct ExportedHistory(int Rows, int Unreadable);

/// <summary>A country as the export names it: its ISO 3166-1 alpha-2 code (null for none) and its English name.</summary>
public readonly record struct ExportedCountry(string? Code, string Name);

/// <summary>
/// The answer history as CSV, for players and teachers who keep their own records: RFC 4180 (a header, CRLF line
/// ends, fields quoted where they need it), UTF-8 without a byte-order mark. Times are UTC in ISO 8601; numbers use
/// a point for decimals; a field with no value is empty. After the columns of the stored answer (the countries by
/// their storage keys), the asked and the tapped country by ISO 3166-1 alpha-2 code and English name, as people know
/// them (empty for a key the game does not know), and the kind of question (find, flag, capital, name).
/// </summary>
public static class HistoryExport
{
    public static readonly IReadOnlyList<string> Header =
        ["time_utc", "mode", "asked", "tapped", "outcome", "seconds", "distance_km", "asked_code", "asked_name", "tapped_code", "tapped_name", "kind"];

    /// <summary>Writes the header and one row per answer, naming each country key through <paramref name="countries"/> (null: unknown).</summary>
    public static void Write(TextWriter writer, IEnumerable<AnswerRecord> answers, Func<string, ExportedCountry?> countries)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(answers);
        ArgumentNullException.ThrowIfNull(countries);
        // The library's defaults are RFC 4180's: comma, CRLF, quotes only where a field needs them, no mark.
        using var csv = CsvWriter.Create(writer, CsvWriterOptions.Default, leaveOpen: true);
        csv.WriteHeader([.. Header]);
        var fields = new string?[Header.Count];
        foreach (var a in answers)
        {
            fields[0] = AnswerTable.FormatTime(a.AtUtc);
            fields[1] = a.Mode;
            fields[2] = a.Asked;
            fields[3] = a.Tapped;
            fields[4] = AnswerTable.Name(a.Outcome);
            fields[5] = a.Seconds?.ToString("0.###", CultureInfo.InvariantCulture);
            fields[6] = a.DistanceKm?.ToString("0.#", CultureInfo.InvariantCulture);
            var asked = countries(a.Asked);
            var tapped = a.Tapped is { } key ? countries(key) : null;
            (fields[7], fields[8]) = (asked?.Code, asked?.Name);
            (fields[9], fields[10]) = (tapped?.Code, tapped?.Name);
            fields[11] = a.Kind;
            csv.WriteRecord(fields);
        }
        csv.Flush();
    }

    /// <summary>
    /// Writes the history of the progress file at <paramref name="progressPath"/> into a new file at
    /// <paramref name="csvPath"/>, naming the countries through <paramref name="countries"/>. The progress file is only read. The CSV is written beside its final name and
    /// moved there when complete, so a failed export leaves no half-written file; an existing file is never replaced.
    /// </summary>
    /// <exception cref="ProgressFileException">The progress file is missing, damaged or cannot be read.</exception>
    /// <exception cref="IOException">The CSV file exists already, or cannot be written (the message says why).</exception>
    public static ExportedHistory ToFile(string progressPath, string csvPath, Func<string, ExportedCountry?> countries)
    {
        ArgumentException.ThrowIfNullOrEmpty(progressPath);
        ArgumentException.ThrowIfNullOrEmpty(csvPath);
        string target = Path.GetFullPath(csvPath);
        if (File.Exists(target) || Directory.Exists(target))
            throw new IOException($"'{target}' exists already; choose a new file name (nothing was written).");
        string? folder = Path.GetDirectoryName(target);
        if (folder == null || !Directory.Exists(folder))
            throw new IOException($"there is no folder '{folder}' to write '{Path.GetFileName(target)}' into.");

        IReadOnlyList<StoredAnswer> rows;
        int unreadable;
        using (var store = SqliteKeyValueStore.OpenReadOnly(progressPath))
            (rows, unreadable) = (store.StoredAnswers, store.UnreadableAnswers);

        // A short name of its own, whatever the CSV's name: a name that is at the file system's limit already
        // cannot take a prefix and a suffix.
        string temporary = Path.Combine(folder, $".meridian-export.{Environment.ProcessId}.part");
        bool created = false;
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                created = true;
                using var writer = new StreamWriter(file, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
                Write(writer, rows.Select(r => r.Answer), countries);
            }
            File.Move(temporary, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created)
                TryDelete(temporary);
            if (File.Exists(target))
                throw new IOException($"'{target}' appeared while the history was being written; it was left as it is.", e);
            throw new IOException($"'{target}' could not be written: {e.Message}", e);
        }
        return new ExportedHistory(rows.Count, unreadable);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Our own unfinished copy; a leftover loses nothing.
        }
    }
}
