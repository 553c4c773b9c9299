using NetTopologySuite.Geometries;

namespace Meridian.Geography.TopoJson;

/// <summary>A decoded topology: the arcs in degrees (X = longitude, Y = latitude) and the polygonal features that use them.</summary>
internal sealed class Topology
{
    public Topology(IReadOnlyList<Coordinate[]> arcs, IReadOnlyList<TopoFeature> features)
    {
        Arcs = arcs;
        Features = features;
    }

    public IReadOnlyList<Coordinate[]> Arcs { get; }

    public IReadOnlyList<TopoFeature> Features { get; }
}

/// <summary>
/// One feature of the topology. Each polygon is a list of rings (the first is the shell) and each ring
/// a list of arc references: i is arc i, ~i is arc i reversed.
/// </summary>
internal sealed record TopoFeature(string? Id, string Name, IReadOnlyList<int[][]> Polygons);
