using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Meridian.Engine;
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
        static double Median(double[] values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        static double Quantile(double[] values, double q) => values.Order().ElementAt((int)(q * (values.Length - 1)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pairs} interleaved pairs. Counter write-through: median {Median(counter):F0} µs (p10 {Quantile(counter, 0.1):F0}, p90 {Quantile(counter, 0.9):F0}). " +
            $"Answer write: median {Median(answer):F0} µs (p10 {Quantile(answer, 0.1):F0}, p90 {Quantile(answer, 0.9):F0}). " +
            $"Answer / counter, pair by pair: median {Median(ratio):F2} (p10 {Quantile(ratio, 0.1):F2}, p90 {Quantile(ratio, 0.9):F2})."));
        return 0;
    }
}
