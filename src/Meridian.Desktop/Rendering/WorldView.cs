using System.Numerics;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// What this frame's camera sees, shared by the world's passes: the window, the camera's frame, and the globe that
/// hides what lies behind it, for skipping what cannot show (behind the globe, or outside the view).
/// </summary>
internal readonly record struct WorldView(Camera Camera, Vector2 Size, Vector3 Eye, Vector3 Forward, Vector3 Up, float HalfWidth, float HalfHeight,
    bool Ortho, bool HasGlobe, Vector3 GlobeCenter, float GlobeRadius)
{
    public static WorldView Of(Camera camera, SphereCollider? globe, Vector2 size)
    {
        var o = camera.SceneObject;
        float aspect = size.X / MathF.Max(1, size.Y);
        float halfHeight = camera.Orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new WorldView(camera, size, o.Position, Vector3.Normalize(o.Forward), Vector3.Normalize(o.Up), halfHeight * aspect, halfHeight, camera.Orthographic,
            globe != null, globe?.WorldCenter ?? default, globe?.WorldRadius ?? 0);
    }

    /// <summary>World units per window pixel, vertically, at a point seen by the camera.</summary>
    public float UnitsPerPixel(Vector3 at) => UnitsPerPixel(Camera, at, Size);

    /// <summary>World units per window pixel, vertically, at a point seen by the camera.</summary>
    public static float UnitsPerPixel(Camera camera, Vector3 at, Vector2 size)
    {
        if (camera.Orthographic)
            return 2f * camera.OrthographicSize / size.Y;
        float depth = MathF.Max(camera.Near, Vector3.Dot(at - camera.SceneObject.Position, Vector3.Normalize(camera.SceneObject.Forward)));
        return 2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / size.Y;
    }

    /// <summary>Whether a piece that spans a cone from its mesh's origin lies wholly behind the globe.</summary>
    public bool BehindGlobe(in SpanCone span, Matrix4x4 world, float scale) =>
        HasGlobe && Ortho && Vector3.DistanceSquared(world.Translation, GlobeCenter) <= 1e-8f * GlobeRadius * GlobeRadius
        && Horizon.IsConeBehind(Vector3.Normalize(Vector3.TransformNormal(span.Axis, world)), span.Spread, span.Reach * scale, GlobeRadius, Forward);

    /// <summary>Whether every triangle whose facing lies in the cone faces away from the camera, from anywhere in the bounds.</summary>
    public bool FacesAway(Vector3 axis, float spread, Vector3 center, float radius) =>
        Horizon.FacesAway(axis, spread, center, radius, Eye, Forward, Ortho);

    public bool Hides(Vector3 center, float radius) =>
        (HasGlobe && Horizon.IsHidden(center, radius, GlobeCenter, GlobeRadius, Eye, Forward, Ortho))
        || Horizon.IsOutsideView(center, radius, Eye, Forward, Up, HalfWidth, HalfHeight, Ortho);

    /// <summary>Begins the 3D mode of the library with the camera's own projection and clipping planes.</summary>
    public void Begin3D()
    {
        var camera = Camera;
        var o = camera.SceneObject;
        var position = o.Position;
        var cam = new Camera3D
        {
            Position = position,
            Target = position + o.Forward,
            Up = o.Up,
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(cam);

        // The camera's own clipping planes, in place of the library's fixed ones.
        double aspect = Size.X / Math.Max(1.0, Size.Y);
        double near = camera.Near, far = camera.Far;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }
}

/// <summary>Whether colours blend with what is drawn, set only when it changes (the library flushes its batch on each change).</summary>
internal sealed class BlendState
{
    private bool blending = true;

    public void Set(bool on)
    {
        if (on == blending)
            return;
        blending = on;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }
}

/// <summary>How wide the outlines are drawn on screen, whoever draws them (a per-pixel globe, or ribbons).</summary>
internal static class LineWidths
{
    public const float BorderPixels = 1.6f;
    public const float CoastPixels = 1.2f;
}
