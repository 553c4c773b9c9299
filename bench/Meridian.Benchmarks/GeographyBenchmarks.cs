using BenchmarkDotNet.Attributes;
using Meridian.Desktop.Services;
using Meridian.Geography;
using Meridian.Geography.TopoJson;

namespace Meridian.Benchmarks;

/// <summary>
/// Building the globe from the committed outline file, as the game does at its first start: decode, simplify,
/// triangulate and subdivide every country at both levels (in parallel), then borders, neighbours and colours;
/// and reading it back from the mesh cache, as every later start does.
/// </summary>
[MemoryDiagnoser]
public class GeographyBenchmarks
{
    private string path = "";
    private string cacheFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        path = World.DefaultPath;
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The outline file was not copied beside the benchmarks.", path);
        }

        cacheFolder = Path.Combine(Path.GetTempPath(), $"meridian-bench-cache-{Environment.ProcessId}");
        WorldFiles.Load(path, cacheFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(cacheFolder))
        {
            Directory.Delete(cacheFolder, recursive: true);
        }
    }

    /// <summary>What a start costs once the cache holds this outline file: hash it, read and check the cached world.</summary>
    [Benchmark]
    public World LoadWorldFromCache() => WorldFiles.Load(path, cacheFolder);

    [Benchmark]
    public World LoadWorld() => World.FromTopoJson(File.ReadAllBytes(path), path);

    [Benchmark]
    public int DecodeOnly() => TopoJsonReader.Parse(File.ReadAllBytes(path), World.CountriesObject, path).Arcs.Count;
}
