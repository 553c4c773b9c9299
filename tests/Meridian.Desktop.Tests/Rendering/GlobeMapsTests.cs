using System.Numerics;
using Meridian.Desktop.Rendering;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Rendering;

public class CubeFacesTests
{
    // OpenGL's cube map faces: the direction to a face's centre, and where s and t grow on it.
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 0, -1, 0, -1, 0)]
    [InlineData(1, -1, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(2, 0, 1, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(3, 0, -1, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(4, 0, 0, 1, 1, 0, 0, 0, -1, 0)]
    [InlineData(5, 0, 0, -1, -1, 0, 0, 0, -1, 0)]
    public void Faces_follow_OpenGL_s_cube_map_layout(int face, float ax, float ay, float az, float sx, float sy, float sz, float tx, float ty, float tz)
    {
        Assert.Equal(new Vector3(ax, ay, az), CubeFaces.Direction(face, 0.5f, 0.5f));
        Assert.Equal(face, CubeFaces.FaceOf(new Vector3(ax, ay, az)));
        Assert.True(CubeFaces.TryProject(face, new Vector3(ax, ay, az) + 0.2f * new Vector3(sx, sy, sz), out var s));
        Assert.True(CubeFaces.TryProject(face, new Vector3(ax, ay, az) + 0.2f * new Vector3(tx, ty, tz), out var t));
        Assert.Equal(new Vector2(0.6f, 0.5f), s, new Vector2Comparer());
        Assert.Equal(new Vector2(0.5f, 0.6f), t, new Vector2Comparer());
    }

    [Fact]
    public void A_point_of_a_face_projects_back_onto_it_and_not_onto_the_opposite_face()
    {
        for (int face = 0; face < 6; face++)
        {
            foreach (var (s, t) in new[] { (0.1f, 0.9f), (0.5f, 0.02f), (0.97f, 0.4f) })
            {
                var d = CubeFaces.Direction(face, s, t);
                Assert.Equal(face, CubeFaces.FaceOf(d));
                Assert.True(CubeFaces.TryProject(face, d, out var st));
                Assert.Equal(new Vector2(s, t), st, new Vector2Comparer());
                Assert.False(CubeFaces.TryProject(face ^ 1, d, out _));
            }
        }
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector2 v) => 0;
    }
}

/// <summary>
/// Two countries side by side at the centre of the +Z face, A to the west of x = 0 and B to the east, each a square
/// 0.1 (about 6°) across; the border between them runs along x = 0 and the coast round both.
/// </summary>
public class GlobeMapsTests
{
    private const int Size = 128;
    private const float Range = 0.02f;
    private const float Land = 1.012f;
    private static readonly Vector3 AtA = Vector3.Normalize(new Vector3(-0.05f, 0, 1));
    private static readonly Vector3 AtB = Vector3.Normalize(new Vector3(0.05f, 0, 1));
    private readonly GlobeMaps maps;

    public GlobeMapsTests()
    {
        var slots = new IReadOnlyList<Mesh>[] { [Square(-0.1f, 0f)], [Square(0f, 0.1f)], [], [Wall()] };
        Vector3 P(float x, float y) => Vector3.Normalize(new Vector3(x, y, 1)) * Land;
        var border = new[] { P(0, -0.05f), P(0, 0.05f) };
        var coast = new[] { P(-0.1f, -0.05f), P(0.1f, -0.05f), P(0.1f, 0.05f), P(-0.1f, 0.05f), P(-0.1f, -0.05f) };
        maps = GlobeMaps.Build(slots, [border], [coast], Size, Range);
    }

    /// <summary>A land top from x0 to x1, y from -0.05 to 0.05, on the plane z = 1, lifted to the land's sphere, facing out.</summary>
    private static Mesh Square(float x0, float x1)
    {
        Vector3 P(float x, float y) => Vector3.Normalize(new Vector3(x, y, 1)) * Land;
        Vector3[] p = [P(x0, -0.05f), P(x1, -0.05f), P(x1, 0.05f), P(x0, 0.05f)];
        return new Mesh(p, [.. p.Select(Vector3.Normalize)], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A steep triangle, as a coast's wall is: it fills no texel.</summary>
    private static Mesh Wall()
    {
        var side = Vector3.UnitX;
        Vector3[] p = [new(0.3f, -0.3f, 0.9f), new(0.3f, 0.3f, 0.9f), new(0.3f, 0, 1.1f)];
        return new Mesh(p, [side, side, side], [0, 1, 2]);
    }

    private (byte Slot, float Coast, float Border0, float Border1) At(Vector3 d)
    {
        var (face, x, y) = maps.TexelOf(d);
        return maps.At(face, x, y);
    }

    [Fact]
    public void Each_texel_holds_the_slot_of_the_land_over_it_and_walls_and_the_sea_hold_none()
    {
        Assert.Equal(0, At(AtA).Slot);
        Assert.Equal(1, At(AtB).Slot);
        Assert.Equal(GlobeMaps.NoSlot, At(Vector3.Normalize(new Vector3(0, 0.3f, 1))).Slot);
        Assert.Equal(GlobeMaps.NoSlot, At(Vector3.Normalize(new Vector3(0.3f, 0, 1))).Slot);
        Assert.Equal(GlobeMaps.NoSlot, At(-Vector3.UnitZ).Slot);
    }

    [Fact]
    public void The_coast_field_is_positive_on_land_negative_at_sea_and_crosses_zero_at_the_coast()
    {
        var inland = At(AtA).Coast;
        var sea = At(Vector3.Normalize(new Vector3(-0.05f, 0.06f, 1))).Coast;
        Assert.Equal(Range, inland, 3);
        Assert.True(sea < 0 && sea > -Range, $"near the coast at sea: {sea}");

        // Just inside and just outside the northern coast (y = 0.05): the two sides straddle zero, a texel or so apart.
        var inside = At(Vector3.Normalize(new Vector3(-0.05f, 0.045f, 1))).Coast;
        var outside = At(Vector3.Normalize(new Vector3(-0.05f, 0.055f, 1))).Coast;
        Assert.True(inside > 0 && outside < 0, $"{inside} inside, {outside} outside");
        Assert.True(inside - outside < 0.03f, "the field changes by about the distance between the two points");
    }

    [Fact]
    public void Neighbours_get_different_colours_and_some_border_field_changes_sign_across_their_border()
    {
        Assert.NotEqual(maps.Colours[0], maps.Colours[1]);
        var west = At(Vector3.Normalize(new Vector3(-0.006f, 0, 1)));
        var east = At(Vector3.Normalize(new Vector3(0.006f, 0, 1)));
        bool crosses = (west.Border0 * east.Border0 < 0) || (west.Border1 * east.Border1 < 0);
        Assert.True(crosses, $"west {west}, east {east}");
        Assert.True(Math.Min(Math.Abs(west.Border0), Math.Abs(west.Border1)) < 0.01f, "close to the line, the distance is small");
        // Far from the border on the same side, the field is clamped at the range with the same sign as near it.
        var far = At(Vector3.Normalize(new Vector3(-0.09f, 0, 1)));
        Assert.True(Math.Sign(far.Border0) == Math.Sign(west.Border0) && Math.Sign(far.Border1) == Math.Sign(west.Border1));
    }

    [Fact]
    public void The_apron_round_a_face_repeats_its_neighbour_s_land()
    {
        // A country across the edge between +Z and +X: its texels in +Z's apron, one past the edge, are its own.
        var slots = new IReadOnlyList<Mesh>[] { [Across()] };
        var edge = GlobeMaps.Build(slots, [], [], Size, Range);
        var (face, x, y) = edge.TexelOf(Vector3.Normalize(new Vector3(0.995f, 0, 1)));
        Assert.Equal(4, face);
        Assert.Equal(Size - 1, x);
        Assert.Equal(0, edge.At(4, Size, y).Slot);
        Assert.Equal(GlobeMaps.NoSlot, edge.At(4, -1, y).Slot);

        static Mesh Across()
        {
            Vector3 P(float x, float y, float z) => Vector3.Normalize(new Vector3(x, y, z)) * Land;
            Vector3[] p = [P(0.9f, -0.1f, 1), P(1, -0.1f, 0.9f), P(1, 0.1f, 0.9f), P(0.9f, 0.1f, 1)];
            return new Mesh(p, [.. p.Select(Vector3.Normalize)], [0, 1, 2, 0, 2, 3]);
        }
    }

    [Fact]
    public void Maps_built_together_at_two_sizes_are_those_built_one_by_one_with_the_first_s_colours()
    {
        var slots = new IReadOnlyList<Mesh>[] { [Square(-0.1f, 0f)], [Square(0f, 0.1f)], [], [Wall()] };
        Vector3 P(float x, float y) => Vector3.Normalize(new Vector3(x, y, 1)) * Land;
        Vector3[][] borders = [[P(0, -0.05f), P(0, 0.05f)]];
        Vector3[][] coasts = [[P(-0.1f, -0.05f), P(0.1f, -0.05f), P(0.1f, 0.05f), P(-0.1f, 0.05f), P(-0.1f, -0.05f)]];
        var both = GlobeMaps.Build(slots, borders, coasts, [Size, Size / 2], Range);
        var large = GlobeMaps.Build(slots, borders, coasts, Size, Range);
        var small = GlobeMaps.Build(slots, borders, coasts, Size / 2, Range, large.Colours);

        Assert.Equal(large.Colours, both[1].Colours);
        foreach (var (together, alone) in new[] { (both[0], large), (both[1], small) })
        {
            Assert.Equal(alone.Size, together.Size);
            for (int y = -1; y <= alone.Size; y++)
            {
                for (int x = -1; x <= alone.Size; x++)
                    Assert.Equal(alone.At(4, x, y), together.At(4, x, y));
            }
        }
    }

    [Fact]
    public unsafe void A_face_written_after_another_carries_nothing_of_it()
    {
        // The +Z face holds the coast and the border; the -Z face, written after it, holds only open sea.
        var fresh = new byte[maps.Span * maps.Span * 4];
        var after = new byte[fresh.Length];
        var first = new byte[fresh.Length];
        var other = GlobeMapsOfTheFixture();
        fixed (byte* f = fresh)
            other.WriteFace(5, f);
        fixed (byte* a = first)
            maps.WriteFace(4, a);
        fixed (byte* b = after)
            maps.WriteFace(5, b);

        Assert.Equal(fresh, after);
        Assert.NotEqual(fresh, first);
    }

    private static GlobeMaps GlobeMapsOfTheFixture() => new GlobeMapsTests().maps;

    [Fact]
    public void Four_colours_are_found_where_three_would_not_do()
    {
        // A hub ringed by five countries: the ring needs three colours and the hub a fourth.
        var pairs = new List<(int, int)>();
        for (int i = 1; i <= 5; i++)
        {
            pairs.Add((0, i));
            pairs.Add((i, i % 5 + 1));
        }
        var colours = GlobeMaps.FourColours(pairs, 6);

        Assert.All(colours, c => Assert.InRange(c, 0, 3));
        Assert.All(pairs, p => Assert.NotEqual(colours[p.Item1], colours[p.Item2]));
    }

    [Fact]
    public void A_large_map_of_countries_touching_at_their_corners_too_gets_four_colours_without_a_clash()
    {
        // A 16 × 15 grid of squares, each touching the eight around it: four colours are needed, and enough.
        const int W = 16, H = 15;
        var pairs = new List<(int, int)>();
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1), (1, 1), (-1, 1) })
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && nx < W && ny < H)
                        pairs.Add((y * W + x, ny * W + nx));
                }
            }
        }
        var colours = GlobeMaps.FourColours(pairs, W * H);

        Assert.All(pairs, p => Assert.NotEqual(colours[p.Item1], colours[p.Item2]));
    }

    [Fact]
    public void A_graph_that_needs_five_colours_still_gets_colours_for_every_slot()
    {
        var pairs = from a in Enumerable.Range(0, 5) from b in Enumerable.Range(0, 5) where a < b select (a, b);
        var colours = GlobeMaps.FourColours(pairs, 5);
        Assert.All(colours, c => Assert.InRange(c, 0, 3));
        // Only one pair can share a colour.
        Assert.Single(pairs, p => colours[p.a] == colours[p.b]);
    }

    [Fact]
    public void More_slots_than_the_slot_texture_holds_are_refused()
    {
        var slots = Enumerable.Range(0, GlobeMaps.MaxSlots + 1).Select(_ => (IReadOnlyList<Mesh>)[]).ToArray();
        Assert.Throws<ArgumentException>(() => GlobeMaps.Build(slots, [], [], 8, Range));
    }
}

