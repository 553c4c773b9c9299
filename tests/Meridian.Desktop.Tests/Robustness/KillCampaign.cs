using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>What a kill campaign found.</summary>
/// <param name="Kills">Games killed with SIGKILL.</param>
/// <param name="KilledInPlay">Kills that came after the game had saved at least once in that run.</param>
/// <param name="ConfirmedWrites">Saves the game reported as returned ("Progress saved" in its --verbose trace).</param>
/// <param name="ConfirmedAnswers">Judged answers among them: rows of the answer history that the game reported saved.</param>
/// <param name="LostWrites">Confirmed values and answers the file no longer held after a kill (an answer the file had
/// held before, gone or changed, counts too).</param>
/// <param name="IntegrityOk">Kills after which SQLite's integrity check said "ok".</param>
/// <param name="Restarts">Restarts whose start could be compared with the file as the kill left it.</param>
/// <param name="RestartsSame">Of those, the restarts that read exactly what the file held.</param>
/// <param name="KeptAsDamaged">Progress files the game took for damaged and moved aside.</param>
/// <param name="Problems">What went wrong, a line each.</param>
public sealed record KillFigures(int Kills, int KilledInPlay, int ConfirmedWrites, int ConfirmedAnswers, int LostWrites, int IntegrityOk, int Restarts, int RestartsSame,
    int KeptAsDamaged, IReadOnlyList<string> Problems)
{
    /// <summary>The figures of campaigns run side by side, added up; each problem names its lane.</summary>
    public static KillFigures Sum(IReadOnlyList<KillFigures> lanes) => new(
        lanes.Sum(f => f.Kills), lanes.Sum(f => f.KilledInPlay), lanes.Sum(f => f.ConfirmedWrites), lanes.Sum(f => f.ConfirmedAnswers),
        lanes.Sum(f => f.LostWrites), lanes.Sum(f => f.IntegrityOk), lanes.Sum(f => f.Restarts), lanes.Sum(f => f.RestartsSame),
        lanes.Sum(f => f.KeptAsDamaged), KillCampaign.ByLane(lanes.Select(f => f.Problems)));

    public override string ToString() => string.Join(Environment.NewLine,
        $"kills {Kills} (after the first save of the run: {KilledInPlay})",
        $"confirmed writes {ConfirmedWrites} (answers {ConfirmedAnswers}), lost {LostWrites}",
        $"integrity_check ok {IntegrityOk} of {Kills}",
        $"restarts that read the progress as the kill left it: {RestartsSame} of {Restarts}",
        $"progress files taken for damaged: {KeptAsDamaged}",
        Problems.Count == 0 ? "problems: none" : "problems:" + Environment.NewLine + string.Join(Environment.NewLine, Problems.Select(p => "  " + p)));
}

/// <summary>What the kills during resets and exports found.</summary>
public sealed record ResetExportFigures(int ResetKills, int ResetsDone, int ExportKills, int ExportsWhole, int Lost, int FilesChecked, int IntegrityOk,
    IReadOnlyList<string> Problems)
{
    /// <summary>The figures of campaigns run side by side, added up; each problem names its lane.</summary>
    public static ResetExportFigures Sum(IReadOnlyList<ResetExportFigures> lanes) => new(
        lanes.Sum(f => f.ResetKills), lanes.Sum(f => f.ResetsDone), lanes.Sum(f => f.ExportKills), lanes.Sum(f => f.ExportsWhole),
        lanes.Sum(f => f.Lost), lanes.Sum(f => f.FilesChecked), lanes.Sum(f => f.IntegrityOk), KillCampaign.ByLane(lanes.Select(f => f.Problems)));

    public override string ToString() => string.Join(Environment.NewLine,
        $"kills during a reset {ResetKills} (the reset done: {ResetsDone}), during an export {ExportKills} (the CSV whole: {ExportsWhole}), lost {Lost}",
        $"integrity_check ok {IntegrityOk} of {FilesChecked} files",
        Problems.Count == 0 ? "problems: none" : "problems:" + Environment.NewLine + string.Join(Environment.NewLine, Problems.Select(p => "  " + p)));
}

