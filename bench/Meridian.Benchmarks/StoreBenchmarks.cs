using BenchmarkDotNet.Attributes;
using Meridian.Storage;

namespace Meridian.Benchmarks;

/// <summary>
/// One write-through of a progress counter on the SQLite store, as every increment does it: set, read back,
/// commit (write-ahead journal, synchronous=FULL, so each commit waits for the disk). The file lives in a fresh
/// folder under the system's temporary folder.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string dir = "";
    private SqliteKeyValueStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("meridian-bench-").FullName;
        store = SqliteKeyValueStore.Open(Path.Combine(dir, "progress.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public int WriteThrough()
    {
        store.SetInt("Coins", ++value);
        int back = store.GetInt("Coins", 0);
        store.Save();
        return back;
    }
}
