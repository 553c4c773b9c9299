/*
 * Builds whole worlds from a few hand-written arcs and checks the meshes, walls, borders and
 * neighbours against answers worked out by geometry. A test adds arcs to the fixture topology,
 * composes them into features by index, with ~ for an arc run backwards, and loads the result as a
 * world. The helpers at the end then measure top and wall areas, pick out wall vertices, and cast
 * rays from the globe's centre to see which country covers a place. Areas are compared on the unit
 * sphere with a relative tolerance, since flat triangles fall slightly short of the curved
 * surface.
 */
using System.Numerics;

namespace Meridian.Geography.Tests;

/// <summary>Worlds built from small topologies whose right answer is known.</summary>
public sealed class WorldBuildTests : IDisposable
{
    private const double DegToRad = Math.PI / 180;
    /// <summary>
    /// Upper bound for a finished triangle edge, in degrees: the splitter's own limit plus a
    /// quarter as slack.
    /// </summary>
    private const double MaxEdge = Meridian.Geography.Building.EdgeSplitter.MaxEdgeDegrees * 1.25;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so arcs and features do not leak
    /// from one test to the next.
    /// </summary>
    private readonly FixtureTopology topology = new();

    public void Dispose() => topology.Dispose();

    [Fact]
    public void Countries_sharing_an_arc_are_neighbours_and_have_no_wall_between_them()
    {
        // West [0,10]×[0,10] and East [10,20]×[0,10] share the arc along lon 10; Isle stands apart.
        int shared = topology.Arc((10, 0), (10, 10));
        // Runs round the three coasts from (10, 10) to (10, 0), where the shared arc takes over
        // and closes the ring. East's arc ends at (10, 10), so East needs the shared arc
        // backwards.
        int west = topology.Arc((10, 10), (0, 10), (0, 0), (10, 0));
        int east = topology.Arc((10, 0), (20, 0), (20, 10), (10, 10));
        int isle = topology.Box(30, 0, 35, 5);
        var world = topology.Feature("West", [[west, shared]]).Feature("East", [[east, ~shared]]).Feature("Isle", [[isle]]).Load();
        var (w, e, i) = (world.FindByName("West")!, world.FindByName("East")!, world.FindByName("Isle")!);

        Assert.Equal([e.Index], w.Neighbours);
        Assert.Equal([w.Index], e.Neighbours);
        Assert.Empty(i.Neighbours);
        var border = Assert.Single(world.Borders, b => b.Shared);
        // Which of the two countries is on the left depends on the arc's direction, so the pair is
        // sorted before comparing.
        Assert.Equal([w.Index, e.Index], new[] { border.Left, border.Right }.Order());
        // A coast has land on one side only, and -1 marks the side without a country.
        Assert.All(world.Borders.Where(b => !b.Shared), b => Assert.Equal(-1, b.Right));
        Assert.All(border.Points, p => Assert.Equal(10, SphereCoords.ToLonLat(p).Lon, 5));

        // West's walls run along its three coasts (two 10° sides and the 10° parallel at 10°N) and nowhere else.
        double coast = (10 + 10 + (10 * Math.Cos(10 * DegToRad))) * DegToRad;
        // Wall area is coast length times wall height. The length is about 29.85°, or 0.521
        // radians on the unit sphere; the tolerance covers the difference in radius between the
        // wall's foot and its top.
        AssertClose(coast * (World.LandRadius - World.OceanRadius), WallArea(w), 0.02);
        // Y is roughly the sine of the latitude, so the range covers about 0.6° to 9.7° north. It
        // leaves out the corners at 0° and 10°, where the walls of the neighbouring coasts rightly
        // touch longitude 10.
        Assert.All(WallPoints(w), p => Assert.False(Math.Abs(SphereCoords.ToLonLat(p).Lon - 10) < 1e-6 && p.Y > 0.01 && p.Y < 0.17));
    }

