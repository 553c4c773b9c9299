/*
 * Checks ray casts and taps against sphere and mesh colliders, and the triangle hierarchy behind
 * large meshes. Tap tests click at a pixel, step the runtime once and read from Probe entries
 * which object was hit; ray tests call the scene's Physics directly. The hierarchy test compares
 * Bvh with a plain loop over the same random triangles, made by SphereSoup and searched by
 * BruteForce.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class PhysicsTests
{
    private static readonly List<string> Journal = [];

    /// <summary>
    /// Places a sphere on the camera's axis, so a click on the screen's middle meets every such
    /// ball and only z decides which is nearest.
    /// </summary>
    private static SceneObject Ball(Scene scene, string name, float z, float radius = 1)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(0, 0, z);
        o.AddComponent(new SphereCollider { Radius = radius });
        return o;
    }

    [Fact]
    public void The_nearest_collider_under_the_pointer_takes_the_tap()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Fixture.AddCamera(scene);
        // The far ball is added first, so that creation order cannot pass for nearness.
        Ball(scene, "far", 3).AddComponent(new Probe { Journal = journal, Tag = "far" });
        Ball(scene, "near", 0).AddComponent(new Probe { Journal = journal, Tag = "near" });
        runtime.Input.Click(new Vector2(640, 360));
        runtime.Step(0.01f);
        Assert.Contains("near.tap", journal);
        Assert.DoesNotContain("far.tap", journal);
    }

    /// <summary>
    /// These names are also the case labels of the switch in the test below; a name without a case
    /// would leave the near ball hittable and fail the test.
    /// </summary>
    public static TheoryData<string> Skipped => new() { "disabled collider", "inactive object", "inactive parent", "ignore-raycast layer" };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Rays_and_taps_skip_colliders_that_cannot_be_hit(string how)
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Fixture.AddCamera(scene);
        var holder = scene.CreateObject("holder");
        var near = Ball(scene, "near", 0);
        near.SetParent(holder);
        near.AddComponent(new Probe { Journal = journal, Tag = "near" });
        Ball(scene, "far", 3).AddComponent(new Probe { Journal = journal, Tag = "far" });
        switch (how)
        {
            case "disabled collider": near.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "inactive object": near.SetActive(false); break;
            case "inactive parent": holder.SetActive(false); break;
            case "ignore-raycast layer": near.Layer = Layers.IgnoreRaycast; break;
        }
        runtime.Input.Click(new Vector2(640, 360));
        runtime.Step(0.01f);
        Assert.Equal(["far.tap"], journal.Where(j => j.EndsWith("tap")));
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Equal("far", hit.Collider.SceneObject.Name);
        // The far ball's centre is at z = 3 and its radius is 1, so a ray along +z enters it at z
        // = 2.
        Assert.Equal(2f, hit.Point.Z, 4);
    }

    [Fact]
    public void A_ray_that_misses_everything_reports_no_hit_and_a_tap_there_goes_nowhere()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Fixture.AddCamera(scene);
        Ball(scene, "ball", 0).AddComponent(new Probe { Journal = journal });
        // This corner is nearly 9 units left of the middle and 5 above it, well clear of a ball of
        // radius 1.
        runtime.Input.Click(new Vector2(5, 5));
        runtime.Step(0.01f);
        Assert.DoesNotContain("p.tap", journal);
        Assert.False(scene.Physics.Raycast(new Ray(new Vector3(0, 5, -10), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The far wall does not count as a hit when the ray starts within the sphere.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_sphere_does_not_hit_it()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        Ball(scene, "ball", 0);
        Assert.False(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    private static Mesh Quad(float size)
    {
        // A square in the z = 0 plane facing −z.
        var p = new[] { new Vector3(-size, -size, 0), new Vector3(size, -size, 0), new Vector3(size, size, 0), new Vector3(-size, size, 0) };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        // Each triple is wound so that edge1 × edge2 points to −z, in agreement with the normals.
        return new Mesh(p, n, [0, 2, 1, 0, 3, 2]);
    }

    [Fact]
    public void Mesh_colliders_are_tested_in_the_objects_local_space()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var parent = scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(2, 0, 0);
        parent.LocalScale = 2;
        var o = scene.CreateObject("quad", parent);
        o.LocalPosition = new Vector3(0, 0, 1); // world (2, 0, 2)
        o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        o.AddComponent(new MeshCollider([Quad(0.5f)]));

        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(2, 0, -10), Vector3.UnitZ), out var hit));
        // The ray runs from z = −10 to z = 2. In the quad's own space, scaled by 2, that is only 6
        // units, so the distance has to be turned back into world units.
        Assert.Equal(12f, hit.Distance, 3);
        Assert.Equal(new Vector3(2, 0, 2), hit.Point);
        // The quad spans ±0.5 local, ±1 after the parent's scale, ×cos 45° along x after the turn.
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(2.65f, 0, -10), Vector3.UnitZ), out _));
        // The edge lies at 2 + cos 45° ≈ 2.707, between this x and the one tested before it.
        Assert.False(scene.Physics.Raycast(new Ray(new Vector3(2.75f, 0, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void The_hierarchy_finds_the_same_nearest_triangle_as_testing_every_triangle()
    {
        // The fixed seed repeats the same triangles and rays in each run; adding or reordering
        // random draws changes all the cases after them.
        var rng = new Random(7);
        var (mesh, a, b, c) = SphereSoup(rng, 20_000);
        var bvh = Bvh.Build([mesh]);
        for (int i = 0; i < 300; i++)
        {
            var origin = RandomUnit(rng) * 3f;
            // Starting 3 units out and aiming at a point 0.6 from the centre makes every ray cross
            // the unit sphere, though it may still slip through a gap between triangles.
            var dir = Vector3.Normalize(RandomUnit(rng) * 0.6f - origin);
            bool hit = bvh.Intersect(origin, dir, out float t);
            float brute = BruteForce(origin, dir, a, b, c);
            // BruteForce reports a miss as positive infinity, so both searches must agree on
            // misses as well as on distances.
            Assert.Equal(!float.IsPositiveInfinity(brute), hit);
            if (hit)
                Assert.Equal(brute, t, 0.0005f);
        }
    }

    /// <summary>Small random triangles scattered over the unit sphere (at most 21,845, one mesh).</summary>
    internal static (Mesh mesh, Vector3[] a, Vector3[] b, Vector3[] c) SphereSoup(Random rng, int triangles)
    {
        var p = new Vector3[triangles * 3];
        var idx = new ushort[triangles * 3];
        var a = new Vector3[triangles];
        var b = new Vector3[triangles];
        var c = new Vector3[triangles];
        for (int i = 0; i < triangles; i++)
        {
            var centre = RandomUnit(rng);
            for (int k = 0; k < 3; k++)
            {
                // Corners stray at most 0.03 from the centre before being pushed back onto the
                // sphere, which keeps the triangles small.
                p[i * 3 + k] = Vector3.Normalize(centre + RandomUnit(rng) * 0.03f);
                // Triangles share no corners, so 21,845 of them use indices up to 65,534. One more
                // would overflow ushort, and the cast would wrap round to corners of the first
                // triangle.
                idx[i * 3 + k] = (ushort)(i * 3 + k);
            }
            (a[i], b[i], c[i]) = (p[i * 3], p[i * 3 + 1], p[i * 3 + 2]);
        }
        return (new Mesh(p, p.Select(Vector3.Normalize).ToArray(), idx), a, b, c);
    }

    /// <summary>
    /// Picks a point in a cube and scales it to length 1, so directions towards the cube's corners
    /// come up more often than others.
    /// </summary>
    private static Vector3 RandomUnit(Random rng)
    {
        var v = new Vector3((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1));
        // A vector this close to zero has no dependable direction, and normalising an exact zero
        // would give NaN.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    /// <summary>The nearest hit over every triangle, by the textbook ray–triangle test in double precision.</summary>
    private static float BruteForce(Vector3 o, Vector3 d, Vector3[] a, Vector3[] b, Vector3[] c)
    {
        // Stays infinite if nothing is hit. The products below are computed as floats and widened
        // to double for the divisions and comparisons, one reason the caller allows a tolerance.
        double best = double.PositiveInfinity;
        for (int i = 0; i < a.Length; i++)
        {
            var e1 = Vector3.Subtract(b[i], a[i]);
            var e2 = Vector3.Subtract(c[i], a[i]);
            var p = Vector3.Cross(d, e2);
            double det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle. Only its size
            // is tested, so triangles count from both sides.
            if (Math.Abs(det) < 1e-14) continue;
            var s = o - a[i];
            double u = Vector3.Dot(s, p) / det;
            // u and v are the hit's weights for corners b and c; it lies inside when neither is
            // negative and their sum is at most 1.
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            double v = Vector3.Dot(d, q) / det;
            if (v < 0 || u + v > 1) continue;
            double t = Vector3.Dot(e2, q) / det;
            if (t >= 0 && t < best) best = t;
        }
        return (float)best;
    }
}
