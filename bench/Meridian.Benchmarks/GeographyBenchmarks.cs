using BenchmarkDotNet.Attributes;
using Meridian.Geography;
using Meridian.Geography.TopoJson;

namespace Meridian.Benchmarks;

/// <summary>
/// Building the globe from the committed outline file, as the game does at start: decode, simplify,
/// triangulate and subdivide every country (in parallel), then borders, neighbours and colours.
/// </summary>
[MemoryDiagnoser]
public class GeographyBenchmarks
{
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        path = World.DefaultPath;
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The outline file was not copied beside the benchmarks.", path);
        }
    }

    [Benchmark]
    public World LoadWorld() => World.Load(path);

    [Benchmark]
    public int DecodeOnly() => TopoJsonReader.Read(path, World.CountriesObject).Arcs.Count;
}