    [Fact]
    public void Walls_face_away_from_the_land_and_tops_are_lit_from_above()
    {
        var world = topology.Feature("Isle", [[topology.Box(-15, 20, 15, 50)]]).Load();
        var isle = world.FindByName("Isle")!;
        // The middle of the box, as the reference for telling outward from inward.
        var centre = SphereCoords.ToSphere(0, 35);

        foreach (var (a, b, c, na, nb, nc) in GeometryAssert.Triangles(isle.Meshes))
        {
            var face = GeometryAssert.FaceNormal(a, b, c);
            // The stored normals must agree with the winding, or lighting and face culling would
            // disagree about which side is the front.
            Assert.All(new[] { na, nb, nc }, n => Assert.True(GeometryAssert.Dot(face, n) > 0));
            // A top triangle has all three corners at the land radius; one corner below it is
            // enough to make the triangle part of a wall.
            bool wall = !GeometryAssert.OnRadius(a, World.LandRadius) || !GeometryAssert.OnRadius(b, World.LandRadius) || !GeometryAssert.OnRadius(c, World.LandRadius);
            if (wall)
            {
                Assert.True(Vector3.Dot(na, Vector3.Normalize(a)) is > -1e-3f and < 1e-3f, "wall normals are horizontal");
                Assert.True(Vector3.Dot(na, a - centre) > 0, "wall normals point away from the land");
            }
            else
            {
                Assert.True(GeometryAssert.AngleDegrees(na, a) < 1e-3, "top normals are radial");
            }
        }
    }

    [Fact]
    public void A_country_across_the_antimeridian_is_unwrapped_not_stretched_round_the_globe()
    {
        // The file steps from 170 to −175: fifteen degrees east, not 345 west. The second arc starts past
        // the antimeridian, so the ring must be unwrapped across the join as well as within arcs.
        int first = topology.Arc((170, 60), (-175, 60));
        int second = topology.Arc((-175, 60), (-170, 60), (-170, 70), (170, 70), (170, 60));
        var straddle = topology.Feature("Straddle", [[first, second]]).Load().FindByName("Straddle")!;

        AssertShortEdges(straddle);
        // Area of a latitude band on the unit sphere: 20° in radians times (sin 70° − sin 60°),
        // about 0.349 × 0.0737 = 0.0257.
        double expected = 20 * DegToRad * (Math.Sin(70 * DegToRad) - Math.Sin(60 * DegToRad));
        AssertClose(expected, TopArea(straddle), 1e-3);
        // One point on each side of the antimeridian must be land. The third, at longitude 0,
        // would be covered only if the ring had been stretched the long way round.
        Assert.True(Hits(straddle, SphereCoords.ToSphere(179.3, 64.1)));
        Assert.True(Hits(straddle, SphereCoords.ToSphere(-172, 61)));
        Assert.False(Hits(straddle, SphereCoords.ToSphere(0, 65)));
    }

    [Fact]
    public void An_island_cut_in_two_at_the_antimeridian_has_no_wall_or_outline_along_the_cut()
    {
        // As in the file's Fiji, the two halves' cut points do not quite meet, so nothing welds them.
        int west = topology.Arc((175, -17), (180, -17), (180, -16.5), (180, -16), (175, -16), (175, -17));
        int east = topology.Arc((-180, -17.001), (-175, -17.001), (-175, -16.001), (-180, -16.001), (-180, -16.4), (-180, -17.001));
        var world = topology.Feature("Split isle", [[west]], [[east]]).Load();
        var isle = world.FindByName("Split isle")!;

        // Longitudes 180 and -180 are the same meridian, so the absolute value is compared.
        static bool OnCut(Vector3 p) => Math.Abs(Math.Abs(SphereCoords.ToLonLat(p).Lon) - 180) < 1e-4;
        // All three corners must lie on the cut to count. Walls of the real coasts end at the cut
        // and may touch it with one or two corners.
        Assert.DoesNotContain(WallTriangles(isle), t => OnCut(t.A) && OnCut(t.B) && OnCut(t.C));
        Assert.All(world.Borders, b => Assert.DoesNotContain(b.Points.Zip(b.Points.Skip(1)), s => OnCut(s.First) && OnCut(s.Second)));
        Assert.True(Hits(isle, SphereCoords.ToSphere(179, -16.5)) && Hits(isle, SphereCoords.ToSphere(-179, -16.5)));
    }

