using System.Globalization;
using System.Text;

namespace Meridian.Geography.Tests;

/// <summary>
/// A small TopoJSON file in degrees (no quantisation) written to a temporary file, for building worlds
/// whose answer is known. Feature names are chosen not to match the game's table, so they load as
/// countries in no deck under their own name.
/// </summary>
internal sealed class FixtureTopology : IDisposable
{
    private readonly List<(double Lon, double Lat)[]> arcs = [];
    private readonly List<string> geometries = [];

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"meridian-fixture-{Guid.NewGuid():N}.json");

    /// <summary>Adds an arc and returns its index.</summary>
    public int Arc(params (double Lon, double Lat)[] points)
    {
        arcs.Add(points);
        return arcs.Count - 1;
    }

    /// <summary>A closed arc round a lon/lat rectangle, counter-clockwise.</summary>
    public int Box(double west, double south, double east, double north) =>
        Arc((west, south), (east, south), (east, north), (west, north), (west, south));

    /// <summary>Adds a feature of one or more polygons, each a list of rings of arc references (~i reverses arc i).</summary>
    public FixtureTopology Feature(string name, params int[][][] polygons)
    {
        string rings(int[][] polygon) => "[" + string.Join(",", polygon.Select(r => "[" + string.Join(",", r) + "]")) + "]";
        string arcsJson = polygons.Length == 1 ? rings(polygons[0]) : "[" + string.Join(",", polygons.Select(rings)) + "]";
        string type = polygons.Length == 1 ? "Polygon" : "MultiPolygon";
        geometries.Add($$$"""{"type":"{{{type}}}","arcs":{{{arcsJson}}},"properties":{"name":"{{{name}}}"}}""");
        return this;
    }

    public string Write()
    {
        var json = new StringBuilder();
        json.Append("""{"type":"Topology","objects":{"countries":{"type":"GeometryCollection","geometries":[""");
        json.AppendJoin(",", geometries);
        json.Append("]}},\"arcs\":[");
        json.AppendJoin(",", arcs.Select(a => "[" + string.Join(",", a.Select(p => string.Create(CultureInfo.InvariantCulture, $"[{p.Lon},{p.Lat}]"))) + "]"));
        json.Append("]}");
        File.WriteAllText(Path, json.ToString());
        return Path;
    }

    public World Load() => World.FromTopoJson(File.ReadAllBytes(Write()), Path);

    public void Dispose() => File.Delete(Path);
}
