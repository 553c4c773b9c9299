/*
 * Checks how MeshClusters.Split cuts a mesh into bounded pieces, and which sphere collider
 * WorldRenderer.Find reports as the globe. The split tests compare triangles by their corner
 * positions, so a piece may number its vertices in its own way. The globe test builds a small
 * scene and asks twice, before and after the ocean is hidden.
 */
using System.Numerics;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Tests.Demo;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Rendering;

public class MeshClustersTests
{
    /// <summary>
    /// Turns every three indices into three corner positions, in index order, so comparing the
    /// results ignores vertex numbers but not the winding.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Vector3[] pos, ushort[] idx) =>
        Enumerable.Range(0, idx.Length / 3).Select(t => (pos[idx[3 * t]], pos[idx[3 * t + 1]], pos[idx[3 * t + 2]]));

    [Fact]
    public void A_sphere_splits_into_compact_pieces_that_keep_every_triangle_as_it_was()
    {
        var sphere = DemoMeshes.Sphere();
        var pieces = MeshClusters.Split(sphere);

        Assert.True(pieces.Count >= 24, $"{pieces.Count} pieces");
        // The same triangles, corners in the same order (so the same facing), each in exactly one piece.
        var before = Triangles(sphere.Positions, sphere.Indices).ToList();
        var after = pieces.SelectMany(p => Triangles(p.Positions, p.Indices)).ToList();
        // The counts are compared as well, because the sets alone would hide a triangle given to
        // two pieces.
        Assert.Equal(before.Count, after.Count);
        Assert.Equal(before.ToHashSet(), after.ToHashSet());
        Assert.All(pieces, p =>
        {
            Assert.True(p.Radius < 0.6f, $"a piece of radius {p.Radius} is not compact");
            Assert.All(p.Positions, v => Assert.True(Vector3.Distance(v, p.Center) <= p.Radius + 1e-5f));
            Assert.Equal(p.Positions.Length, p.Normals.Length);
        });
    }

    [Fact]
    public void A_small_mesh_stays_whole_and_the_margin_widens_its_bounds()
    {
        var blob = DemoMeshes.Blob("small", 0, 0, 5, seed: 1, rings: 2, segments: 16).Mesh;
        var whole = Assert.Single(MeshClusters.Split(blob));
        var widened = Assert.Single(MeshClusters.Split(blob, margin: 0.05f));

        Assert.Equal(blob.Indices, whole.Indices);
        Assert.Equal(whole.Radius + 0.05f, widened.Radius, 5);
    }

    [Fact]
    public void The_globe_is_the_drawn_sphere_not_a_larger_one_kept_for_taps()
    {
        var runtime = new Runtime();
        var scene = runtime.NewScene();
        scene.CreateObject("Camera").AddComponent(new Camera());
        var globe = scene.CreateObject("Globe");
        globe.AddComponent(new SphereCollider { Radius = 1.05f });
        var ocean = scene.CreateObject("Ocean", globe);
        var drawn = ocean.AddComponent(new SphereCollider { Radius = 1f });
        ocean.AddComponent(new MeshRenderer { Meshes = [DemoMeshes.Sphere(8, 4)] });

        WorldRenderer.Find(scene, out var camera, out var found);

        Assert.NotNull(camera);
        // The larger collider sits on the parent, without a mesh renderer beside it. Once the
        // ocean is hidden, it must not step in as the globe.
        Assert.Same(drawn, found);
        ocean.SetActive(false);
        WorldRenderer.Find(scene, out _, out found);
        Assert.Null(found);
    }
}