    [Fact]
    public void A_ring_round_the_pole_is_closed_through_it_and_welded_there()
    {
        // Like the file's Antarctica: a coast running once round the pole, ending where it began a turn
        // later, after a tiny ring that hugs the pole.
        int polarRing = topology.Arc((-180, -89.999), (-60, -89.999), (60, -89.999), (-180, -89.999));
        int coast = topology.Arc((-180, -70), (-120, -70), (-60, -70), (0, -70), (60, -70), (120, -70), (-180, -70));
        var world = topology.Feature("Cap", [[polarRing], [coast]]).Load();
        var cap = world.FindByName("Cap")!;

        // Area of a cap on the unit sphere, 2π(1 − sin 70°), about 0.379.
        double expected = 2 * Math.PI * (1 - Math.Sin(70 * DegToRad));
        // Flat triangles with edges of up to six degrees fall short of the sphere by about a hundredth here.
        AssertClose(expected, TopArea(cap), 0.015);
        // The tolerance is far tighter than the one on the mesh area above, so this figure cannot
        // come from summing the flat triangles. 6371 is the Earth's mean radius in kilometres.
        AssertClose(expected * 6371 * 6371, cap.AreaKm2, 1e-6);
        AssertShortEdges(cap);
        Assert.True(Hits(cap, SphereCoords.ToSphere(37, -89.5)));
        // Just beside the seam at longitude 180, where a badly closed ring would leave a gap.
        Assert.True(Hits(cap, SphereCoords.ToSphere(-179.9, -80)));
        var pole = new Vector3(0, -World.LandRadius, 0);
        // Fails if several vertices of one chunk sit on the pole unwelded. Chunks that do not
        // reach the pole have none.
        Assert.All(cap.Meshes, chunk => Assert.InRange(chunk.Positions.Count(p => Vector3.Distance(p, pole) < 1e-5f), 0, 1));

        // No wall and no outline along the seam where the ring was closed, nor round the pole.
        Assert.All(WallPoints(cap), p => Assert.Equal(-70, SphereCoords.ToLonLat(p).Lat, 4));
        Assert.All(world.Borders.SelectMany(b => b.Points), p => Assert.Equal(-70, SphereCoords.ToLonLat(p).Lat, 4));
    }

    [Fact]
    public void An_enclave_is_a_hole_in_the_country_around_it()
    {
        int outer = topology.Box(0, 0, 10, 10);
        int inner = topology.Box(4, 4, 6, 6);
        // The hole is the enclave's own arc reversed, so both countries refer to the same arc and
        // it counts as their shared border.
        var world = topology.Feature("Surround", [[outer], [~inner]]).Feature("Enclave", [[inner]]).Load();
        var (surround, enclave) = (world.FindByName("Surround")!, world.FindByName("Enclave")!);

        Assert.Equal(new[] { enclave.Index }, Owner(world, SphereCoords.ToSphere(5, 5)));
        Assert.Equal(new[] { surround.Index }, Owner(world, SphereCoords.ToSphere(2, 8)));
        Assert.Equal([enclave.Index], surround.Neighbours);
        // The enclave's whole outline is shared, so it has no coast to build a wall along.
        Assert.Empty(WallPoints(enclave));
        // Together the two must fill the outer box exactly: an unfilled hole would make the sum
        // too small, an uncut one too large.
        AssertClose(BoxArea(0, 0, 10, 10), TopArea(surround) + TopArea(enclave), 1e-3);
        AssertClose(BoxArea(4, 4, 6, 6), TopArea(enclave), 1e-3);
    }

    [Fact]
    public void A_self_crossing_outline_is_repaired_rather_than_dropped()
    {
        // A bow tie: the ring crosses itself at (5, 5). Repaired, it is two triangles of 25 square degrees each.
        int bowTie = topology.Arc((0, 0), (10, 10), (10, 0), (0, 10), (0, 0));
        var tie = topology.Feature("Bow tie", [[bowTie]]).Load().FindByName("Bow tie")!;

        Assert.NotEmpty(tie.Meshes);
        // The cosine of the mean latitude, 5°, turns square degrees into area on the sphere: 50 ×
        // 0.0003046 × 0.9962, about 0.0152.
        AssertClose(50 * DegToRad * DegToRad * Math.Cos(5 * DegToRad), TopArea(tie), 0.01);
        // One point in each half of the tie, so a repair that kept only one triangle would fail.
        Assert.True(Hits(tie, SphereCoords.ToSphere(2, 5)));
        Assert.True(Hits(tie, SphereCoords.ToSphere(8, 5)));
    }

