/*
 * Checks how a globe's child renderers are merged into pieces and kept up to date. MeshBatch.Cut
 * turns the members' meshes into pieces whose vertices carry a slot, and BatchSlots holds a colour
 * for each slot, whose alpha also tells how it is drawn. A member's index in the array is its slot
 * in both, so the tests depend on the order in which Globe() adds members. The cut is tested on
 * geometry alone; the slots are tested by changing one renderer and calling Update again.
 */
using System.Numerics;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Tests.Demo;
using Meridian.Engine;
using EColor = Meridian.Engine.Color;

namespace Meridian.Desktop.Tests.Rendering;

public class MeshBatchTests
{
    /// <summary>A globe with an ocean and a few land patches as children at its origin.</summary>
    private static (SceneObject Globe, Member[] Members) Globe(int patches = 3)
    {
        var scene = new Runtime().NewScene();
        var globe = scene.CreateObject("Globe");
        var members = new List<Member>();
        for (int i = 0; i < patches; i++)
        {
            var patch = DemoMeshes.Blob($"patch {i}", 10 * i, 40 * i, 8, seed: i);
            var o = scene.CreateObject($"Patch {i}", globe);
            var r = o.AddComponent(new MeshRenderer { Meshes = [patch.Mesh], Material = new Material($"land {i}", new EColor(200, 180, 90)), BoundsCenter = patch.BoundsCenter, BoundsRadius = patch.BoundsRadius });
            members.Add(new Member(r, o, r.Meshes));
        }
        // The ocean is added last, so patches hold slots 0 to patches - 1 and the ocean holds slot
        // number patches, 3 by default.
        var ocean = scene.CreateObject("Ocean", globe);
        var sea = ocean.AddComponent(new MeshRenderer { Meshes = [DemoMeshes.Sphere(32, 16)], Material = new Material("ocean", new EColor(20, 60, 120)) });
        members.Add(new Member(sea, ocean, sea.Meshes));
        return (globe, [.. members]);
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Vector3[] p, ushort[] idx) =>
        Enumerable.Range(0, idx.Length / 3).Select(t => (p[idx[3 * t]], p[idx[3 * t + 1]], p[idx[3 * t + 2]]));