/// <summary>
/// The real game, killed with SIGKILL at random moments while scripted play raises its progress. The game's
/// --verbose trace says what it read at the start and every save that returned; after each kill the file must
/// pass SQLite's integrity check and hold every confirmed value and every confirmed answer (each a click's answer in
/// World, as the script plays, with the answers it held before unchanged and in their order), and the next start must
/// read exactly what the kill left. The kills of one data folder follow one another, each start reading what the kill
/// before it left; the kills are shared among lanes that run side by side, each with a data folder and a seed of its own.
/// </summary>
internal static partial class KillCampaign
{
    /// <summary>At most this many games are killed side by side.</summary>
    public const int MostLanes = 4;

    /// <summary>
    /// The kills, on the data folder <c>lane-N/data</c> of <paramref name="folder"/> of each lane; lane N is seeded
    /// with <paramref name="seed"/> + N - 1.
    /// </summary>
    public static KillFigures Run(int kills, int seed, string folder, Action<string>? say = null) =>
        KillFigures.Sum(SideBySide(kills, 1, seed, folder, say, RunLane));

    /// <summary>The kills during resets and exports (<see cref="RunLaneOfResetsAndExports"/>), each lane with a reset and an export at least.</summary>
    public static ResetExportFigures RunResetsAndExports(int kills, int seed, string folder, Action<string>? say = null) =>
        ResetExportFigures.Sum(SideBySide(kills, 2, seed, folder, say, RunLaneOfResetsAndExports));

    /// <summary>Runs <paramref name="lane"/> on shares of the kills, at least <paramref name="least"/> each, every lane on a thread of its own.</summary>
    private static T[] SideBySide<T>(int kills, int least, int seed, string folder, Action<string>? say, Func<int, int, string, Action<string>?, T> lane)
    {
        int lanes = Math.Clamp(kills / least, 1, MostLanes);
        var runs = Enumerable.Range(0, lanes).Select(i => Task.Factory.StartNew(
            () => lane(kills / lanes + (i < kills % lanes ? 1 : 0), seed + i, Path.Join(Directory.CreateDirectory(Path.Join(folder, $"lane-{i + 1}")).FullName, "data"),
                say == null ? null : line => say($"lane {i + 1}, {line}")),
            TaskCreationOptions.LongRunning)).ToArray();
        Task.WaitAll(runs);
        return [.. runs.Select(r => r.Result)];
    }

    /// <summary>The problems of every lane, each one naming its lane.</summary>
    public static IReadOnlyList<string> ByLane(IEnumerable<IReadOnlyList<string>> lanes) =>
        [.. lanes.SelectMany((problems, i) => problems.Select(p => $"lane {i + 1}, {p}"))];

    /// <summary>Right answers in World, one after another, until the kill.</summary>
    private const string Play = "drag 60 0; wait 0.6; click World; answer 1000";

