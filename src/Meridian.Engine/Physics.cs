using System.Numerics;

namespace Meridian.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>The hit shape of an object for taps and raycasts. A disabled collider takes no taps and no hits.</summary>
public abstract class Collider : Component
{
    /// <summary>
    /// A tap whose nearest hit is this collider goes to a near-tap target close to the pointer, when the scene has an
    /// enabled <see cref="NearTaps"/> and one is in reach (the sea hands on its taps to the islands in it).
    /// </summary>
    public bool HandsOnNearTaps { get; set; }

    /// <summary>The nearest hit of a world-space ray with a unit-length direction, if any.</summary>
    public abstract bool Intersect(in Ray ray, out float distance);
}

/// <summary>A sphere around the object's position, scaled with it.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 1f;

    public Vector3 WorldCenter => Vector3.Transform(Center, SceneObject.WorldMatrix);
    public float WorldRadius => Radius * SceneObject.Scale;

    public override bool Intersect(in Ray ray, out float distance) =>
        RayMath.Sphere(ray, WorldCenter, WorldRadius, out distance);
}

/// <summary>
/// A triangle mesh tested in the object's local space through a bounding-volume hierarchy, so that a ray
/// stays in microseconds on hundreds of thousands of triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Bvh? bvh;

    public MeshCollider() { }

    public MeshCollider(IReadOnlyList<Mesh> meshes) => SetMeshes(meshes);

    public Bvh Bvh => bvh ?? throw new InvalidOperationException($"The mesh collider on {SceneObject?.Name} has no mesh.");

    public void SetMeshes(IReadOnlyList<Mesh> meshes) => bvh = Bvh.Build(meshes);

    public void SetBvh(Bvh shared) => bvh = shared;

    public override bool Intersect(in Ray ray, out float distance)
    {
        distance = 0;
        if (bvh == null || bvh.TriangleCount == 0)
            return false;
        var o = SceneObject;
        float scale = o.Scale;
        if (scale == 0)
            return false;
        // Cheap world-space reject on the bounding sphere before moving the ray into local space.
        var center = Vector3.Transform(bvh.BoundsCenter, o.WorldMatrix);
        if (!RayMath.Sphere(ray, center, bvh.BoundsRadius * scale, out _, allowInside: true))
            return false;
        var inv = o.InverseWorldMatrix;
        var localOrigin = Vector3.Transform(ray.Origin, inv);
        var localDir = Vector3.TransformNormal(ray.Direction, inv);
        if (!bvh.Intersect(localOrigin, localDir, out float t))
            return false;
        // With a uniform scale, the local parameter t maps to world distance t (direction scaled by 1/scale, so t*|localDir|*scale = t).
        distance = t;
        return true;
    }
}

/// <summary>Rays against the colliders of a scene.</summary>
public sealed class Physics
{
    private readonly Scene scene;

    internal Physics(Scene scene) => this.scene = scene;

    /// <summary>
    /// The object a tap at a screen point goes to, or null when the ray from the camera hits nothing: the object of the
    /// nearest collider under the pointer, unless the scene's <see cref="NearTaps"/> hands the tap on to a small target
    /// near the pointer, or to its <see cref="NearTaps.Preferred"/> object when the tap reaches that.
    /// </summary>
    public SceneObject? TapTarget(Camera camera, Vector2 screen)
    {
        if (!Raycast(camera.ScreenPointToRay(screen), out var hit))
            return null;
        if (NearTaps.Of(scene) is { } help && help.Pick(camera, screen, hit.Collider) is { } reached)
            return reached;
        return hit.Collider.SceneObject;
    }

    /// <summary>
    /// The nearest hit, without a distance limit, among enabled colliders of active objects, skipping
    /// <see cref="Layers.IgnoreRaycast"/>.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit)
    {
        var dir = Vector3.Normalize(ray.Direction);
        var r = new Ray(ray.Origin, dir);
        hit = default;
        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        foreach (var c in scene.Colliders)
        {
            if (!c.Enabled || !c.SceneObject.ActiveInHierarchy || c.SceneObject.Layer == Layers.IgnoreRaycast)
                continue;
            if (c.Intersect(r, out float d) && d < best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider == null)
            return false;
        hit = new RaycastHit(bestCollider, r.At(best), best);
        return true;
    }
}

internal static class RayMath
{
    /// <summary>Ray against a sphere: the first crossing in front of the origin (or, from inside, the way out when allowed).</summary>
    public static bool Sphere(in Ray ray, Vector3 center, float radius, out float distance, bool allowInside = false)
    {
        distance = 0;
        var oc = ray.Origin - center;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = Vector3.Dot(oc, oc) - radius * radius;
        if (c > 0 && b > 0)
            return false;
        float disc = b * b - c;
        if (disc < 0)
            return false;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t >= 0)
        {
            distance = t;
            return true;
        }
        // The origin is inside the sphere: a collider does not take a ray that starts within it.
        if (!allowInside)
            return false;
        t = -b + sq;
        if (t < 0)
            return false;
        distance = t;
        return true;
    }
}
