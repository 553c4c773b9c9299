/*
 * Holds the built world to properties that must survive a change to the outlines, the table or the
 * mesh building: names, neighbours, borders, triangles, areas, colours and bounds. The world comes
 * from a shared fixture and is only read here; tests marked with Levels run once on the near
 * meshes and once on the far ones. Mesh checks take their triangles from GeometryAssert. Border
 * checks weld vertices through PointIndex and follow edges with Covered, ownership checks cast a
 * ray with Owns, and the area check recomputes the land from the raw rings with RingArea.
 */
using System.Numerics;
using Meridian.Geography.Building;
using Meridian.Geography.TopoJson;

namespace Meridian.Geography.Tests;

/// <summary>The world built from the committed Natural Earth file.</summary>
[Collection(RealWorld.Name)]
public class RealWorldTests(WorldFixture fixture)
{
    /// <summary>Longest edge the mesh splitter leaves, with room for the sphere's curvature.</summary>
    private const double MaxEdge = EdgeSplitter.MaxEdgeDegrees * 1.25;

    private readonly World world = fixture.World;

    /// <summary>The two levels of detail: each must be whole and crack-free on its own.</summary>
    public static TheoryData<bool> Levels => [false, true];

    private static IReadOnlyList<MeshChunk> MeshesOf(CountryData country, bool far) => far ? country.FarMeshes : country.Meshes;

    private IReadOnlyList<BorderLine> BordersOf(bool far) => far ? world.FarBorders : world.Borders;

    [Fact]
    public void Every_country_object_has_a_mesh_including_features_without_an_id()
    {
        Assert.Equal(CountryTable.Entries.Count, world.Countries.Count);
        Assert.All(world.Countries, c => Assert.NotEmpty(GeometryAssert.TopTriangles(c.Meshes)));
        // Index must equal the position in Countries, because neighbour lists and border sides are
        // used as subscripts into that list.
        Assert.Equal(Enumerable.Range(0, world.Countries.Count), world.Countries.Select(c => c.Index));
        Assert.All(new[] { "Kosovo", "Siachen Glacier" }, n => Assert.NotNull(world.FindByName(n)));
    }

    [Fact]
    public void French_Guiana_is_cut_from_France()
    {
        var guiana = world.FindById("FR-GF")!;
        var france = world.FindById("250")!;

        // Both countries keep the same FeatureName, so only the id and the display name tell the
        // part from the rest.
        Assert.Equal(("French Guiana", "France"), (guiana.DisplayName, guiana.FeatureName));
        Assert.Equal(("France", "France"), (france.DisplayName, france.FeatureName));

        // Metropolitan France with Corsica fits in a few degrees; with overseas land its bounds would span oceans.
        Assert.InRange(france.BoundsRadius, 0, 0.15f);
        Assert.True(Owns(france, SphereCoords.ToSphere(9.1, 42.1)), "Corsica stays with France");
        Assert.True(Owns(guiana, SphereCoords.ToSphere(-53, 4)));
        Assert.True(Owns(world.FindByName("Réunion")!, SphereCoords.ToSphere(55.5, -21.1)));
    }

