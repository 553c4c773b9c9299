using NetTopologySuite.Geometries;
using NetTopologySuite.Simplify;

namespace Meridian.Geography.Building;

/// <summary>
/// Simplifies every arc once with Douglas-Peucker, so the two countries on either side of a border keep
/// exactly the same line. A ring that the simplification would shrink below a triangle, or to less than
/// half its area (tiny states such as the Vatican, San Marino or small islands) has its arcs simplified
/// again at a third of the tolerance, then a ninth, and kept whole if even that fails. Where a ring would
/// cross itself, the file's points come back near the crossing only.
/// </summary>
internal static class ArcSimplifier
{
    /// <summary>Times the tolerance is divided by three before an arc is kept whole.</summary>
    public const int FinerSteps = 2;

    /// <summary>Returns the simplified arcs, each unwrapped along itself so that no step jumps across the antimeridian.</summary>
    public static Coordinate[][] Simplify(IReadOnlyList<Coordinate[]> arcs, IReadOnlyList<int[]> rings, double tolerance)
    {
        var unwrapped = new Coordinate[arcs.Count][];
        var simplified = new Coordinate[arcs.Count][];
        Parallel.For(0, arcs.Count, i =>
        {
            unwrapped[i] = Unwrap(arcs[i]);
            simplified[i] = DouglasPeuckerLineSimplifier.Simplify(unwrapped[i], tolerance);
        });

        // Each pass makes the arcs of the rings that still fail finer; an arc shared by two rings takes the finer need.
        var step = new int[arcs.Count];
        var failing = Enumerable.Range(0, rings.Count).ToList();
        for (int pass = 0; pass <= FinerSteps && failing.Count > 0; pass++)
        {
            var stillFailing = new List<int>();
            var changed = new HashSet<int>();
            foreach (int r in failing)
            {
                var ring = rings[r];
                if (Keeps(ring, simplified, unwrapped))
                {
                    continue;
                }

                stillFailing.Add(r);
                foreach (int reference in ring)
                {
                    int arc = reference < 0 ? ~reference : reference;
                    if (step[arc] == pass)
                    {
                        step[arc] = pass + 1;
                        changed.Add(arc);
                    }
                }
            }

            foreach (int arc in changed)
            {
                simplified[arc] = step[arc] > FinerSteps
                    ? unwrapped[arc]
                    : DouglasPeuckerLineSimplifier.Simplify(unwrapped[arc], tolerance / Math.Pow(3, step[arc]));
            }

            failing = stillFailing;
        }

        UncrossRings(rings, simplified, unwrapped, tolerance);
        return simplified;
    }

    /// <summary>Passes of <see cref="UncrossRings"/> before a ring is left to the polygon repair.</summary>
    public const int UncrossPasses = 8;

    /// <summary>
    /// Where simplification made a ring cross itself (a thin country such as the Gambia between two borders a few
    /// tolerances apart, a coast that nearly touches a border), puts back the file's own points of the simplified
    /// segments near the crossing, and nowhere else, so the ring is valid and neighbours still share every arc.
    /// </summary>
    private static void UncrossRings(IReadOnlyList<int[]> rings, Coordinate[][] simplified, Coordinate[][] unwrapped, double tolerance)
    {
        var failing = Enumerable.Range(0, rings.Count).ToList();
        for (int pass = 0; pass < UncrossPasses && failing.Count > 0; pass++)
        {
            var stillFailing = new List<int>();
            foreach (int r in failing)
            {
                var points = new List<Coordinate>();
                Measure(rings[r], simplified, points);
                if (points.Count < 3)
                    continue;
                if (!points[^1].Equals2D(points[0]))
                    points.Add(points[0]);
                var ring = Factory.CreateLinearRing([.. points]);
                var at = NetTopologySuite.Operation.Valid.IsSimpleOp.GetNonSimpleLocation(ring);
                if (at == null)
                    continue;
                stillFailing.Add(r);
                foreach (int reference in rings[r])
                {
                    int arc = reference < 0 ? ~reference : reference;
                    simplified[arc] = Restore(simplified[arc], unwrapped[arc], at, 3 * tolerance);
                }
            }

            failing = stillFailing;
        }
    }

    /// <summary>The simplified arc with the file's points back along each of its segments that passes within <paramref name="near"/> of the point.</summary>
    private static Coordinate[] Restore(Coordinate[] simple, Coordinate[] original, Coordinate point, double near)
    {
        var result = new List<Coordinate>(simple.Length + 16);
        int o = 0;
        bool changed = false;
        result.Add(simple[0]);
        for (int k = 1; k < simple.Length; k++)
        {
            // Where this segment's ends lie in the file's arc: the simplified points are a subsequence of its points.
            int start = o;
            while (o < original.Length - 1 && !original[o].Equals2D(simple[k - 1]))
                o++;
            start = o;
            int end = start + 1;
            while (end < original.Length - 1 && !original[end].Equals2D(simple[k]))
                end++;
            if (end - start > 1 && NetTopologySuite.Algorithm.DistanceComputer.PointToSegment(point, simple[k - 1], simple[k]) <= near)
            {
                for (int i = start + 1; i < end; i++)
                    result.Add(original[i]);
                changed = true;
            }

            result.Add(simple[k]);
            o = end;
        }

        return changed ? [.. result] : simple;
    }

    private static Coordinate[] Unwrap(Coordinate[] arc)
    {
        var result = new Coordinate[arc.Length];
        result[0] = arc[0];
        double previous = arc[0].X;
        for (int i = 1; i < arc.Length; i++)
        {
            double lon = RingAssembler.Unwrap(arc[i].X, previous);
            result[i] = lon == arc[i].X ? arc[i] : new Coordinate(lon, arc[i].Y);
            previous = lon;
        }

        return result;
    }

    private static readonly GeometryFactory Factory = new();

    /// <summary>Whether the simplified ring is still a ring of at least three corners, of at least half the area.</summary>
    private static bool Keeps(int[] ring, Coordinate[][] simplified, Coordinate[][] unwrapped)
    {
        var (simplifiedCount, simplifiedArea) = Measure(ring, simplified, null);
        var (_, originalArea) = Measure(ring, unwrapped, null);
        if (simplifiedCount < 3 || Math.Abs(simplifiedArea) < 0.5 * Math.Abs(originalArea))
        {
            return false;
        }

        return true;
    }

    /// <summary>Distinct corners and planar shoelace area of a ring drawn with the given arcs; its corners go to <paramref name="points"/> when given.</summary>
    private static (int Corners, double Area) Measure(int[] ring, Coordinate[][] arcs, List<Coordinate>? points)
    {
        int corners = 0;
        double area = 0;
        bool started = false;
        double firstX = 0, firstY = 0, lastX = 0, lastY = 0;
        foreach (int reference in ring)
        {
            var arc = arcs[reference < 0 ? ~reference : reference];
            for (int k = 0; k < arc.Length; k++)
            {
                var p = arc[reference < 0 ? arc.Length - 1 - k : k];
                double x = started ? RingAssembler.Unwrap(p.X, lastX) : p.X;
                if (!started)
                {
                    (firstX, firstY, started, corners) = (x, p.Y, true, 1);
                }
                else if (x != lastX || p.Y != lastY)
                {
                    area += (lastX * p.Y) - (x * lastY);
                    corners++;
                }
                else
                {
                    continue;
                }

                points?.Add(new Coordinate(x, p.Y));

                (lastX, lastY) = (x, p.Y);
            }
        }

        if (lastX == firstX && lastY == firstY)
        {
            corners--;
        }

        area += (lastX * firstY) - (firstX * lastY);
        return (corners, area * 0.5);
    }
}
