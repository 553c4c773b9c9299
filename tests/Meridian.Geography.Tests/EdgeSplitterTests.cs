using Meridian.Geography.Building;

namespace Meridian.Geography.Tests;

public class EdgeSplitterTests
{
    public static TheoryData<double, double, double, double> Segments => new()
    {
        { -140, 49, -95, 49 },      // a long border along a parallel
        { 170, 65, 190, 66 },       // unwrapped across the antimeridian
        { -180, -90, 100, -80 },    // from a pole corner of a ring closed through the pole
        { 10, 0, 10.5, 0.5 },       // short enough already
        { 0, -60, 0, 60 },          // along a meridian
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_splits_the_same_whichever_way_it_is_walked(double lon1, double lat1, double lon2, double lat2)
    {
        var a = new LonLat(lon1, lat1);
        var b = new LonLat(lon2, lat2);
        var forward = new List<LonLat> { a };
        var backward = new List<LonLat> { b };

        EdgeSplitter.SplitSegment(a, b, forward);
        EdgeSplitter.SplitSegment(b, a, backward);

        backward.Reverse();
        Assert.Equal(forward, backward);
        Assert.All(forward.Zip(forward.Skip(1)), s => Assert.False(EdgeSplitter.NeedsSplit(s.First, s.Second)));
    }

    [Theory]
    [InlineData(-20, 40, 25, 70)]
    [InlineData(150, -30, 200, 10)]
    [InlineData(-180, -90, 180, -70)]
    public void Neighbouring_triangles_split_their_shared_edge_alike_so_no_crack_opens(double west, double south, double east, double north)
    {
        // A quad cut along a diagonal into two triangles: after subdivision the only unshared edges must be
        // on the quad's outline, which shows up as their total length equalling its perimeter.
        LonLat sw = new(west, south), se = new(east, south), ne = new(east, north), nw = new(west, north);
        var pieces = new List<(LonLat A, LonLat B, LonLat C)>();
        EdgeSplitter.SubdivideTriangle(sw, se, ne, pieces);
        EdgeSplitter.SubdivideTriangle(sw, ne, nw, pieces);

        var uses = new Dictionary<(LonLat, LonLat), int>();
        foreach (var (a, b, c) in pieces)
        {
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                Assert.False(EdgeSplitter.NeedsSplit(p, q));
                var key = (p.Lon, p.Lat).CompareTo((q.Lon, q.Lat)) < 0 ? (p, q) : (q, p);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }

        Assert.All(uses.Values, n => Assert.InRange(n, 1, 2));
        double outline = uses.Where(e => e.Value == 1).Sum(e => Planar(e.Key.Item1, e.Key.Item2));
        Assert.Equal((2 * (east - west)) + (2 * (north - south)), outline, 9);
        Assert.Equal((east - west) * (north - south), pieces.Sum(t => SignedArea(t.A, t.B, t.C)), 6);
    }

    private static double Planar(LonLat a, LonLat b) => Math.Sqrt(((b.Lon - a.Lon) * (b.Lon - a.Lon)) + ((b.Lat - a.Lat) * (b.Lat - a.Lat)));

    private static double SignedArea(LonLat a, LonLat b, LonLat c) =>
        0.5 * (((b.Lon - a.Lon) * (c.Lat - a.Lat)) - ((c.Lon - a.Lon) * (b.Lat - a.Lat)));
}