    [Fact]
    public void The_cut_keeps_every_triangle_once_with_its_renderers_slot_and_facing()
    {
        var (_, members) = Globe();
        var pieces = MeshBatch.Cut(members, far: false);

        var expected = members.SelectMany((m, slot) => m.Meshes.SelectMany(mesh => Triangles(mesh.Positions, mesh.Indices)).Select(t => (t, slot))).ToList();
        var actual = pieces.SelectMany(p => Enumerable.Range(0, p.Indices.Length / 3).Select(t =>
        {
            var (a, b, c) = (p.Indices[3 * t], p.Indices[3 * t + 1], p.Indices[3 * t + 2]);
            Assert.True(p.Slots[a] == p.Slots[b] && p.Slots[b] == p.Slots[c], "a triangle's corners belong to one renderer");
            return ((p.Positions[a], p.Positions[b], p.Positions[c]), (int)p.Slots[a]);
        })).ToList();
        // The sets alone would miss a triangle emitted twice, which the count catches. Corners are
        // compared exactly and in order, so a moved vertex or a flipped winding fails too.
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.ToHashSet(), actual.ToHashSet());
        Assert.All(pieces, p => Assert.InRange(p.Positions.Length, 3, BorderRibbons.MaxVertices));
    }

    [Fact]
    public void Pieces_of_tops_face_one_way_and_walls_go_to_pieces_of_their_own()
    {
        var (_, members) = Globe();
        var pieces = MeshBatch.Cut(members, far: false);

        foreach (var piece in pieces)
        {
            var (axis, spread) = piece.Facing;
            for (int t = 0; t < piece.Indices.Length / 3; t++)
            {
                var facing = Vector3.Normalize(MeshBatch.Facing(piece.Normals, piece.Indices, t));
                // The spread is a half-angle in radians round the axis; the 1e-4 allows for
                // rounding in the cosine.
                Assert.True(Vector3.Dot(facing, axis) >= MathF.Cos(spread) - 1e-4f, "every triangle lies in its piece's facing cone");
            }
        }
        // The patches' walls face sideways: pieces holding them never qualify to be skipped as facing away, the rest do.
        Assert.Contains(pieces, p => p.Facing.Spread > MathF.PI / 3);
        Assert.Contains(pieces, p => p.Facing.Spread < MathF.PI / 6);
    }

    [Fact]
    public void The_far_cut_takes_the_far_level_of_meshes_that_have_one()
    {
        var (_, members) = Globe(patches: 1);
        var close = members[0].Meshes;
        var coarse = DemoMeshes.Blob("coarse", 0, 0, 8, seed: 0, rings: 1, segments: 8).Mesh;
        // Only the member's meshes are replaced, not the renderer's, since Cut reads its geometry
        // from the member.
        var levelled = new LevelsOfDetail<Mesh>(close, [coarse], 0.01f);
        members[0] = members[0] with { Meshes = levelled };

        // Counting by the first corner is enough because a triangle's corners share one slot. Slot
        // 0 is the single patch, so the ocean's triangles stay out of the count.
        static int TrianglesOfSlot0(List<Piece> pieces) =>
            pieces.Sum(p => Enumerable.Range(0, p.Indices.Length / 3).Count(t => p.Slots[p.Indices[3 * t]] == 0));
        Assert.Equal(close.Sum(m => m.TriangleCount), TrianglesOfSlot0(MeshBatch.Cut(members, far: false)));
        Assert.Equal(coarse.TriangleCount, TrianglesOfSlot0(MeshBatch.Cut(members, far: true)));
        // The switch distance is inclusive: 0.005 is below the 0.01 given above and yields the
        // close meshes, 0.01 itself yields the far ones.
        Assert.Same(close, levelled.At(0.005f));
        Assert.Same(levelled.Far, levelled.At(0.01f));
    }

    /// <summary>
    /// The bool tells whether the batch still draws the renderer after the change. Each name must
    /// match a case of the switch in the test: an unmatched one would change nothing and fail on
    /// Stale.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "another material", true },
        { "recoloured material", true },
        { "unlit material", true },
        { "transparent material", false },
        { "renderer off", false },
        { "object inactive", false },
        { "moved off the origin", false },
        { "other meshes", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_renderer_shows_at_the_next_update_or_hands_it_back_to_be_drawn_alone(string change, bool drawnByBatch)
    {
        var (globe, members) = Globe();
        var slots = new BatchSlots(globe, members);
        Assert.True(slots.Update());
        // Cleared by hand, so that only the second Update can raise it for the assertion below.
        slots.Stale = false;
        var (renderer, o, _) = members[1];
        var before = slots.Colours[1];

        switch (change)
        {
            case "another material": renderer.Material = new Material("green", new EColor(40, 200, 60)); break;
            case "recoloured material": renderer.Material.Color = new EColor(1, 2, 3); break;
            case "unlit material": renderer.Material = new Material("flat", renderer.Material.Color) { Lit = false }; break;
            case "transparent material": renderer.Material = new Material("glass", new EColor(200, 180, 90, 128)); break;
            case "renderer off": renderer.Enabled = false; break;
            case "object inactive": o.SetActive(false); break;
            case "moved off the origin": o.LocalPosition = new Vector3(0, 0.1f, 0); break;
            case "other meshes": renderer.Meshes = [DemoMeshes.Sphere(8, 4)]; break;
        }
        slots.Update();

        Assert.True(slots.Stale);
        Assert.Equal(drawnByBatch, slots.Draws(renderer));
        var now = slots.Colours[1];
        if (drawnByBatch)
        {
            var m = renderer.Material;
            // The alpha here encodes lit or flat, not opacity. The unlit case keeps its red, green
            // and blue, so there the alpha alone makes the colour differ from before.
            Assert.Equal(new EColor(m.Color.R, m.Color.G, m.Color.B, m.Lit ? BatchSlots.LitAlpha : BatchSlots.FlatAlpha), now);
            Assert.NotEqual(before, now);
        }
        else
        {
            Assert.Equal(BatchSlots.HiddenAlpha, now.A);
        }
        Assert.True(slots.Draws(members[0].Renderer), "the other renderers are not touched");
    }
}
