using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;
using Meridian.Storage;

namespace Meridian.Benchmarks;

/// <summary>
/// What the answer history costs per answer, against the write-through of one counter that every find already pays.
/// Both go through the game's store (<see cref="ResilientStore"/> over the SQLite file: write-ahead journal,
/// synchronous=FULL, one commit each), on a file in a fresh folder under the system's temporary folder.
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmarks
{
    private Files files = null!;
    private int n;

    [GlobalSetup]
    public void Setup() => files = new Files();

    [GlobalCleanup]
    public void Cleanup() => files.Dispose();

    [Benchmark(Baseline = true)]
    public int CounterWriteThrough() => files.Counter(++n);

    [Benchmark]
    public void AnswerWrite() => files.Answer(++n);

    /// <summary>A progress file and the game's writes to it.</summary>
    internal sealed class Files : IDisposable
    {
        private static readonly DateTime Start = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        private readonly string dir = Directory.CreateTempSubdirectory("meridian-bench-").FullName;
        private readonly ResilientStore store;

        public Files() => store = ProgressFiles.OpenOrRecover(Path.Combine(dir, "progress.db"), DateTime.UtcNow).Store;

        /// <summary>A counter's write-through as an increment does it: read, set, read back, save.</summary>
        public int Counter(int value)
        {
            store.SetInt("Coins", store.GetInt("Coins", 0) + 1);
            int back = store.GetInt("Coins", 0);
            store.Save();
            return back + value;
        }

        /// <summary>One judged question, a miss with its distance.</summary>
        public void Answer(int i) =>
            store.Add(new AnswerRecord(Start.AddSeconds(i), "Europe", "FranceEu", "Spaine", AnswerOutcome.Miss, 4.25, 1240.5));

        public bool Healthy => store.IsHealthy;

        public void Dispose()
        {
            store.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The same two writes taken in turn, pair after pair, so that the noise of a shared disk falls on both alike:
    /// prints the median of each and their ratio. <c>history [PAIRS]</c>.
    /// </summary>
    public static int Interleaved(string[] args)
    {
        int pairs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        using var files = new Files();
        for (int i = 0; i < 200; i++) // warm up both paths
        {
            files.Counter(i);
            files.Answer(i);
        }
        var counter = new double[pairs];
        var answer = new double[pairs];
        var ratio = new double[pairs];
        var watch = new Stopwatch();
        for (int i = 0; i < pairs; i++)
        {
            watch.Restart();
            files.Counter(i);
            counter[i] = watch.Elapsed.TotalMicroseconds;
            watch.Restart();
            files.Answer(i);
            answer[i] = watch.Elapsed.TotalMicroseconds;
            ratio[i] = answer[i] / counter[i];
        }
        if (!files.Healthy)
        {
            Console.Error.WriteLine("A write failed during the run; the figures do not count.");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pairs} interleaved pairs. Counter write-through: median {Median(counter):F0} µs (p10 {Quantile(counter, 0.1):F0}, p90 {Quantile(counter, 0.9):F0}). " +
            $"Answer write: median {Median(answer):F0} µs (p10 {Quantile(answer, 0.1):F0}, p90 {Quantile(answer, 0.9):F0}). " +
            $"Answer / counter, pair by pair: median {Median(ratio):F2} (p10 {Quantile(ratio, 0.1):F2}, p90 {Quantile(ratio, 0.9):F2})."));
        return 0;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static double Quantile(double[] values, double q) => values.Order().ElementAt((int)(q * (values.Length - 1)));

    private static string Spread(double[] values) =>
        string.Create(CultureInfo.InvariantCulture, $"median {Median(values):F0} µs (p10 {Quantile(values, 0.1):F0}, p90 {Quantile(values, 0.9):F0})");

    private static string Ratio(double[] values) =>
        string.Create(CultureInfo.InvariantCulture, $"median {Median(values):F2} (p10 {Quantile(values, 0.1):F2}, p90 {Quantile(values, 0.9):F2})");

    /// <summary>
    /// What an answer costs through the real game scene, headless, on a progress file: question after question in
    /// Europe, each judged by a click on a country far from the asked one (a miss: no counter is raised, so the frame
    /// holds the answer's work alone: the pick, the tap handling, the distance to the asked country's land and the
    /// history's write). Each judged frame is taken beside a plain frame of the same question and a counter's
    /// write-through to the same file, the distance and the history's write of the same answer again each by itself
    /// (the bench's copy of the row is a second row of the file, which the game never writes). <c>history-game [QUESTIONS] [memory]</c>:
    /// with <c>memory</c> the game's history is kept in memory, so the judged frame holds everything but the write.
    /// </summary>
    public static int ThroughTheGame(string[] args)
    {
        int questions = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        // "memory": the answers kept in memory only, to see what the frame costs without the history's write.
        bool inMemory = args.Length > 1 && args[1] == "memory";
        string dir = Directory.CreateTempSubdirectory("meridian-bench-").FullName;
        var assets = BenchAssets.Load();
        var store = ProgressFiles.OpenOrRecover(Path.Combine(dir, "progress.db"), DateTime.UtcNow).Store;
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions
        {
            Clock = clock, Store = store, History = inMemory ? new MemoryAnswerHistory() : store, Scenes = GameScenes.Registry(assets), Texts = GameTexts.English, Random = new SeededRandom(3),
        });
        runtime.LoadSceneNow(GameScenes.Game);
        runtime.Step(1f / 60f);
        var decks = runtime.Scene.FindAll<RandomCountry>().Single();
        var globe = decks.SceneObject;
        decks.EuropeTrue();
        var frame = new double[questions];
        var judged = new double[questions];
        var counter = new double[questions];
        var distance = new double[questions];
        var rows = new double[questions];
        var watch = new Stopwatch();
        int counted = 0;
        for (int q = -20; q < questions; q++) // the first twenty warm every path up
        {
            decks.NextCountry();
            for (int i = 0; i < 60 * 4.2; i++)
                runtime.Step(1f / 60f);
            var asked = runtime.Scene.FindAll<CountryWriter>().Single(w => w.target);
            var askedData = asked.SceneObject.Require<CountryFacts>().Country;
            var far = assets.World.Countries.Where(c => !c.NoState).MaxBy(c => Vector3.Distance(c.RepresentativePoint, askedData.RepresentativePoint))!;
            globe.Require<GlobeRotation>().Enabled = false;
            var (lon, lat) = SphereCoords.ToLonLat(far.RepresentativePoint);
            globe.LocalRotation = GlobeBuilder.Facing((float)lon, (float)lat);
            var at = runtime.Scene.MainCamera!.WorldToScreenPoint(Vector3.Transform(far.RepresentativePoint * World.LandRadius, globe.WorldMatrix));
            var history = runtime.History;
            int before = history.Answers.Count;

            watch.Restart();
            runtime.Step(0);
            double plain = watch.Elapsed.TotalMicroseconds;
            runtime.Input.Click(at);
            watch.Restart();
            runtime.Step(0);
            double answer = watch.Elapsed.TotalMicroseconds;
            watch.Restart();
            store.SetInt("Coins", store.GetInt("Coins", 0) + 1);
            store.GetInt("Coins", 0);
            store.Save();
            double write = watch.Elapsed.TotalMicroseconds;
            watch.Restart();
            assets.Distances.From(far.RepresentativePoint, askedData);
            double km = watch.Elapsed.TotalMicroseconds;
            var copy = history.Answers[^1];
            watch.Restart();
            store.Add(copy);
            double row = watch.Elapsed.TotalMicroseconds;
            if (history.Answers.Count != before + (inMemory ? 1 : 2) || history.Answers[^1].Outcome != AnswerOutcome.Miss)
                throw new InvalidOperationException($"question {q}: the click on {far.DisplayName} was not judged a miss of {asked.nameCountry}");
            runtime.Step(2.1f); // the miss window
            if (q < 0)
                continue;
            (frame[q], judged[q], counter[q], distance[q], rows[q]) = (plain, answer, write, km, row);
            counted++;
        }
        bool healthy = store.IsHealthy;
        store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
        if (!healthy)
        {
            Console.Error.WriteLine("A write failed during the run; the figures do not count.");
            return 1;
        }
        var extra = judged.Select((j, i) => j - frame[i]).ToArray();
        Console.WriteLine($"{counted} questions judged by a miss through the game scene, on a progress file{(inMemory ? ", the history in memory" : "")}.");
        Console.WriteLine($"  plain frame {Spread(frame)}; frame with the judged miss {Spread(judged)}; counter write-through {Spread(counter)}; distance alone {Spread(distance)}; the history's write alone {Spread(rows)}");
        Console.WriteLine($"  (judged frame - plain frame) / counter write-through, question by question: {Ratio(extra.Select((e, i) => e / counter[i]).ToArray())}");
        Console.WriteLine($"  distance alone / counter write-through: {Ratio(distance.Select((d, i) => d / counter[i]).ToArray())}");
        Console.WriteLine($"  the history's write alone / counter write-through: {Ratio(rows.Select((r, i) => r / counter[i]).ToArray())}");
        return 0;
    }
}
