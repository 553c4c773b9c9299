using Meridian.Engine;
using Meridian.Game;
using Xunit.Abstractions;

namespace Meridian.Storage.Tests;

/// <summary>
/// The game's write-through on the real progress file, killed with SIGKILL at random moments: after every kill the
/// file passes its integrity check, and no counter is below the last value the child confirmed. The kills' moments are
/// drawn from a fixed seed, or from MERIDIAN_KILL_SEED when it is set; the test's output names the seed.
/// </summary>
[Slow]
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 25;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The counters the crash writer raises, with the largest amount one increment adds to each.</summary>
    private static readonly Dictionary<string, int> Steps = new()
    {
        [ProgressManager.Coins] = 30,
        [ProgressManager.Europe] = 1,
        [ProgressManager.CanadaWorld] = 1,
        [ProgressManager.HonduraslaWorld] = 1,
        [ProgressManager.World] = 1,
    };

    [Fact]
    public void Every_confirmed_write_survives_SIGKILL_at_random_moments()
    {
        string path = folder.Join("progress.db");
        int seed = TestEnvironment.KillSeedOr(1);
        output.WriteLine(TestEnvironment.Replay(seed));
        var random = new Random(seed);
        var confirmed = Steps.Keys.ToDictionary(k => k, _ => 0);
        int writes = 0;

        for (int round = 1; round <= Kills; round++)
        {
            using var child = CrashWriter.Start("write", path);
            Assert.Equal("ready", child.ReadLine());
            int wait = random.Next(1, 120);
            var lines = new List<string>();
            for (int i = 0; i < wait; i++)
                lines.Add(child.ReadLine());
            if (random.Next(2) == 0)
                Thread.Sleep(random.Next(0, 6)); // a little more of the loop runs unobserved before the kill
            lines.AddRange(child.KillAndDrain());
            Assert.Equal(137, child.ExitCode); // 128 + SIGKILL: it was killed, it did not stop by itself

            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                Assert.True(parts.Length == 2 && Steps.ContainsKey(parts[0]), $"Unexpected output: \"{line}\"");
                int value = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(value > confirmed[parts[0]], $"{parts[0]} went from {confirmed[parts[0]]} to {value}");
                confirmed[parts[0]] = value;
                writes++;
            }

            // Every other round the file is checked the way the game opens it (which checkpoints the journal on
            // close); the others read it without changing it, so that the next child recovers the crashed journal.
            var stored = round % 2 == 0 ? ReadAsTheGame(path) : ReadWithoutChanging(path);
            var ahead = Steps.Keys.Where(k => stored[k] != confirmed[k]).ToList();
            foreach (var key in Steps.Keys)
                Assert.True(stored[key] >= confirmed[key], $"Round {round}: {key} is {stored[key]} in the file, below the confirmed {confirmed[key]}.");
            // Only the increment in flight at the kill may have reached the file unconfirmed.
            Assert.True(ahead.Count <= 1, $"Round {round}: several counters ahead of their confirmed values: {string.Join(", ", ahead)}");
            foreach (var key in ahead)
                Assert.InRange(stored[key] - confirmed[key], 1, Steps[key]);
            foreach (var key in ahead)
                confirmed[key] = stored[key];
        }

        output.WriteLine($"{Kills} kills survived, {writes} confirmed writes, none lost; final counters: " +
                         string.Join(", ", confirmed.Select(c => $"{c.Key} {c.Value}")));
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal)); // nothing was taken for damage
    }

    [Fact]
    public void Every_confirmed_answer_survives_SIGKILL_at_random_moments()
    {
        string path = folder.Join("progress.db");
        int seed = TestEnvironment.KillSeedOr(1);
        output.WriteLine(TestEnvironment.Replay(seed));
        var random = new Random(seed);
        int confirmed = 0;

        for (int round = 1; round <= Kills; round++)
        {
            using var child = CrashWriter.Start("answers", path);
            Assert.Equal("ready", child.ReadLine());
            var lines = new List<string>();
            for (int i = random.Next(1, 60); i > 0; i--)
                lines.Add(child.ReadLine());
            if (random.Next(2) == 0)
                Thread.Sleep(random.Next(0, 6));
            lines.AddRange(child.KillAndDrain());
            Assert.Equal(137, child.ExitCode);
            foreach (var line in lines)
                Assert.Equal($"answer {confirmed++}", line);

            // Alternately as the game reads it and without changing the file, as above.
            IReadOnlyList<AnswerRecord> rows;
            using (var c = ProgressFile.ReadOnly(path))
                Assert.Equal("ok", ProgressFile.IntegrityCheck(c));
            if (round % 2 == 0)
            {
                using var store = SqliteKeyValueStore.Open(path);
                rows = [.. store.StoredAnswers.Select(r => r.Answer)];
            }
            else
            {
                rows = ProgressFile.Answers(path);
            }

            // Every confirmed answer, each once and in order; only the one in flight at the kill may follow.
            Assert.InRange(rows.Count, confirmed, confirmed + 1);
            for (int i = 0; i < rows.Count; i++)
            {
                Assert.Equal("K" + i, rows[i].Asked);
                Assert.Equal((AnswerOutcome)(i % 4), rows[i].Outcome);
            }
            confirmed = rows.Count;
        }

        output.WriteLine($"{Kills} kills survived, {confirmed} answers in the file, none lost or doubled.");
        Assert.DoesNotContain(folder.Names(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    private static Dictionary<string, int> ReadAsTheGame(string path)
    {
        using (var c = ProgressFile.ReadOnly(path))
            Assert.Equal("ok", ProgressFile.IntegrityCheck(c));
        using var store = SqliteKeyValueStore.Open(path); // its own integrity and value checks
        return Steps.Keys.ToDictionary(k => k, k => store.GetInt(k, 0));
    }

    private static Dictionary<string, int> ReadWithoutChanging(string path)
    {
        using var c = ProgressFile.ReadOnly(path);
        Assert.Equal("ok", ProgressFile.IntegrityCheck(c));
        return Steps.Keys.ToDictionary(k => k, k =>
        {
            using var q = c.CreateCommand();
            q.CommandText = "SELECT value FROM progress WHERE key = $key";
            q.Parameters.AddWithValue("$key", k);
            return q.ExecuteScalar() is long v ? checked((int)v) : 0;
        });
    }
}
