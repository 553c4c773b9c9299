using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The geometry of a globe on a stand seen through the camera: its rotation is always a turn about its own axis
/// followed by a tilt of that axis about the world's x axis (toward or away from the camera), which is the form that
/// the spins, the drag and the turn keys all keep. The globe is a root object.
/// </summary>
public static class GlobeView
{
    /// <summary>The tilt of the globe's axis toward the camera (radians, about the world x axis).</summary>
    public static float Tilt(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(up.Z, up.Y);
    }

    /// <summary>The turn about the globe's own axis (radians) that, with <see cref="Tilt"/>, makes up the rotation.</summary>
    public static float Spin(Quaternion rotation)
    {
        var own = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Tilt(rotation)) * rotation;
        return 2f * MathF.Atan2(own.Y, own.W);
    }

    /// <summary>The rotation that turns the globe by <paramref name="spin"/> about its own axis, then tilts the axis by <paramref name="tilt"/>.</summary>
    public static Quaternion Rotation(float spin, float tilt) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin));

    /// <summary>
    /// The globe's surface under a screen point, as a unit vector in the globe's own frame. Off the globe's disc it is the
    /// point of the rim nearest the ray, and <paramref name="onGlobe"/> is false.
    /// </summary>
    /// <param name="viewSize">The camera's orthographic half height to look with (the current one, or one a zoom is heading for).</param>
    public static Vector3 SurfaceUnder(Camera camera, SceneObject globe, float radius, Vector2 screen, float viewSize, Quaternion rotation, out bool onGlobe)
    {
        var world = WorldDirection(camera, globe.Position, radius, screen, viewSize, out onGlobe);
        return Vector3.Normalize(Vector3.Transform(world, Quaternion.Inverse(rotation)));
    }

    /// <summary>The direction from the globe's centre to its surface under a screen point (the rim's nearest point off the disc).</summary>
    public static Vector3 WorldDirection(Camera camera, Vector3 centre, float radius, Vector2 screen, float viewSize, out bool onGlobe)
    {
        var ray = camera.ScreenPointToRay(screen, viewSize);
        var dir = Vector3.Normalize(ray.Direction);
        var toCentre = centre - ray.Origin;
        float along = Vector3.Dot(toCentre, dir);
        var closest = ray.Origin + dir * along;
        var off = closest - centre;
        float d2 = off.LengthSquared();
        float r2 = radius * radius;
        if (d2 <= r2)
        {
            onGlobe = true;
            var hit = closest - dir * MathF.Sqrt(r2 - d2);
            return Vector3.Normalize(hit - centre);
        }
        onGlobe = false;
        return d2 > 1e-12f ? Vector3.Normalize(off) : -dir;
    }

    /// <summary>
    /// The rotation nearest <paramref name="current"/> that puts the globe's own point <paramref name="local"/> along the
    /// world direction <paramref name="world"/>, with the axis tilted no more than <paramref name="maxTilt"/> radians.
    /// Where the tilt limit (or the point's latitude) does not allow it, the point comes as near as it can.
    /// </summary>
    public static Quaternion Bring(Quaternion current, Vector3 local, Vector3 world, float maxTilt)
    {
        float tilt = Tilt(current);
        float rho = MathF.Sqrt(world.Y * world.Y + world.Z * world.Z);
        if (rho > 1e-6f)
        {
            // The tilt must bring the direction to the point's height on the axis: rho cos(tilt - phi) = local.Y.
            float phi = MathF.Atan2(world.Z, world.Y);
            float delta = MathF.Acos(Math.Clamp(local.Y / rho, -1f, 1f));
            float a = Wrap(phi + delta), b = Wrap(phi - delta);
            tilt = MathF.Abs(Wrap(a - tilt)) <= MathF.Abs(Wrap(b - tilt)) ? a : b;
        }
        tilt = Math.Clamp(tilt, -maxTilt, maxTilt);
        var seen = Vector3.Transform(world, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt));
        float spin = local.X * local.X + local.Z * local.Z > 1e-10f && seen.X * seen.X + seen.Z * seen.Z > 1e-10f
            ? MathF.Atan2(seen.X, seen.Z) - MathF.Atan2(local.X, local.Z)
            : Spin(current);
        return Rotation(spin, tilt);
    }

    /// <summary>An angle brought into (-π, π].</summary>
    public static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        if (angle > MathF.PI) angle -= MathF.Tau;
        else if (angle <= -MathF.PI) angle += MathF.Tau;
        return angle;
    }
}
