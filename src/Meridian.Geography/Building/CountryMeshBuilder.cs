using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;

namespace Meridian.Geography.Building;

/// <summary>
/// Builds one country's mesh: the top surface at land height, triangulated with NetTopologySuite and
/// subdivided to follow the sphere, and side walls down to the ocean along its coasts. Vertices that
/// land on the same point (the poles, both sides of the antimeridian) are welded. Each triangle's winding
/// is set from its own normal so that it faces outward. Rings smaller than the level's
/// <see cref="MeshDetail.MinWallRingDegrees"/> get no walls.
/// </summary>
internal static class CountryMeshBuilder
{
    public static IReadOnlyList<MeshChunk> Build(IReadOnlyList<Polygon> polygons, IReadOnlyList<AssembledRing> rings, double minWallRingDegrees = 0)
    {
        var top = new TopSurface();
        var pieces = new List<(LonLat A, LonLat B, LonLat C)>();
        foreach (var polygon in polygons)
        {
            foreach (var tri in new ConstrainedDelaunayTriangulator(polygon).GetTriangles())
            {
                pieces.Clear();
                EdgeSplitter.SubdivideTriangle(ToLonLat(tri.GetCoordinate(0)), ToLonLat(tri.GetCoordinate(1)), ToLonLat(tri.GetCoordinate(2)), pieces);
                foreach (var (a, b, c) in pieces)
                {
                    top.Add(a, b, c);
                }
            }
        }

        var mesh = new MeshAccumulator(top.Positions, top.Normals, top.Indices);
        AddCoastWalls(top, NoWallSegments(rings, minWallRingDegrees), mesh);
        return mesh.ToChunks();
    }

    private static LonLat ToLonLat(Coordinate c) => new(c.X, c.Y);

    /// <summary>
    /// The edges, split as the mesh splits them, of land borders, antimeridian cuts, polar closures and rings too
    /// small for a wall: no wall stands there.
    /// </summary>
    private static HashSet<(Vector3, Vector3)> NoWallSegments(IReadOnlyList<AssembledRing> rings, double minWallRingDegrees)
    {
        var segments = new HashSet<(Vector3, Vector3)>();
        var split = new List<LonLat>();
        foreach (var ring in rings)
        {
            bool small = Extent(ring.Points) < minWallRingDegrees;
            for (int k = 0; k < ring.Points.Count; k++)
            {
                if (!ring.NoWall[k] && !small)
                {
                    continue;
                }

                var a = ring.Points[k];
                split.Clear();
                split.Add(a);
                EdgeSplitter.SplitSegment(a, ring.Points[(k + 1) % ring.Points.Count], split);
                for (int i = 0; i + 1 < split.Count; i++)
                {
                    segments.Add(Key(TopSurface.TopPosition(split[i]), TopSurface.TopPosition(split[i + 1])));
                }
            }
        }

        return segments;
    }

    /// <summary>The larger side of a ring's box, in degrees on the ground.</summary>
    internal static double Extent(IReadOnlyList<LonLat> points)
    {
        double minLon = double.MaxValue, maxLon = double.MinValue, minLat = double.MaxValue, maxLat = double.MinValue;
        foreach (var p in points)
        {
            minLon = Math.Min(minLon, p.Lon);
            maxLon = Math.Max(maxLon, p.Lon);
            minLat = Math.Min(minLat, p.Lat);
            maxLat = Math.Max(maxLat, p.Lat);
        }

        double cos = Math.Cos((minLat + maxLat) * 0.5 * Math.PI / 180);
        return Math.Max((maxLon - minLon) * cos, maxLat - minLat);
    }

    private static (Vector3, Vector3) Key(Vector3 a, Vector3 b) => Less(a, b) ? (a, b) : (b, a);

    private static bool Less(Vector3 a, Vector3 b) =>
        a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    /// <summary>
    /// A top edge used by one triangle only is on the outline. Seen from outside the land lies to the left of
    /// each outward-facing triangle's edges, so the wall below edge a→b faces to its right.
    /// </summary>
    private static void AddCoastWalls(TopSurface top, HashSet<(Vector3, Vector3)> noWall, MeshAccumulator mesh)
    {
        // The mesh appends its walls to the same lists, so only the top's own triangles are walked.
        int topIndices = top.Indices.Count;
        var uses = new Dictionary<(int, int), int>(topIndices);
        for (int t = 0; t < topIndices; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var key = EdgeKey(top.Indices[t + e], top.Indices[t + ((e + 1) % 3)]);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }

        for (int t = 0; t < topIndices; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                int i = top.Indices[t + e];
                int j = top.Indices[t + ((e + 1) % 3)];
                if (uses[EdgeKey(i, j)] != 1)
                {
                    continue;
                }

                var a = top.Positions[i];
                var b = top.Positions[j];
                if (noWall.Contains(Key(a, b)))
                {
                    continue;
                }

                var up = Vector3.Normalize(top.Normals[i] + top.Normals[j]);
                var outward = Vector3.Normalize(Vector3.Cross(b - a, up));
                var aBottom = top.Normals[i] * World.OceanRadius;
                var bBottom = top.Normals[j] * World.OceanRadius;
                mesh.AddQuadFacing(a, aBottom, bBottom, b, outward);
            }
        }
    }

    private static (int, int) EdgeKey(int i, int j) => i < j ? (i, j) : (j, i);

    /// <summary>The welded, radially lit top surface.</summary>
    private sealed class TopSurface
    {
        private readonly Dictionary<LonLat, int> byLonLat = [];
        private readonly Dictionary<Vector3, int> byPosition = [];
        private readonly List<Double3> units = [];

        public List<Vector3> Positions { get; } = [];

        public List<Vector3> Normals { get; } = [];

        public List<int> Indices { get; } = [];

        public static Vector3 TopPosition(LonLat p) => p.ToUnit().ToVector3(World.LandRadius);

        public void Add(LonLat a, LonLat b, LonLat c)
        {
            int i = Vertex(a), j = Vertex(b), k = Vertex(c);
            if (i == j || j == k || k == i)
            {
                return;
            }

            var pi = units[i];
            var pj = units[j];
            var pk = units[k];
            var normal = Double3.Cross(pj - pi, pk - pi);
            double facing = Double3.Dot(normal, pi + pj + pk);
            if (facing == 0)
            {
                return;
            }

            Indices.Add(i);
            Indices.Add(facing > 0 ? j : k);
            Indices.Add(facing > 0 ? k : j);
        }

        private int Vertex(LonLat p)
        {
            if (byLonLat.TryGetValue(p, out int index))
            {
                return index;
            }

            var unit = p.ToUnit();
            var position = unit.ToVector3(World.LandRadius);
            if (!byPosition.TryGetValue(position, out index))
            {
                index = Positions.Count;
                byPosition.Add(position, index);
                Positions.Add(position);
                Normals.Add(unit.ToVector3(1));
                units.Add(unit);
            }

            byLonLat.Add(p, index);
            return index;
        }
    }
}