    [Theory]
    [InlineData("France", "Spain,Belgium,Germany,Switzerland,Italy,Andorra,Luxembourg,Monaco")]
    [InlineData("Germany", "Denmark,Poland,Czechia,Austria,Switzerland,France,Luxembourg,Belgium,Netherlands")]
    [InlineData("French Guiana", "Brazil,Suriname")]
    [InlineData("South Africa", "Namibia,Botswana,Zimbabwe,Mozambique,Eswatini,Lesotho")]
    [InlineData("Lesotho", "South Africa")]
    [InlineData("Somalia", "Djibouti,Ethiopia,Kenya")]
    [InlineData("Cyprus", "")]
    [InlineData("Botswana", "Namibia,South Africa,Zambia,Zimbabwe")]
    [InlineData("India", "Bangladesh,Bhutan,China,Myanmar,Nepal,Pakistan")]
    [InlineData("San Marino", "Italy")]
    [InlineData("Vatican City", "Italy")]
    [InlineData("Iceland", "")]
    [InlineData("Cuba", "")]
    public void Neighbours_are_the_countries_across_a_land_border(string country, string expected)
    {
        // Neighbour lists are ordered by index, so both sides are sorted by name before they are
        // compared.
        var names = Named(country).Neighbours.Select(i => world.Countries[i].DisplayName).Order(StringComparer.Ordinal);

        // Dropping empty entries turns an expected "" into an empty list, which is how a country
        // without land borders is written above.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void Neighbour_lists_are_sorted_symmetric_and_backed_by_a_shared_border_line_or_the_table_of_added_borders()
    {
        // Each pair is stored smaller index first, so it does not matter which country is on the
        // left, and several lines between the same two countries collapse into one pair.
        var sharedPairs = world.Borders.Where(b => b.Shared).Select(b => (Math.Min(b.Left, b.Right), Math.Max(b.Left, b.Right))).ToHashSet();
        foreach (var added in LandBorders.Added)
        {
            int a = world.FindById(added.A)!.Index, b = world.FindById(added.B)!.Index;
            Assert.DoesNotContain((Math.Min(a, b), Math.Max(a, b)), sharedPairs); // else the row is not needed
            // Added borders have no shared line to back them, so they join the set before the
            // neighbour lists are checked against it.
            sharedPairs.Add((Math.Min(a, b), Math.Max(a, b)));
        }
        foreach (var country in world.Countries)
        {
            Assert.Equal(country.Neighbours.Order(), country.Neighbours);
            Assert.DoesNotContain(country.Index, country.Neighbours);
            foreach (int n in country.Neighbours)
            {
                Assert.Contains(country.Index, world.Countries[n].Neighbours);
                Assert.Contains((Math.Min(country.Index, n), Math.Max(country.Index, n)), sharedPairs);
            }
        }

        // An unshared line has no country on its right, so Right is -1 and must not be used as an
        // index.
        Assert.All(world.Borders.Where(b => !b.Shared), b => Assert.Equal(-1, b.Right));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Neighbours_meet_edge_for_edge_along_every_shared_border_so_no_crack_opens(bool far)
    {
        // Every segment of a land border line must be a top-surface edge of the countries on both sides, or a chain of
        // edges through points on it (where the repair of an invalid outline put a node on the border). The far level
        // is only drawn at the default zoom and farther, where a pixel is 0.2° or more: points within 1e-4 (0.006°,
        // a thirtieth of a pixel there) count as one.
        float weld = far ? 1e-4f : 1e-6f;
        // Caches the welded points and edges per country, since a country is looked up again for
        // each of its shared lines. Edges are pairs of point ids, smaller id first, so the two
        // triangles on either side of an edge yield the same key.
        var edges = new Dictionary<int, (PointIndex Points, HashSet<(int, int)> Edges)>();
        (PointIndex Points, HashSet<(int, int)> Edges) EdgesOf(int country)
        {
            if (!edges.TryGetValue(country, out var found))
            {
                // Welding is done per country, so ids from one country's index mean nothing in
                // another's.
                var points = new PointIndex(weld);
                var set = new HashSet<(int, int)>();
                foreach (var (a, b, c) in GeometryAssert.TopTriangles(MeshesOf(world.Countries[country], far)))
                {
                    int i = points.Add(a), j = points.Add(b), k = points.Add(c);
                    set.Add((Math.Min(i, j), Math.Max(i, j)));
                    set.Add((Math.Min(j, k), Math.Max(j, k)));
                    set.Add((Math.Min(k, i), Math.Max(k, i)));
                }

                edges[country] = found = (points, set);
            }

            return found;
        }

        foreach (var border in BordersOf(far).Where(b => b.Shared))
        {
            foreach (int side in new[] { border.Left, border.Right })
            {
                var (points, set) = EdgesOf(side);
                foreach (var (p, q) in border.Points.Zip(border.Points.Skip(1)))
                {
                    int i = points.Find(p), j = points.Find(q);
                    // Find gives -1 when the country has no vertex within the weld distance, so a
                    // border point missing from the mesh fails before Covered is called.
                    Assert.True(i >= 0 && j >= 0 && Covered(i, j, points, set, weld), $"{world.Countries[side]} has no edge under its border with {world.Countries[side == border.Left ? border.Right : border.Left]}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_edge_is_long_enough_to_cut_across_the_globe(bool far)
    {
        // A triangle or border that spans the antimeridian the long way would have an edge of hundreds of degrees.
        foreach (var country in world.Countries)
        {
            foreach (var (a, b, c) in GeometryAssert.TopTriangles(MeshesOf(country, far)))
            {
                double longest = Math.Max(GeometryAssert.AngleDegrees(a, b), Math.Max(GeometryAssert.AngleDegrees(b, c), GeometryAssert.AngleDegrees(c, a)));
                Assert.True(longest < MaxEdge, $"{country} has a {longest:F1}° edge");
            }
        }

        Assert.All(BordersOf(far), b => Assert.All(b.Points.Zip(b.Points.Skip(1)), s => Assert.True(GeometryAssert.AngleDegrees(s.First, s.Second) < MaxEdge)));
        // Guards the checks above against passing for want of data: Russia's border must really
        // come within half a degree of the antimeridian.
        Assert.Contains(BordersOf(far), b => b.Left == Named("Russia").Index && b.Points.Any(p => SphereCoords.ToLonLat(p).Lon > 179.5));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_triangle_faces_outward_and_agrees_with_its_normals(bool far)
    {
        foreach (var country in world.Countries)
        {
            foreach (var (a, b, c, na, nb, nc) in GeometryAssert.Triangles(MeshesOf(country, far)))
            {
                var face = GeometryAssert.FaceNormal(a, b, c);
                // A positive dot product with all three vertex normals means that the winding and
                // the shading agree on which side is out.
                Assert.True(GeometryAssert.Dot(face, na) > 0 && GeometryAssert.Dot(face, nb) > 0 && GeometryAssert.Dot(face, nc) > 0, $"{country} has a triangle facing in");
                // Only triangles with all three corners at land height must face away from the
                // centre; others, such as ones reaching down to another radius, need only agree
                // with their normals.
                bool top = GeometryAssert.OnRadius(a, World.LandRadius) && GeometryAssert.OnRadius(b, World.LandRadius) && GeometryAssert.OnRadius(c, World.LandRadius);
                // The sum of the corners points from the globe's centre towards the middle of the
                // triangle, so it serves as the outward direction.
                Assert.True(!top || GeometryAssert.Dot(face, a + b + c) > 0, $"{country} has a top triangle facing the centre");
            }
        }
    }

    [Fact]
    public void Chunks_stay_within_16_bit_indices()
    {
        Assert.All(world.Countries.SelectMany(c => c.Meshes.Concat(c.FarMeshes)), m =>
        {
            Assert.InRange(m.Positions.Length, 3, MeshChunk.MaxVertices);
            Assert.All(m.Indices, i => Assert.True(i < m.Positions.Length));
        });
    }

    [Fact]
    public void The_land_area_matches_Natural_Earth()
    {
        // Reference: the decoded, unsimplified rings on the sphere, |Σ sin φ·Δλ| per polygon, a ring that
        // winds round a pole closed through it. The mesh: its top triangles brought down to the unit sphere.
        var topology = TopoJsonReader.Parse(File.ReadAllBytes(World.DefaultPath), World.CountriesObject, World.DefaultPath);
        // Ring areas are signed, so a hole wound against its outer ring subtracts from it. The
        // absolute value is taken per polygon, after that sum, and 6371 squared turns steradians
        // into square kilometres.
        double reference = topology.Features.SelectMany(f => f.Polygons).Sum(p => Math.Abs(p.Sum(r => RingArea(r, topology)))) * 6371 * 6371;
        double Mesh(bool far) => world.Countries.SelectMany(c => GeometryAssert.TopTriangles(MeshesOf(c, far))).Sum(t => GeometryAssert.Area(t.A, t.B, t.C))
            / (World.LandRadius * World.LandRadius) * 6371 * 6371;

        Assert.InRange(Mesh(far: false) / reference, 0.99, 1.01);
        // The far level gets three times the tolerance of the near one.
        Assert.InRange(Mesh(far: true) / reference, 0.97, 1.03);
        Assert.InRange(world.Countries.Sum(c => c.AreaKm2) / reference, 0.99, 1.01);
        Assert.InRange(Named("Russia").AreaKm2, 16.5e6, 17.3e6);
        Assert.InRange(Named("South Africa").AreaKm2, 1.19e6, 1.25e6); // without Lesotho
    }

    [Fact]
    public void A_ray_from_the_centre_through_each_representative_point_hits_that_country_and_no_other()
    {
        foreach (var country in world.Countries)
        {
            var direction = country.RepresentativePoint;
            Assert.Equal(1, direction.Length(), 4);
            // Every country is tried, not just the expected one, so a point that also falls on an
            // overlapping mesh or inside an enclave's land shows up as a second or different
            // owner.
            var owners = world.Countries.Where(c => Owns(c, direction)).Select(c => c.DisplayName);
            Assert.Equal([country.DisplayName], owners);
        }
    }

    [Fact]
    public void Neighbours_never_share_a_colour_and_the_map_needs_only_a_few()
    {
        Assert.All(world.Countries, c => Assert.All(c.Neighbours, n => Assert.NotEqual(c.ColorIndex, world.Countries[n].ColorIndex)));
        // Colour indices start at 0, so the highest plus one is the size of the palette.
        Assert.InRange(world.Countries.Max(c => c.ColorIndex) + 1, 4, 7);
    }

    [Fact]
    public void Bounding_spheres_hold_their_meshes()
    {
        // Owns rejects directions by these bounds before it looks at triangles, so a sphere that
        // is too small would make it miss land. The slack only absorbs float rounding.
        Assert.All(world.Countries, c => Assert.All(c.Meshes.Concat(c.FarMeshes).SelectMany(m => m.Positions), p => Assert.True(Vector3.Distance(p, c.BoundsCenter) <= c.BoundsRadius + 1e-5f)));
    }

    private CountryData Named(string name) => fixture.Named(name);

    /// <summary>Whether edges lead from point i to point j through points that lie on the segment between them.</summary>
    private static bool Covered(int i, int j, PointIndex points, HashSet<(int, int)> edges, float weld)
    {
        var (from, to) = (points[i], points[j]);
        var along = to - from;
        // Walks from i towards j one mesh edge at a time; the limit of 64 steps bounds the search.
        for (int at = i, steps = 0; steps < 64; steps++)
        {
            if (edges.Contains((Math.Min(at, j), Math.Max(at, j))))
            {
                return true;
            }

            // The next point on the segment, past this one.
            float reached = Vector3.Dot(points[at] - from, along);
            int next = -1;
            float best = float.MaxValue;
            foreach (var (a, b) in edges)
            {
                // Takes the far end of an edge that touches the current point, whichever way round
                // it is stored, or -1 if the edge does not touch it.
                int other = a == at ? b : b == at ? a : -1;
                if (other < 0)
                {
                    continue;
                }

                var d = points[other] - from;
                float t = Vector3.Dot(d, along);
                // The value t is the projection onto the segment times its squared length. For a
                // segment 0.02 long, a point halfway along has t = 0.0002 out of 0.0004, so its
                // foot is at half of along. A candidate must lie past the current point, before
                // the end and within the weld distance of the line; the nearest such point wins.
                if (t > reached && t < along.LengthSquared() && (d - (along * (t / along.LengthSquared()))).Length() < weld && t < best)
                {
                    (next, best) = (other, t);
                }
            }

            if (next < 0)
            {
                return false;
            }

            // Each step strictly increases the distance reached, so the walk cannot circle back.
            at = next;
        }

        return false;
    }

    /// <summary>
    /// Tells whether a ray from the globe's centre hits the country's near top surface. The
    /// direction must have unit length, or the bounds test below is scaled wrongly.
    /// </summary>
    internal static bool Owns(CountryData country, Vector3 direction)
    {
        // For a unit direction, the length of the cross product is the distance from the bounds
        // centre to the line of the ray. That line also runs out the other side of the globe, so a
        // negative dot product rejects countries there.
        if (Vector3.Cross(direction, country.BoundsCenter).Length() > country.BoundsRadius + 1e-3f || Vector3.Dot(direction, country.BoundsCenter) < 0)
        {
            return false;
        }

        return GeometryAssert.TopTriangles(country.Meshes).Any(t => GeometryAssert.RayHit(direction, t.A, t.B, t.C) is not null);
    }

    /// <summary>
    /// Gives the signed area of a ring on the unit sphere by summing sin φ·Δλ over its edges. A
    /// counter-clockwise box from 0 to 10° in both directions gets nothing from its equator edge or
    /// its sides, and -0.1745 × 0.1736 = -0.0303 from the top, which is about 1.23 million km² in
    /// size.
    /// </summary>
    private static double RingArea(int[] ring, Topology topology)
    {
        const double rad = Math.PI / 180;
        var points = ring.SelectMany((reference, k) =>
        {
            // A negative reference means the arc is walked backwards: -1 is arc 0 reversed and -3
            // is arc 2 reversed.
            var arc = topology.Arcs[reference < 0 ? ~reference : reference];
            var ordered = reference < 0 ? arc.Reverse() : arc;
            // Each later arc starts at the point where the one before ended, so that repeated
            // point is dropped.
            return k == 0 ? ordered : ordered.Skip(1);
        }).ToList();
        double sum = 0, turn = 0;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            double dLon = points[i + 1].X - points[i].X;
            // Takes the short way round: a step from 179 to -179 is -358, which becomes 2.
            dLon -= 360 * Math.Round(dLon / 360);
            sum += dLon * rad * Math.Sin((points[i].Y + points[i + 1].Y) * 0.5 * rad);
            turn += dLon;
        }

        // The turn comes to about 0 for an ordinary ring and about ±360 for one that winds round a
        // pole.
        if (Math.Abs(turn) > 180)
        {
            double pole = points.Average(p => p.Y) < 0 ? -1 : 1;
            // Adds the missing leg back along the pole, where sin φ is ±1. A ring going east at
            // latitude -70 sums to -5.904; subtracting -6.283 leaves 0.379, the area of the polar
            // cap.
            sum -= turn * rad * pole;
        }

        return sum;
    }

    /// <summary>Finds mesh vertices by direction, to within the weld distance.</summary>
    private sealed class PointIndex(float weld)
    {
        /// <summary>
        /// A cell is never narrower than the weld distance, so a match can only be in the point's
        /// own cell or one next to it. Find relies on this when it searches just 27 cells.
        /// </summary>
        private readonly double cell = Math.Max(1e-5, weld);
        private readonly Dictionary<(long, long, long), List<(Vector3 Direction, int Id)>> cells = [];
        private readonly List<Vector3> directions = [];
        private int count;

        /// <summary>The unit direction of a point by its id.</summary>
        public Vector3 this[int id] => directions[id];

        /// <summary>
        /// Returns the id of a point already within the weld distance, or stores this one under a
        /// new id. Ids count up from 0 and match positions in directions, so both must grow
        /// together.
        /// </summary>
        public int Add(Vector3 p)
        {
            int found = Find(p);
            if (found >= 0)
            {
                return found;
            }

            var d = Vector3.Normalize(p);
            var key = KeyOf(d);
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = [];
            }

            list.Add((d, count));
            directions.Add(d);
            return count++;
        }

        /// <summary>
        /// Returns the first stored point found within the weld distance, not necessarily the
        /// closest, or -1 if there is none.
        /// </summary>
        public int Find(Vector3 p)
        {
            // Normalising drops the height, so border lines and land vertices can match even if
            // they lie at different radii.
            var d = Vector3.Normalize(p);
            var (x, y, z) = KeyOf(d);
            for (long i = x - 1; i <= x + 1; i++)
            {
                for (long j = y - 1; j <= y + 1; j++)
                {
                    for (long k = z - 1; k <= z + 1; k++)
                    {
                        if (cells.TryGetValue((i, j, k), out var list))
                        {
                            foreach (var (direction, id) in list)
                            {
                                if (Vector3.Distance(direction, d) < weld)
                                {
                                    return id;
                                }
                            }
                        }
                    }
                }
            }

            return -1;
        }

        /// <summary>
        /// Floor keeps cells equally wide on both sides of zero, whereas a plain cast would round
        /// towards zero and merge the two cells that meet there.
        /// </summary>
        private (long, long, long) KeyOf(Vector3 d) =>
            ((long)Math.Floor(d.X / cell), (long)Math.Floor(d.Y / cell), (long)Math.Floor(d.Z / cell));
    }
}