    [Fact]
    public void Tiny_countries_survive_simplification()
    {
        // A lens two arcs thin, narrower than the simplification tolerance, which would leave a ring of two
        // points; and an islet a few hundredths of a degree across with a ring of its own.
        int upper = topology.Arc((0, 0), (0.05, 0.01), (0.1, 0));
        int lower = topology.Arc((0.1, 0), (0.05, -0.01), (0, 0));
        int islet = topology.Arc((20, 20), (20.01, 20.002), (20.015, 20.01), (20.005, 20.012), (19.998, 20.006), (20, 20));
        var world = topology.Feature("Lens", [[upper, lower]]).Feature("Islet", [[islet]]).Load();

        foreach (string name in new[] { "Lens", "Islet" })
        {
            var country = world.FindByName(name)!;
            Assert.NotEmpty(GeometryAssert.TopTriangles(country.Meshes));
            Assert.True(Hits(country, country.RepresentativePoint), $"{name}'s representative point is on it");
        }

        // The lens is two triangles, each with base 0.1° and height 0.01°, so 2 × 0.0005 = 0.001
        // square degrees. On the equator no cosine is needed.
        AssertClose(0.001 * DegToRad * DegToRad, TopArea(world.FindByName("Lens")!), 0.01);
    }

    [Fact]
    public void Features_outside_the_table_keep_their_land_under_their_own_name()
    {
        var world = topology.Feature("Nowhere Land", [[topology.Box(40, 40, 41, 41)]]).Load();
        var country = Assert.Single(world.Countries);

        // The id is made from the feature name, in lower case with a hyphen for the space, and the
        // display name falls back to the feature name.
        Assert.Equal(("nowhere-land", "Nowhere Land", "Nowhere Land"), (country.Id, country.FeatureName, country.DisplayName));
        Assert.NotEmpty(country.Meshes);
    }

    /// <summary>
    /// The tolerance is a fraction of the expected value, which must be positive or the bounds
    /// would swap.
    /// </summary>
    private static void AssertClose(double expected, double actual, double relative) =>
        Assert.InRange(actual, expected * (1 - relative), expected * (1 + relative));

    /// <summary>
    /// Exact area on the unit sphere of a box bounded by meridians and parallels, given in degrees.
    /// </summary>
    private static double BoxArea(double west, double south, double east, double north) =>
        (east - west) * DegToRad * (Math.Sin(north * DegToRad) - Math.Sin(south * DegToRad));

    /// <summary>Top-surface area brought down to the unit sphere.</summary>
    private static double TopArea(CountryData country) =>
        GeometryAssert.TopTriangles(country.Meshes).Sum(t => GeometryAssert.Area(t.A, t.B, t.C)) / (World.LandRadius * World.LandRadius);

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> WallTriangles(CountryData country) =>
        GeometryAssert.Triangles(country.Meshes)
            .Where(t => !GeometryAssert.OnRadius(t.A, World.LandRadius) || !GeometryAssert.OnRadius(t.B, World.LandRadius) || !GeometryAssert.OnRadius(t.C, World.LandRadius))
            .Select(t => (t.A, t.B, t.C));

    private static double WallArea(CountryData country) => WallTriangles(country).Sum(t => GeometryAssert.Area(t.A, t.B, t.C));

    /// <summary>
    /// Vertices at the foot of the walls. Tops lie at the land radius, so a position at the ocean
    /// radius can only belong to a wall.
    /// </summary>
    private static IEnumerable<Vector3> WallPoints(CountryData country) =>
        country.Meshes.SelectMany(m => m.Positions).Where(p => GeometryAssert.OnRadius(p, World.OceanRadius));

    /// <summary>
    /// Tells whether a ray from the globe's centre in this direction meets the country's top
    /// surface; a null hit is a miss.
    /// </summary>
    private static bool Hits(CountryData country, Vector3 direction) =>
        GeometryAssert.TopTriangles(country.Meshes).Any(t => GeometryAssert.RayHit(direction, t.A, t.B, t.C) is not null);

    /// <summary>
    /// Returns every country that covers the place, so a gap shows up as an empty array and an
    /// overlap as two entries.
    /// </summary>
    private static int[] Owner(World world, Vector3 direction) => [.. world.Countries.Where(c => Hits(c, direction)).Select(c => c.Index)];

    /// <summary>
    /// Measures edges as angles seen from the centre. A triangle drawn across the globe by a wrong
    /// longitude fails at once.
    /// </summary>
    private static void AssertShortEdges(CountryData country)
    {
        foreach (var (a, b, c) in GeometryAssert.TopTriangles(country.Meshes))
        {
            Assert.True(GeometryAssert.AngleDegrees(a, b) < MaxEdge && GeometryAssert.AngleDegrees(b, c) < MaxEdge && GeometryAssert.AngleDegrees(c, a) < MaxEdge);
        }
    }
}
