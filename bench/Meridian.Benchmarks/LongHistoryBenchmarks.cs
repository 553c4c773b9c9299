using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Meridian.Storage;
using Microsoft.Data.Sqlite;

namespace Meridian.Benchmarks;

/// <summary>
/// What a long answer history costs the start: opening a progress file that holds <see cref="Answers"/> answers (the
/// checks, the integrity check among them, and the reading of every row), against opening one that holds the
/// counters alone, the floor. <see cref="ReadThroughDataReader"/> reads the same rows the way the history was read
/// before (a field at a time through Microsoft.Data.Sqlite's reader), for the ratio of the two readings.
/// </summary>
[MemoryDiagnoser]
public class LongHistoryBenchmarks
{
    [Params(100_000)]
    public int Answers { get; set; }

    private string dir = "";
    private string empty = "", full = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("meridian-bench-history-").FullName;
        empty = Path.Combine(dir, "empty", "progress.db");
        full = Path.Combine(dir, "full", "progress.db");
        Make(empty, 0);
        Make(full, Answers);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int OpenWithoutHistory() => Open(empty);

    [Benchmark]
    public int OpenWithHistory() => Open(full);

    [Benchmark]
    public int ReadThroughDataReader()
    {
        using var c = new SqliteConnection($"Data Source={full};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT id, at, mode, asked, tapped, outcome, seconds, distance_km FROM answers ORDER BY id";
        using var r = q.ExecuteReader();
        int n = 0;
        while (r.Read())
        {
            for (int i = 0; i < r.FieldCount; i++)
                _ = r.GetValue(i);
            n++;
        }
        return n;
    }

    private static int Open(string path)
    {
        var opened = ProgressFiles.OpenOrRecover(path, DateTime.UtcNow);
        int n = opened.Store.Answers.Count;
        opened.Store.Dispose();
        return n;
    }

    /// <summary>A progress file with the counters and <paramref name="answers"/> answers of every kind.</summary>
    internal static void Make(string path, int answers)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("Coins", 120);
            store.Save();
        }
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = """
            WITH RECURSIVE n(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM n WHERE x < $count)
            INSERT INTO answers SELECT x, strftime('%Y-%m-%dT%H:%M:%fZ', '2026-01-01', '+' || x || ' seconds'), 'World',
                'Country' || (x % 197), CASE x % 4 WHEN 3 THEN NULL ELSE 'Country' || (x % 13) END,
                CASE x % 4 WHEN 0 THEN 'full' WHEN 1 THEN 'near' WHEN 2 THEN 'miss' ELSE 'time-up' END,
                CASE x % 4 WHEN 3 THEN NULL ELSE 2.5 END, CASE x % 4 WHEN 3 THEN NULL ELSE 12.5 END,
                CASE x % 5 WHEN 1 THEN 'flag' WHEN 2 THEN 'capital' WHEN 3 THEN 'name' ELSE 'find' END FROM n
            """;
        q.Parameters.AddWithValue("$count", answers);
        q.ExecuteNonQuery();
    }

    /// <summary>
    /// The start with a long history against the floor, taken in turns so that a shared machine's noise falls on
    /// both alike: prints the median of each, their ratio, and what the open allocates. <c>long-history [ANSWERS] [ROUNDS]</c>.
    /// </summary>
    public static int Interleaved(string[] args)
    {
        int answers = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var b = new LongHistoryBenchmarks { Answers = answers };
        b.Setup();
        try
        {
            var floor = new List<double>();
            var open = new List<double>();
            var reader = new List<double>();
            long held = 0;
            for (int i = 0; i < rounds; i++)
            {
                floor.Add(Time(() => b.OpenWithoutHistory()));
                long before = GC.GetAllocatedBytesForCurrentThread();
                var opened = ProgressFiles.OpenOrRecover(b.full, DateTime.UtcNow);
                held = GC.GetAllocatedBytesForCurrentThread() - before;
                opened.Store.Dispose();
                open.Add(Time(() => b.OpenWithHistory()));
                reader.Add(Time(() => b.ReadThroughDataReader()));
            }
            double f = Median(floor), o = Median(open), r = Median(reader);
            Console.WriteLine($"{answers} answers: open {o:F0} ms, floor (no history) {f:F1} ms, ratio {o / f:F0}; "
                + $"the rows through the data reader alone {r:F0} ms ({r / o:F2} of the open); the open allocates {held / 1e6:F0} MB");
            return 0;
        }
        finally
        {
            b.Cleanup();
        }
    }

    private static double Time(Func<int> run)
    {
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