    private static KillFigures RunLane(int kills, int seed, string dataDir, Action<string>? say)
    {
        var random = new Random(seed);
        var confirmed = new Dictionary<string, int>(StringComparer.Ordinal);
        int confirmedAnswers = 0;
        var problems = new List<string>();
        int inPlay = 0, writes = 0, answerWrites = 0, lost = 0, integrityOk = 0, restarts = 0, restartsSame = 0;
        Dictionary<string, int>? leftByKill = null;
        int answersLeft = 0;
        List<string> keptRows = [];
        string shot = Path.Join(dataDir, "..", "kill-campaign.png");

        for (int round = 1; round <= kills + 1; round++)
        {
            bool last = round == kills + 1; // one more start, only to read what the last kill left
            using var game = GameProcess.Start("--data-dir", dataDir, "--verbose", "--seed", random.Next().ToString(CultureInfo.InvariantCulture),
                "--screenshot", shot, "--frames", "1", "--script", last ? "wait 0.1" : Play);

            // A quarter of the kills come at any moment from the start; the others after a number of saves.
            int saves = random.Next(4) == 0 ? -1 : random.Next(0, 60);
            if (!last)
            {
                if (saves < 0)
                    game.Ended(TimeSpan.FromMilliseconds(random.Next(0, 3000)));
                else
                    game.WaitForLines("Progress saved:", saves + 1, TimeSpan.FromSeconds(60));
                Thread.Sleep(random.Next(0, 4)); // a little more runs unobserved
                game.Signal(ChildProcess.SigKill);
            }
            int code = game.WaitForExit(TimeSpan.FromSeconds(60));
            string output = game.Output;

            if (Matches(ReadLine(), output).FirstOrDefault() is { } read)
            {
                var atStart = Values(read.Groups[1].Value);
                int answersAtStart = int.Parse(read.Groups[2].Value, CultureInfo.InvariantCulture);
                if (leftByKill != null)
                {
                    restarts++;
                    if (Same(atStart, leftByKill) && answersAtStart == answersLeft)
                        restartsSame++;
                    else
                        problems.Add($"round {round}: the start read {Show(atStart)} and {answersAtStart} answers, the kill had left {Show(leftByKill)} and {answersLeft}");
                }
            }
            else if (last)
            {
                problems.Add($"round {round}: the last start read no progress: {Tail(output)}");
            }
            if (last)
                break;
            if (code != 137)
                problems.Add($"round {round}: the game was not killed but ended with exit code {code}: {Tail(output)}");

            int savedHere = 0;
            foreach (Match m in Matches(SavedLine(), output))
            {
                savedHere++;
                writes++;
                int saved = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                confirmedAnswers += saved;
                answerWrites += saved;
                foreach (var (key, value) in Values(m.Groups[1].Value))
                    confirmed[key] = Math.Max(value, confirmed.GetValueOrDefault(key));
            }
            if (savedHere > 0)
                inPlay++;

            // The file as the kill left it, read without changing it.
            var (integrity, stored, rows) = ReadFile(Path.Join(dataDir, DesktopHost.ProgressFileName));
            int answers = rows.Count;
            if (rows.Count < keptRows.Count || !rows.Take(keptRows.Count).SequenceEqual(keptRows))
            {
                lost++;
                problems.Add($"round {round}: the answers the file held before this run are not all there as they were");
            }
            foreach (var row in rows.Skip(keptRows.Count))
            {
                if (row.Split(' ') is not ["World", _, not "-", "full" or "near" or "miss"])
                    problems.Add($"round {round}: the answer \"{row}\" is not a click's answer in World, which is all the script plays");
            }
            keptRows = rows;
            if (integrity == "ok")
                integrityOk++;
            else
                problems.Add($"round {round}: integrity_check says {integrity}");
            foreach (var (key, value) in confirmed)
            {
                if (stored.GetValueOrDefault(key) < value)
                {
                    lost++;
                    problems.Add($"round {round}: {key} is {stored.GetValueOrDefault(key)} in the file, below the confirmed {value}");
                }
            }
            if (answers < confirmedAnswers)
            {
                lost++;
                problems.Add($"round {round}: {answers} answers in the file, below the {confirmedAnswers} confirmed");
            }
            confirmedAnswers = Math.Max(confirmedAnswers, answers); // one in flight may have reached the file
            leftByKill = stored;
            answersLeft = answers;
            say?.Invoke($"round {round}: {(saves < 0 ? "killed at a random moment" : $"killed after {saves} saves")}, {savedHere} confirmed, file {Show(stored)}");
        }

        int damaged = Directory.GetFiles(dataDir, "progress.corrupt-*").Length;
        if (damaged > 0)
            problems.Add($"{damaged} progress files were taken for damaged");
        return new KillFigures(kills, inPlay, writes, answerWrites, lost, integrityOk, restarts, restartsSame, damaged, problems);
    }

    /// <summary>A few answers in World, played to the end: the progress that the next reset or export works on.</summary>
    private const string Some = "drag 60 0; wait 0.6; click World; answer 3";

    /// <summary>The settings' reset of the progress, about a second after the start (with --verbose the log says when it begins).</summary>
    private const string ResetScript = "wait 1; click Settings Button; click Reset Progress; wait 0.6; click Confirm Reset; wait 3";

