using NetTopologySuite.Geometries;
using NetTopologySuite.Simplify;

namespace Meridian.Geography.Building;

/// <summary>
/// Simplifies every arc once with Douglas-Peucker, so the two countries on either side of a border keep
/// exactly the same line. A ring that the simplification would shrink below a triangle, or to less than
/// half its area (tiny states such as the Vatican, San Marino or small islands), keeps its arcs whole.
/// </summary>
internal static class ArcSimplifier
{
    public const double ToleranceDegrees = 0.02;

    /// <summary>Returns the simplified arcs, each unwrapped along itself so that no step jumps across the antimeridian.</summary>
    public static Coordinate[][] Simplify(IReadOnlyList<Coordinate[]> arcs, IEnumerable<int[]> rings, double tolerance = ToleranceDegrees)
    {
        var unwrapped = new Coordinate[arcs.Count][];
        var simplified = new Coordinate[arcs.Count][];
        Parallel.For(0, arcs.Count, i =>
        {
            unwrapped[i] = Unwrap(arcs[i]);
            simplified[i] = DouglasPeuckerLineSimplifier.Simplify(unwrapped[i], tolerance);
        });

        var keepWhole = new bool[arcs.Count];
        foreach (var ring in rings)
        {
            var (simplifiedCount, simplifiedArea) = Measure(ring, simplified);
            var (_, originalArea) = Measure(ring, unwrapped);
            if (simplifiedCount < 3 || Math.Abs(simplifiedArea) < 0.5 * Math.Abs(originalArea))
            {
                foreach (int reference in ring)
                {
                    keepWhole[reference < 0 ? ~reference : reference] = true;
                }
            }
        }

        for (int i = 0; i < arcs.Count; i++)
        {
            if (keepWhole[i])
            {
                simplified[i] = unwrapped[i];
            }
        }

        return simplified;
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

    /// <summary>Distinct corners and planar shoelace area of a ring drawn with the given arcs.</summary>
    private static (int Corners, double Area) Measure(int[] ring, Coordinate[][] arcs)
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
