using System.Numerics;

namespace Meridian.Engine;

/// <summary>
/// A camera at its object's position looking along the object's forward (+z turned by its rotation), up along the
/// object's up. Screen points are pixels from the top left, y down. The right of the screen is forward × up.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 45f;

    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 100f;

    private Vector2 ScreenSize => Runtime.Screen.Size;

    public Vector3 Right => Vector3.Normalize(Vector3.Cross(SceneObject.Forward, SceneObject.Up));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, OrthographicSize);

    /// <summary>The ray through a screen point if an orthographic camera's half height were <paramref name="orthographicSize"/> (what a zoom would bring).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float orthographicSize)
    {
        var size = ScreenSize;
        float nx = 2f * screen.X / size.X - 1f;
        float ny = 1f - 2f * screen.Y / size.Y;
        float aspect = size.X / size.Y;
        var o = SceneObject;
        var forward = o.Forward;
        var up = o.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        if (Orthographic)
        {
            float h = orthographicSize;
            var origin = o.Position + right * (nx * h * aspect) + up * (ny * h);
            return new Ray(origin, forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = forward + right * (nx * tan * aspect) + up * (ny * tan);
        return new Ray(o.Position, Vector3.Normalize(dir));
    }

    /// <summary>The screen point of a world position (and whether it lies in front of the camera).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, out bool inFront)
    {
        var size = ScreenSize;
        float aspect = size.X / size.Y;
        var o = SceneObject;
        var forward = o.Forward;
        var up = o.Up;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var rel = world - o.Position;
        float z = Vector3.Dot(rel, forward);
        float x = Vector3.Dot(rel, right);
        float y = Vector3.Dot(rel, up);
        inFront = z > 0;
        float nx, ny;
        if (Orthographic)
        {
            nx = x / (OrthographicSize * aspect);
            ny = y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            nx = x / (z * tan * aspect);
            ny = y / (z * tan);
        }
        return new Vector2((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y);
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, out _);
}