    /// <summary>
    /// Kills in the middle of a reset of the progress and in the middle of an export of the history, in turns, each
    /// after a run that played a few answers to the end. After a kill during a reset, either the progress file holds
    /// the progress as it was, or a kept file holds it and the progress file is fresh (or not made yet): nothing lost,
    /// nothing mixed. After a kill during an export, the progress file is byte for byte as it was with nothing new
    /// beside it, and the CSV file is either not there or whole. Every file passes its integrity check.
    /// </summary>
    private static ResetExportFigures RunLaneOfResetsAndExports(int kills, int seed, string dataDir, Action<string>? say)
    {
        var random = new Random(seed);
        var problems = new List<string>();
        int resetKills = 0, resetsDone = 0, exportKills = 0, exportsWhole = 0, lost = 0, filesChecked = 0, integrityOk = 0;
        string progress = Path.Join(dataDir, DesktopHost.ProgressFileName);
        string shot = Path.Join(dataDir, "..", "reset-export.png");

        for (int round = 1; round <= kills; round++)
        {
            var (code, playOutput) = GameProcess.Run(window: true, "--data-dir", dataDir, "--seed", random.Next().ToString(CultureInfo.InvariantCulture),
                "--screenshot", shot, "--frames", "1", "--script", Some);
            if (code != 0)
            {
                problems.Add($"round {round}: the play before the kill ended with code {code}: {Tail(playOutput)}");
                continue;
            }
            var (_, before, rows) = ReadFile(progress);
            var keptBefore = Directory.GetFiles(dataDir, "progress.reset-*.db").ToHashSet(StringComparer.Ordinal);

            if (round % 2 == 1)
            {
                resetKills++;
                using var game = GameProcess.Start("--data-dir", dataDir, "--verbose", "--screenshot", shot, "--frames", "1", "--script", ResetScript);
                // The kill comes within a few milliseconds of the reset's start (the line the log writes just before it), or,
                // one time in four, at any moment of the run's first second and a half.
                if (random.Next(4) == 0)
                {
                    game.WaitForLine("Answer history:", TimeSpan.FromSeconds(60));
                    game.Ended(TimeSpan.FromMilliseconds(random.Next(0, 1500)));
                }
                else
                {
                    game.WaitForLine("Progress reset asked for", TimeSpan.FromSeconds(60));
                    if (random.Next(3) > 0)
                        Thread.Sleep(random.Next(0, 12));
                }
                game.Signal(ChildProcess.SigKill);
                game.WaitForExit(TimeSpan.FromSeconds(60));
                var kept = Directory.GetFiles(dataDir, "progress.reset-*.db").Where(f => !keptBefore.Contains(f)).ToList();
                var (_, now, nowRows) = ReadFile(progress);
                string state;
                if (kept.Count == 0)
                {
                    state = "not reset";
                    if (!Holds(now, nowRows, before, rows))
                        Lose($"round {round}: the kill came before the reset, and the progress file lost some of {Show(before)}");
                }
                else
                {
                    resetsDone++;
                    state = "reset";
                    var (_, keptValues, keptRows) = ReadFile(kept[^1]);
                    if (kept.Count > 1 || !Holds(keptValues, keptRows, before, rows))
                        Lose($"round {round}: the kept {Path.GetFileName(kept[^1])} does not hold the progress as it was ({Show(keptValues)}, {keptRows.Count} answers)");
                    if (nowRows.Count > 0 || now.Values.Any(v => v > 0))
                        Lose($"round {round}: the fresh progress file holds {Show(now)} and {nowRows.Count} answers");
                }
                say?.Invoke($"round {round}: killed during a reset, {state}");
            }
            else
            {
                exportKills++;
                string csv = Path.Join(dataDir, "..", $"history-{round}.csv");
                byte[] file = File.ReadAllBytes(progress);
                var beside = Directory.GetFiles(dataDir).ToHashSet(StringComparer.Ordinal);
                using var export = GameProcess.Start("--data-dir", dataDir, "--export-history", csv);
                export.Ended(TimeSpan.FromMilliseconds(random.Next(0, 400)));
                export.Signal(ChildProcess.SigKill);
                export.WaitForExit(TimeSpan.FromSeconds(60));
                if (!file.AsSpan().SequenceEqual(File.ReadAllBytes(progress)))
                    Lose($"round {round}: the export changed the progress file");
                if (Directory.GetFiles(dataDir).Where(f => !beside.Contains(f)).Select(Path.GetFileName).ToList() is { Count: > 0 } left)
                    problems.Add($"round {round}: the export left {string.Join(", ", left)} beside the progress");
                if (File.Exists(csv))
                {
                    string text = File.ReadAllText(csv);
                    if (text.Split("\r\n").Length - 1 != rows.Count + 1 || !text.EndsWith("\r\n", StringComparison.Ordinal))
                        problems.Add($"round {round}: the CSV file is there but not whole ({text.Length} characters for {rows.Count} answers)");
                    else
                        exportsWhole++;
                }
                say?.Invoke($"round {round}: killed during an export, {(File.Exists(csv) ? "written whole" : "not written")}");
            }

            foreach (var f in Directory.GetFiles(dataDir, "progress*.db"))
            {
                filesChecked++;
                string integrity;
                try
                {
                    integrity = ReadFile(f).Integrity;
                }
                catch (SqliteException e)
                {
                    integrity = e.Message;
                }
                if (integrity == "ok")
                    integrityOk++;
                else
                    problems.Add($"round {round}: {Path.GetFileName(f)} cannot be checked ({integrity}); beside it: "
                        + string.Join(", ", Directory.GetFiles(dataDir, Path.GetFileName(f) + "*").Select(x => $"{Path.GetFileName(x)} {new FileInfo(x).Length}")));
            }
        }
        int damaged = Directory.GetFiles(dataDir, "progress.corrupt-*").Length;
        if (damaged > 0)
            problems.Add($"{damaged} progress files were taken for damaged");
        return new ResetExportFigures(resetKills, resetsDone, exportKills, exportsWhole, lost, filesChecked, integrityOk, problems);

        void Lose(string problem)
        {
            lost++;
            problems.Add(problem);
        }
    }

