namespace Meridian.Geography.Building;

/// <summary>
/// Splits edges that are too long to follow the sphere. Whether an edge splits, and where, depends only
/// on its two end points (and not on their order), so an edge shared by two triangles, two countries, a
/// coast wall or a border line splits alike everywhere and no crack opens. Lengths are measured in
/// degrees on the ground: a degree of longitude counts cos(latitude).
/// </summary>
internal static class EdgeSplitter
{
    /// <summary>
    /// Longest edge kept, in degrees of arc. Its chord sags 0.0014 below the sphere, a tenth of the land's height, so
    /// the ocean never shows through; shorter edges only cost the rasteriser triangles.
    /// </summary>
    public const double MaxEdgeDegrees = 6.0;

    private const double DegToRad = Math.PI / 180;
    private const double MaxSquared = MaxEdgeDegrees * MaxEdgeDegrees;
    private const int MaxDepth = 40;

    public static bool NeedsSplit(LonLat a, LonLat b)
    {
        double dLat = b.Lat - a.Lat;
        double dLon = (b.Lon - a.Lon) * Math.Cos((a.Lat + b.Lat) * 0.5 * DegToRad);
        return (dLat * dLat) + (dLon * dLon) > MaxSquared;
    }

    public static LonLat Midpoint(LonLat a, LonLat b) => new((a.Lon + b.Lon) * 0.5, (a.Lat + b.Lat) * 0.5);

    /// <summary>Appends the points after <paramref name="a"/> up to and including <paramref name="b"/>.</summary>
    public static void SplitSegment(LonLat a, LonLat b, List<LonLat> output) => SplitSegment(a, b, output, 0);

    /// <summary>Appends triangles covering (a, b, c) whose edges are all short enough; each keeps the input's orientation.</summary>
    public static void SubdivideTriangle(LonLat a, LonLat b, LonLat c, List<(LonLat A, LonLat B, LonLat C)> output) =>
        Subdivide(a, b, c, output, 0);

    private static void SplitSegment(LonLat a, LonLat b, List<LonLat> output, int depth)
    {
        if (depth < MaxDepth && NeedsSplit(a, b))
        {
            var m = Midpoint(a, b);
            SplitSegment(a, m, output, depth + 1);
            SplitSegment(m, b, output, depth + 1);
        }
        else
        {
            output.Add(b);
        }
    }

    private static void Subdivide(LonLat a, LonLat b, LonLat c, List<(LonLat, LonLat, LonLat)> output, int depth)
    {
        bool ab = depth < MaxDepth && NeedsSplit(a, b);
        bool bc = depth < MaxDepth && NeedsSplit(b, c);
        bool ca = depth < MaxDepth && NeedsSplit(c, a);
        int splits = (ab ? 1 : 0) + (bc ? 1 : 0) + (ca ? 1 : 0);
        depth++;
        switch (splits)
        {
            case 0:
                output.Add((a, b, c));
                return;
            case 3:
            {
                var mab = Midpoint(a, b);
                var mbc = Midpoint(b, c);
                var mca = Midpoint(c, a);
                Subdivide(a, mab, mca, output, depth);
                Subdivide(mab, b, mbc, output, depth);
                Subdivide(mca, mbc, c, output, depth);
                Subdivide(mab, mbc, mca, output, depth);
                return;
            }

            case 1:
                // Rotate (keeping orientation) so that the split edge is ab.
                if (bc)
                {
                    (a, b, c) = (b, c, a);
                }
                else if (ca)
                {
                    (a, b, c) = (c, a, b);
                }

                var m = Midpoint(a, b);
                Subdivide(a, m, c, output, depth);
                Subdivide(m, b, c, output, depth);
                return;
            default:
                // Rotate so that the edge left whole is ca; ab and bc split.
                if (!ab)
                {
                    (a, b, c) = (b, c, a);
                }
                else if (!bc)
                {
                    (a, b, c) = (c, a, b);
                }

                var m1 = Midpoint(a, b);
                var m2 = Midpoint(b, c);
                Subdivide(m1, b, m2, output, depth);
                Subdivide(a, m1, m2, output, depth);
                Subdivide(a, m2, c, output, depth);
                return;
        }
    }
}
