using System.Numerics;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// Whether a bounding sphere lies wholly behind the globe as the camera sees it, so that what it bounds can be
/// skipped. The test is conservative: anything that might show, even at the rim, is drawn.
/// </summary>
public static class Horizon
{
    /// <param name="center">World centre of the bounds.</param>
    /// <param name="radius">World radius of the bounds.</param>
    /// <param name="globe">World centre of the globe.</param>
    /// <param name="globeRadius">World radius of the globe's opaque sphere.</param>
    /// <param name="eye">Camera position.</param>
    /// <param name="forward">Camera forward, unit length.</param>
    /// <param name="orthographic">Parallel view rays along <paramref name="forward"/>, else rays from <paramref name="eye"/>.</param>
    public static bool IsHidden(Vector3 center, float radius, Vector3 globe, float globeRadius, Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (!float.IsFinite(radius) || globeRadius <= 0)
            return false;
        if (orthographic)
        {
            // The visible cap is the hemisphere facing the camera: hidden is behind the centre plane and inside the disc.
            var q = center - globe;
            float along = Vector3.Dot(q, forward);
            if (along - radius <= 0)
                return false;
            float perp = MathF.Sqrt(MathF.Max(0, q.LengthSquared() - along * along));
            return perp + radius < globeRadius;
        }

        var toGlobe = globe - eye;
        float dist = toGlobe.Length();
        if (dist <= globeRadius)
            return false;
        var dir = toGlobe / dist;
        var toBounds = center - eye;
        float boundsDist = toBounds.Length();
        if (boundsDist <= radius)
            return false;
        // The visible cap ends at the plane of the tangent circle; beyond it and inside the silhouette cone is hidden.
        float plane = dist - globeRadius * globeRadius / dist;
        if (Vector3.Dot(toBounds, dir) - radius <= plane)
            return false;
        float cone = MathF.Asin(globeRadius / dist);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(toBounds / boundsDist, dir), -1f, 1f));
        float spread = MathF.Asin(MathF.Min(1f, radius / boundsDist));
        return angle + spread < cone;
    }

    /// <summary>
    /// Whether a bounding sphere lies wholly outside the camera's view: beside the view rectangle of an orthographic
    /// camera, or outside the four side planes of a perspective one.
    /// </summary>
    /// <param name="halfWidth">Half the view's width: in world units (orthographic) or as the tangent of half the horizontal angle.</param>
    /// <param name="halfHeight">Half the view's height, likewise.</param>
    public static bool IsOutsideView(Vector3 center, float radius, Vector3 eye, Vector3 forward, Vector3 up, float halfWidth, float halfHeight, bool orthographic)
    {
        if (!float.IsFinite(radius))
            return false;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var rel = center - eye;
        float x = Vector3.Dot(rel, right), y = Vector3.Dot(rel, up), z = Vector3.Dot(rel, forward);
        if (orthographic)
            return MathF.Abs(x) - radius > halfWidth || MathF.Abs(y) - radius > halfHeight;
        // Distance from each side plane (through the eye), positive inside.
        float sx = 1f / MathF.Sqrt(1 + halfWidth * halfWidth), sy = 1f / MathF.Sqrt(1 + halfHeight * halfHeight);
        return (z * halfWidth - MathF.Abs(x)) * sx < -radius || (z * halfHeight - MathF.Abs(y)) * sy < -radius;
    }

    /// <summary>
    /// Whether every point of a cone from the globe's centre lies hidden behind the globe for parallel view rays: a
    /// point at distance <paramref name="reach"/> from the centre is hidden when it lies within asin(R / reach) of the
    /// far pole (the point straight behind the centre).
    /// </summary>
    /// <param name="axis">The cone's axis in world space, unit length.</param>
    /// <param name="spread">The cone's half-angle in radians.</param>
    /// <param name="reach">The farthest any point of it lies from the centre, in world units.</param>
    public static bool IsConeBehind(Vector3 axis, float spread, float reach, float globeRadius, Vector3 forward)
    {
        if (spread >= MathF.PI / 2 || globeRadius <= 0 || !float.IsFinite(reach))
            return false;
        float limit = reach <= globeRadius ? MathF.PI / 2 : MathF.Asin(globeRadius / reach);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(axis, forward), -1f, 1f));
        return angle + spread < limit - 0.01f;
    }

    /// <summary>
    /// Whether every triangle whose facing lies within <paramref name="spread"/> of <paramref name="axis"/> faces away
    /// from the camera wherever in the bounds it lies, so that the whole piece would be culled as back faces.
    /// </summary>
    public static bool FacesAway(Vector3 axis, float spread, Vector3 center, float radius, Vector3 eye, Vector3 forward, bool orthographic)
    {
        var toward = forward;
        float extra = 0;
        if (!orthographic)
        {
            var rel = center - eye;
            float d = rel.Length();
            if (d <= radius)
                return false;
            toward = rel / d;
            extra = MathF.Asin(radius / d);
        }
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(axis, toward), -1f, 1f));
        return angle + spread + extra < MathF.PI / 2 - 0.01f;
    }
}
