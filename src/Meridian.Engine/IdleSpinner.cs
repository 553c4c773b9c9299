using System.Numerics;

namespace Meridian.Engine;

/// <summary>Turns its object about its up axis at a constant speed while it is enabled.</summary>
public sealed class IdleSpinner : Component
{
    /// <summary>Degrees a second.</summary>
    public float DegreesPerSecond { get; set; } = 6f;

    protected override void OnFrame()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
        SceneObject.LocalRotation = Quaternion.Normalize(SceneObject.LocalRotation * step);
    }
}
