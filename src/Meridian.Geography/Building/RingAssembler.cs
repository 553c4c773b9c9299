using NetTopologySuite.Geometries;

namespace Meridian.Geography.Building;

/// <summary>A ring in unwrapped degrees, open (the closing edge runs from the last point back to the first).</summary>
/// <param name="Points">The corners, no two consecutive equal.</param>
/// <param name="NoWall">Per edge k (from point k to k+1, the last one closing): true where the edge lies on a land border, on a cut along the antimeridian, or closes a ring through a pole.</param>
internal sealed record AssembledRing(List<LonLat> Points, List<bool> NoWall);

/// <summary>
/// Joins a ring's arcs into one line of points and makes the polygons that the triangulator can take:
/// longitudes are unwrapped along the ring so that it never jumps from 180 to −180, a ring that goes
/// round a pole is closed through it, and invalid polygons are repaired.
/// </summary>
internal static class RingAssembler
{
    /// <summary>Rings closer than this to a pole everywhere are a by-product of the file's polar clipping, not land.</summary>
    public const double PolarArtefactLatitude = 89.99;

    private static readonly GeometryFactory Factory = new();

    /// <summary><paramref name="lon"/> moved by whole turns to within half a turn of <paramref name="previous"/>.</summary>
    public static double Unwrap(double lon, double previous)
    {
        double d = lon - previous;
        if (d > 180)
        {
            return lon - (360 * Math.Round(d / 360));
        }

        if (d < -180)
        {
            return lon + (360 * Math.Round(-d / 360));
        }

        return lon;
    }

    public static bool IsPolarArtefact(Coordinate[] arc) => arc.All(p => Math.Abs(p.Y) > PolarArtefactLatitude);

    /// <summary>
    /// The file cuts some islands (in Fiji) along the antimeridian into two polygons. An edge with both ends on
    /// it is such a cut, inside the land: it gets no wall and no outline.
    /// </summary>
    public static bool OnAntimeridian(LonLat p) => Math.Abs(SphereCoords.NormalizeLon(p.Lon)) == 180;

    /// <summary>Joins the arcs of a ring. <paramref name="noWallArc"/> tells for each arc whether it is a land border.</summary>
    public static AssembledRing Join(int[] ring, Coordinate[][] arcs, Func<int, bool> noWallArc)
    {
        var points = new List<LonLat>();
        var noWall = new List<bool>();
        foreach (int reference in ring)
        {
            int index = reference < 0 ? ~reference : reference;
            var arc = arcs[index];
            bool border = noWallArc(index);
            for (int k = 0; k < arc.Length; k++)
            {
                var p = arc[reference < 0 ? arc.Length - 1 - k : k];
                if (points.Count == 0)
                {
                    points.Add(new LonLat(p.X, p.Y));
                    continue;
                }

                var last = points[^1];
                var next = new LonLat(Unwrap(p.X, last.Lon), p.Y);
                if (next != last)
                {
                    points.Add(next);
                    noWall.Add(border || (OnAntimeridian(last) && OnAntimeridian(next)));
                }
            }
        }

        // The closing edge. When the ring came back to its first point it is dropped as a duplicate; the
        // edge that led there becomes the closing edge.
        if (points.Count > 1 && points[^1] == points[0])
        {
            points.RemoveAt(points.Count - 1);
        }
        else
        {
            noWall.Add(false);
        }

        return new AssembledRing(points, noWall);
    }

    /// <summary>
    /// Makes the triangulator's polygons from one polygon of the data: the shell, then the holes. Returns
    /// valid polygons in unwrapped degrees (repair may split one into several) and the assembled rings
    /// for the coast walls.
    /// </summary>
    public static (List<Polygon> Polygons, List<AssembledRing> Rings) Assemble(int[][] polygon, Coordinate[][] arcs, Func<int, bool> noWallArc)
    {
        var rings = new List<AssembledRing>();
        foreach (var ringRefs in polygon)
        {
            var ring = Join(ringRefs, arcs, noWallArc);
            if (ring.Points.Count >= 3 && !ring.Points.All(p => Math.Abs(p.Lat) > PolarArtefactLatitude))
            {
                rings.Add(ring);
            }
        }

        if (rings.Count == 0)
        {
            return ([], []);
        }

        var shell = rings[0];
        double turn = shell.Points[^1].Lon - shell.Points[0].Lon;
        if (Math.Abs(turn) > 180)
        {
            CloseThroughPole(shell);
        }

        // The shell's middle comes within half a turn of Greenwich, so that land borders, which never cross
        // the antimeridian, keep the file's own longitudes on both sides; holes follow the shell.
        ShiftTowards(shell.Points, 0);
        double centre = MiddleLon(shell.Points);
        for (int i = 1; i < rings.Count; i++)
        {
            ShiftTowards(rings[i].Points, centre);
        }

        var holes = new LinearRing[rings.Count - 1];
        for (int i = 1; i < rings.Count; i++)
        {
            holes[i - 1] = ToLinearRing(rings[i].Points);
        }

        var result = Factory.CreatePolygon(ToLinearRing(shell.Points), holes);
        if (result.IsValid)
        {
            return ([result], rings);
        }

        var fixedGeometry = NetTopologySuite.Geometries.Utilities.GeometryFixer.Fix(result);
        var polygons = new List<Polygon>();
        for (int i = 0; i < fixedGeometry.NumGeometries; i++)
        {
            if (fixedGeometry.GetGeometryN(i) is Polygon p && !p.IsEmpty)
            {
                polygons.Add(p);
            }
        }

        return (polygons, rings);
    }

    /// <summary>
    /// A ring that goes once round a pole ends a whole turn east or west of where it began. It encloses
    /// the pole on the side its latitudes lie, so it is closed along the meridian down to the pole, across
    /// the pole, and back up: on the sphere those closing edges fold onto one line and one point.
    /// </summary>
    private static void CloseThroughPole(AssembledRing ring)
    {
        var first = ring.Points[0];
        var last = ring.Points[^1];
        double pole = ring.Points.Average(p => p.Lat) < 0 ? -90 : 90;

        // The ring ends at its first point a turn away: that edge back would cross the whole map.
        ring.NoWall[^1] = true;
        ring.Points.Add(new LonLat(last.Lon, pole));
        ring.NoWall.Add(true);
        ring.Points.Add(new LonLat(first.Lon, pole));
        ring.NoWall.Add(true);
    }

    private static double MiddleLon(List<LonLat> points)
    {
        double min = double.MaxValue, max = double.MinValue;
        foreach (var p in points)
        {
            min = Math.Min(min, p.Lon);
            max = Math.Max(max, p.Lon);
        }

        return (min + max) * 0.5;
    }

    /// <summary>Moves a ring by whole turns so that its middle longitude is as close as possible to <paramref name="target"/>.</summary>
    private static void ShiftTowards(List<LonLat> points, double target)
    {
        double shift = 360 * Math.Round((target - MiddleLon(points)) / 360);
        if (shift == 0)
        {
            return;
        }

        for (int i = 0; i < points.Count; i++)
        {
            points[i] = new LonLat(points[i].Lon + shift, points[i].Lat);
        }
    }

    private static LinearRing ToLinearRing(List<LonLat> points)
    {
        var coordinates = new Coordinate[points.Count + 1];
        for (int i = 0; i < points.Count; i++)
        {
            coordinates[i] = new Coordinate(points[i].Lon, points[i].Lat);
        }

        coordinates[^1] = coordinates[0];
        return Factory.CreateLinearRing(coordinates);
    }
}
