using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The question's spin: turns the globe about its own up axis in every fixed step, starting fast and slowing along a
/// fixed ladder of decrements; grows it in from <see cref="minScale"/> at start. A restart request
/// (<see cref="repeatRotation"/>) sets the speed back to 100.
/// </summary>
public sealed class GlobeRotation : Component
{
    public const float FullSpeed = 100f;

    public float rotationSpeed = FullSpeed;
    public float minScale;
    public float maxScale;
    public bool repeatRotation;

    protected override void OnStart() => StartSequence(GlobeSpin.SlowScale(SceneObject, minScale, maxScale));

    protected override void OnFrame()
    {
        if (repeatRotation)
        {
            repeatRotation = false;
            rotationSpeed = FullSpeed;
        }
    }

    protected override void OnFixedStep()
    {
        rotationSpeed = Decay(rotationSpeed);
        GlobeSpin.Turn(SceneObject, rotationSpeed);
    }

    /// <summary>One step of the decay ladder, in 32-bit floats; each test sees what the tests before it left.</summary>
    public static float Decay(float speed)
    {
        float v = speed;
        if (v > 0f) v -= 0.0005f;
        if (v > 1f) v -= 0.04f;
        if (v > 2f) v -= 0.1f;
        if (v > 5f) v -= 0.2f;
        if (v > 10f) v -= 0.25f;
        if (v > 50f) v -= 0.5f;
        return v;
    }
}

/// <summary>The steady spin: turns a globe at a constant speed in every fixed step and grows it in at start.</summary>
public sealed class GlobeRotationMode : Component
{
    public float rotationSpeed = GlobeRotation.FullSpeed;
    public float minScale;
    public float maxScale;

    protected override void OnStart() => StartSequence(GlobeSpin.SlowScale(SceneObject, minScale, maxScale));

    protected override void OnFixedStep() => GlobeSpin.Turn(SceneObject, rotationSpeed);
}

/// <summary>The turn and the scale-in that both spinning globes share.</summary>
internal static class GlobeSpin
{
    /// <summary>Turns the object about its own up axis: its rotation times the step, the step on the right.</summary>
    public static void Turn(SceneObject globe, float degrees)
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
        globe.Rotation = Quaternion.Normalize(globe.Rotation * step);
    }

    /// <summary>Sets the scale to min, min + 0.1, … while below max, 0.025 s apart.</summary>
    public static IEnumerator<Wait> SlowScale(SceneObject globe, float minScale, float maxScale)
    {
        float scale = minScale;
        while (scale < maxScale)
        {
            globe.LocalScale = scale;
            yield return Wait.Seconds(0.025f);
            scale += 0.1f;
        }
    }
}
