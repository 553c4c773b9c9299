/*
 * Checks how the globe's spin slows, freezes and restarts, how the globe scales in, and how a
 * second component spins it at a constant speed. The first two tests call GlobeRotation.Decay
 * directly. The others put a component on an object in a TestWorld, advance time with Step or Run,
 * and read its fields and transform back. Spinning builds that world for the GlobeRotation tests.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Globe;

public class GlobeRotationTests
{
    /// <summary>
    /// The loss depends on the speed: 100 and 50.6 lose 1.0905, but 50.3 loses 0.5905. A small
    /// positive speed may land just below zero, and values at or below zero stay as they are.
    /// </summary>
    [Theory]
    [InlineData(100f, 98.9095f)]
    [InlineData(50.3f, 49.7095f)]
    [InlineData(50.6f, 49.5095f)]
    [InlineData(1.02f, 0.9795f)]
    [InlineData(0.0003f, -0.0002f)]
    [InlineData(-0.0002f, -0.0002f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, -3f)]
    public void The_decay_ladder_lowers_the_speed_one_step(float before, float after)
    {
        Assert.Equal(after, GlobeRotation.Decay(before), 4);
    }

    [Theory]
    [InlineData(50f, 46)]
    [InlineData(10f, 114)]
    [InlineData(5f, 129)]
    [InlineData(2f, 150)]
    [InlineData(1f, 175)]
    [InlineData(0f, 2100)]
    public void From_full_speed_the_spin_falls_to_each_mark_after_its_number_of_steps(float mark, int steps)
    {
        float v = GlobeRotation.FullSpeed;
        int n = 0;
        // Stops at the first speed not above the mark: 45 steps of 1.0905 leave 50.9275, still
        // over 50, and the 46th gives 49.837.
        while (v > mark)
        {
            v = GlobeRotation.Decay(v);
            n++;
        }
        Assert.Equal(steps, n);
    }

    /// <summary>
    /// The default bounds of 0 give no scale to set, so the spin tests see rotation alone.
    /// </summary>
    private static (TestWorld world, SceneObject globe, GlobeRotation spin) Spinning(float min = 0, float max = 0)
    {
        var world = new TestWorld();
        var globe = world.Object("globe");
        globe.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f); // a tilt from the scene
        var spin = globe.AddComponent(new GlobeRotation { minScale = min, maxScale = max });
        return (world, globe, spin);
    }

    [Fact]
    public void Each_fixed_step_turns_the_globe_about_its_own_up_axis_by_the_decayed_speed()
    {
        var (world, globe, spin) = Spinning();
        var upBefore = globe.Up;
        world.Step(Runtime.FixedStep);
        Assert.Equal(98.9095f, spin.rotationSpeed, 4);
        Assert.True(Vector3.Distance(upBefore, globe.Up) < 1e-5f, "the own axis stays put");
        // One step turns the globe by the whole speed in degrees, not scaled by the step's length.
        // With the tilt as the left factor, the turn is about the globe's own Y axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 98.9095f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, globe.Rotation)) > 0.99999f);
    }

    [Fact]
    public void Disabling_freezes_the_spin_and_a_restart_request_sets_full_speed_at_the_next_frame_hook()
    {
        var (world, globe, spin) = Spinning();
        world.Run(1f);
        spin.Enabled = false;
        var frozen = globe.Rotation;
        float speed = spin.rotationSpeed;
        world.Run(1f);
        Assert.Equal(frozen, globe.Rotation);
        Assert.Equal(speed, spin.rotationSpeed);

        spin.rotationSpeed = 3f;
        spin.repeatRotation = true;
        spin.Enabled = true;
        world.Step(0.01f);
        Assert.False(spin.repeatRotation);
        // Exact full speed shows that no decay followed the restart within this step.
        Assert.Equal(GlobeRotation.FullSpeed, spin.rotationSpeed);
    }

    [Theory]
    [InlineData(1f, 1.5f, new[] { 1f, 1.1f, 1.2f, 1.3f, 1.4f })]
    [InlineData(1.5f, 1.5f, new float[0])]
    [InlineData(2f, 1f, new float[0])]
    public void The_scale_in_sets_each_scale_below_the_bound_a_fortieth_of_a_second_apart(float min, float max, float[] scales)
    {
        var (world, globe, _) = Spinning(min, max);
        globe.LocalScale = 0.7f;
        var seen = new List<float>();
        for (int i = 0; i < 64; i++)
        {
            float before = globe.LocalScale;
            // A frame of 1/128 s is shorter than the 1/40 s gap, so each scale shows up as a
            // change of its own; 64 frames make half a second, enough for all five.
            world.Step(1f / 128f);
            if (globe.LocalScale != before)
                seen.Add(globe.LocalScale);
        }
        Assert.Equal(scales.Length, seen.Count);
        for (int i = 0; i < scales.Length; i++)
            Assert.Equal(scales[i], seen[i], 4);
        Assert.Equal(scales.Length == 0 ? 0.7f : scales[^1], globe.LocalScale, 4);
    }

    [Fact]
    public void The_constant_spin_never_slows_and_does_not_turn_at_zero()
    {
        var world = new TestWorld();
        var globe = world.Object("globe");
        var mode = globe.AddComponent(new GlobeRotationMode { rotationSpeed = 10f });
        world.Run(1f);
        Assert.Equal(10f, mode.rotationSpeed);
        Assert.NotEqual(Quaternion.Identity, globe.Rotation);
        mode.rotationSpeed = 0;
        var still = globe.Rotation;
        world.Run(1f);
        Assert.True(MathF.Abs(Quaternion.Dot(still, globe.Rotation)) > 0.999999f);
    }
}
