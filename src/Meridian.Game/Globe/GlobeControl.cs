using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The player's hand on the globe: dragging the first touch turns it about its own axis (horizontally) and tilts it
/// towards or away from the camera (vertically, within <see cref="MaxTilt"/>); the zoom input and the turn keys
/// do the same from the keyboard and the wheel. The surface under the pointer follows the pointer.
/// </summary>
public sealed class GlobeControl : Component
{
    public SceneObject globe = null!;
    public Camera camera = null!;

    /// <summary>Largest tilt of the globe's axis from upright, in degrees.</summary>
    public float MaxTilt { get; set; } = 60f;

    /// <summary>Half the view height at the closest and farthest zoom.</summary>
    public float MinViewSize { get; set; } = 0.9f;
    public float MaxViewSize { get; set; } = 3.2f;

    /// <summary>Degrees a second for a held turn key.</summary>
    public float KeyTurnSpeed { get; set; } = 90f;

    protected override void OnFrame()
    {
        float radius = MathF.Max(0.01f, globe.Scale * 1.012f);
        if (Input.TouchCount >= 1)
        {
            var t = Input.GetTouch(0);
            if (t.Phase == TouchPhase.Moved && t.DeltaPosition != Vector2.Zero)
            {
                // World units per pixel, over the globe's radius: radians that keep the surface under the pointer.
                float perPixel = 2f * camera.OrthographicSize / MathF.Max(1f, Runtime.Screen.Height) / radius;
                Turn(t.DeltaPosition.X * perPixel, -t.DeltaPosition.Y * perPixel);
            }
        }
        var keys = Input.Turn;
        if (keys != Vector2.Zero)
        {
            float step = KeyTurnSpeed * MathF.PI / 180f * Time.DeltaTime;
            Turn(keys.X * step, keys.Y * step);
        }
        if (Input.Zoom != 0)
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize * MathF.Exp(-0.12f * Input.Zoom), MinViewSize, MaxViewSize);
    }

    /// <summary>Turns about the globe's own up axis by <paramref name="spin"/> and tilts about the screen's horizontal by <paramref name="tilt"/> (radians).</summary>
    public void Turn(float spin, float tilt)
    {
        var rotation = globe.LocalRotation;
        if (spin != 0)
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin);
        if (tilt != 0)
        {
            float current = Tilt(rotation);
            float max = MaxTilt * MathF.PI / 180f;
            float next = Math.Clamp(current + tilt, -max, max);
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, next - current) * rotation;
        }
        globe.LocalRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>The tilt of the globe's axis towards the camera (radians, about the world x axis).</summary>
    public static float Tilt(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(up.Z, up.Y);
    }
}