    /// <summary>True when the values and answers hold at least those of another reading, the answers in their order.</summary>
    private static bool Holds(Dictionary<string, int> values, List<string> rows, Dictionary<string, int> expected, List<string> expectedRows) =>
        expected.All(kv => values.GetValueOrDefault(kv.Key) >= kv.Value) && rows.Count >= expectedRows.Count && rows.Take(expectedRows.Count).SequenceEqual(expectedRows);

    [GeneratedRegex(@"Progress read: ([^;]*); answers (\d+)\.")]
    private static partial Regex ReadLine();

    [GeneratedRegex(@"Progress saved: ([^;]*); answers (\d+)\.")]
    private static partial Regex SavedLine();

    private static IEnumerable<Match> Matches(Regex regex, string text) => regex.Matches(text);

    private static Dictionary<string, int> Values(string listed) =>
        listed.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);

    private static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out int v) && v == kv.Value);

    private static string Show(Dictionary<string, int> values) =>
        $"Coins={values.GetValueOrDefault("Coins")} World={values.GetValueOrDefault("World")} ({values.Count} keys)";

    private static string Tail(string output) =>
        string.Join(" | ", output.Split('\n').Where(l => !l.StartsWith("INFO:", StringComparison.Ordinal) && l.Length > 0).TakeLast(3));

    /// <summary>
    /// The integrity check, every value and the answers ("mode asked tapped outcome", in the order of their rows), over
    /// a read-only connection (a missing file holds nothing).
    /// </summary>
    private static (string Integrity, Dictionary<string, int> Values, List<string> Answers) ReadFile(string path)
    {
        var answers = new List<string>();
        if (!File.Exists(path))
            return ("ok", [], answers);
        using var c = ProgressFile.ReadOnly(path);
        string integrity = ProgressFile.IntegrityCheck(c);
        var values = ProgressFile.Values(c).ToDictionary(kv => kv.Key, kv => checked((int)kv.Value), StringComparer.Ordinal);
        if (ProgressFile.HasTable(c, "answers"))
        {
            using var all = c.CreateCommand();
            all.CommandText = "SELECT mode, asked, coalesce(tapped, '-'), outcome FROM answers ORDER BY id";
            foreach (var row in ProgressFile.Rows(all))
                answers.Add($"{row.GetString(0)} {row.GetString(1)} {row.GetString(2)} {row.GetString(3)}");
        }
        return (integrity, values, answers);
    }
}