public class GlobeSurfaceTests
{
    [Theory]
    [InlineData(GlobeSurface.DiscSides)]
    [InlineData(5)]
    public void The_disc_polygon_faces_the_viewer_and_holds_the_unit_circle(int sides)
    {
        var mesh = GlobeSurface.DiscMesh(sides);
        var p = mesh.Positions;
        Assert.Equal(sides - 2, mesh.TriangleCount);
        double area = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (p[mesh.Indices[3 * t]], p[mesh.Indices[3 * t + 1]], p[mesh.Indices[3 * t + 2]]);
            float z = Vector3.Cross(b - a, c - a).Z;
            Assert.True(z > 0, $"triangle {t} is seen from behind");
            area += z / 2;
        }
        // The triangles tile the whole polygon (no gap, no overlap), and each side stays outside the unit circle.
        double polygon = sides * Math.Tan(Math.PI / sides);
        Assert.Equal(polygon, area, 3);
        for (int i = 0; i < sides; i++)
        {
            var (a, b) = (p[i], p[(i + 1) % sides]);
            var mid = (a + b) / 2;
            Assert.True(mid.Length() >= 0.9999f, $"side {i} cuts into the circle");
        }
    }

    [Theory]
    [InlineData(3.0f, false)]
    [InlineData(1.5f, false)]
    [InlineData(1.02f, false)]
    [InlineData(3.0f, true)]
    public void Every_view_ray_that_meets_the_globe_crosses_its_disc(float eyeDistance, bool parallel)
    {
        const float radius = 1.012f;
        var eye = Vector3.Normalize(new Vector3(0.3f, -0.5f, 0.8f)) * eyeDistance;
        var toward = Vector3.Normalize(eye);
        var (center, x, y) = GlobeSurface.Disc(eye, toward, parallel, Vector3.UnitY, radius);
        var normal = Vector3.Normalize(Vector3.Cross(x, y));
        Assert.True(Vector3.Dot(normal, toward) > 0.9999f, "the disc does not face the eye");
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            // A point of the globe's near side that the eye sees, and the ray to it.
            var d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var surface = d * radius;
            var from = parallel ? surface + toward * 10 : eye;
            var ray = Vector3.Normalize(surface - from);
            if (Vector3.Dot(ray, surface) >= 0)
                continue;
            // Where the ray crosses the disc's plane, in the disc's own units, lies within the unit circle.
            float t = Vector3.Dot(center - from, normal) / Vector3.Dot(ray, normal);
            var hit = from + ray * t - center;
            float u = Vector3.Dot(hit, x) / x.LengthSquared(), v = Vector3.Dot(hit, y) / y.LengthSquared();
            Assert.True(u * u + v * v <= 1.0001f, $"a ray to {d} passes outside the disc ({u}, {v})");
            // The disc lies behind the globe's near side, so the surface's depth is the sphere's own.
            Assert.True(t >= Vector3.Distance(from, surface) - 1e-4f, $"the disc stands in front of the globe at {d}");
        }
    }

    [Theory]
    [InlineData(640, 360, 800, true)]
    [InlineData(640, 360, 700, false)]
    [InlineData(640, 360, 282, false)]
    [InlineData(100, 360, 1000, false)]
    [InlineData(100, 360, 1300, true)]
    public void The_sky_is_left_out_only_when_the_globe_s_disc_holds_every_corner_of_the_window(float x, float y, float radius, bool covers)
    {
        Assert.Equal(covers, WorldRenderer.Covers(new Vector2(x, y), radius, new Vector2(1280, 720)));
    }
}
