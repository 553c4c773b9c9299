/*
 * Drives a GlobeControl with scripted input and checks the globe's rotation and the camera's view
 * size after each simulated frame. A Rig holds the world, globe, camera and control for one test.
 * Tests write to its Input, advance time with World.Step or World.Run, then read the results.
 * Under and OnScreen convert between screen pixels and points fixed to the globe, so a test can
 * pick a point before moving and see where it ends up. Input must be set before the step that
 * should see it.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Globe;

/// <summary>The player's hand on a globe of the game's size and camera, on the manual clock.</summary>
public class GlobeControlTests
{
    private sealed class Rig
    {
        public readonly TestWorld World = new();
        public readonly SceneObject Globe;
        public readonly Camera Camera;
        public readonly GlobeControl Control;

        /// <summary>
        /// The closing step runs one frame with no input, so a test starts from a scene that has
        /// already been updated. The rotation is off both zero spin and zero tilt, so a drag has to
        /// work from a turned and tilted globe.
        /// </summary>
        public Rig()
        {
            Camera = GlobeBuilder.Camera(World.Scene);
            Globe = World.Object("globe");
            Globe.LocalScale = 2;
            Globe.LocalRotation = GlobeView.Rotation(0.4f, -0.3f);
            Control = World.Object("control").AddComponent(new GlobeControl { Globe = Globe, Camera = Camera });
            World.Step();
        }

        public InputState Input => World.Runtime.Input;
        public float Radius => Control.SurfaceRadius;

        /// <summary>Where the globe's own point is on the screen now.</summary>
        public Vector2 OnScreen(Vector3 local) => Camera.WorldToScreenPoint(Vector3.Transform(local * Meridian.Geography.World.LandRadius, Globe.WorldMatrix));

        /// <summary>
        /// Uses the view size and rotation of this moment, so call it before the movement under
        /// test. The result stays attached to the globe, and OnScreen turns it back into pixels
        /// after the globe or camera has changed.
        /// </summary>
        public Vector3 Under(Vector2 screen) =>
            GlobeView.SurfaceUnder(Camera, Globe, Radius, screen, Camera.OrthographicSize, Globe.LocalRotation, out _);

        public float ViewSizeAfter(float seconds)
        {
            World.Run(seconds);
            return Camera.OrthographicSize;
        }
    }

    /// <summary>
    /// Each path is a flat list of x, y pairs in pixels. The first pair is the press and the rest
    /// are moves: 640, 360, 700, 360 presses at (640, 360) and drags 60 px to the right. The count
    /// must be even, because the test reads path[i + 1].
    /// </summary>
    public static TheoryData<string, float[]> Drags => new()
    {
        { "sideways through the middle", [640, 360, 700, 360, 780, 362, 560, 358] },
        { "up and down", [640, 300, 640, 260, 642, 420, 640, 380] },
        { "a circle off the middle", [820, 250, 860, 300, 830, 360, 760, 330, 780, 260] },
        { "from near the rim", [900, 420, 840, 400, 700, 380] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_holds_the_point_it_grabbed_under_the_pointer_and_the_axis_never_rolls(string _, float[] path)
    {
        var r = new Rig();
        var at = new Vector2(path[0], path[1]);
        var grabbed = r.Under(at);
        r.Input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        r.World.Step();
        // Starts at 2 because the first pair was used for the press. The touch's delta is next -
        // at, so at may move on only after the touch has been sent.
        for (int i = 2; i < path.Length; i += 2)
        {
            var next = new Vector2(path[i], path[i + 1]);
            r.Input.SetTouch(new Touch(0, next, next - at, TouchPhase.Moved));
            r.World.Step();
            at = next;
            Assert.True(Vector2.Distance(at, r.OnScreen(grabbed)) < 0.5f, $"the grabbed point is at {r.OnScreen(grabbed)}, the pointer at {at}");
            Assert.Equal(0f, Vector3.Transform(Vector3.UnitY, r.Globe.LocalRotation).X, 4);
        }
    }

    [Fact]
    public void A_drag_past_the_tilt_limit_stops_the_axis_at_the_limit()
    {
        var r = new Rig();
        r.Input.SetTouch(new Touch(0, new Vector2(640, 200), Vector2.Zero, TouchPhase.Began));
        r.World.Step();
        // Eighteen moves of 20 px, from y = 200 down to 560, each in its own frame.
        for (int y = 220; y <= 560; y += 20)
        {
            r.Input.SetTouch(new Touch(0, new Vector2(640, y), new Vector2(0, 20), TouchPhase.Moved));
            r.World.Step();
        }
        // A downward drag tilts toward the negative side, hence the minus. MaxTilt is in degrees
        // while Tilt gives radians.
        Assert.Equal(-r.Control.MaxTilt * MathF.PI / 180f, GlobeView.Tilt(r.Globe.LocalRotation), 3);
    }

    /// <summary>The globe's turn about its axis in the last frame, in degrees a second either way.</summary>
    private static float TurnRate(Rig r)
    {
        // Measuring advances the world by one frame, so two calls in a row measure two
        // neighbouring frames. Wrap keeps a turn across the seam of the angle from reading as
        // almost a full circle.
        float before = GlobeView.Spin(r.Globe.LocalRotation);
        r.World.Step();
        return MathF.Abs(GlobeView.Wrap(GlobeView.Spin(r.Globe.LocalRotation) - before)) * 180f / MathF.PI / TestWorld.Frame;
    }

    [Fact]
    public void A_held_turn_key_eases_in_turns_at_a_steady_rate_and_eases_out()
    {
        var r = new Rig();
        r.Input.Turn = new Vector2(1, 0);
        float first = TurnRate(r);
        r.World.Run(0.5f);
        float steady = TurnRate(r);
        float later = TurnRate(r);
        r.Input.Turn = Vector2.Zero;
        float letGo = TurnRate(r);
        r.World.Run(0.5f);

        // The lower bound shows that the globe moves in the very first frame, the upper one that
        // it is still well below full speed. The last check expects exactly 0, so the easing out
        // has to finish within the half second and not merely become slow.
        Assert.InRange(first, 1f, r.Control.KeyTurnSpeed * 0.4f);
        Assert.Equal(r.Control.KeyTurnSpeed, steady, 0.5f);
        Assert.Equal(steady, later, 0.5f);
        Assert.InRange(letGo, 1f, steady * 0.9f);
        Assert.Equal(0f, TurnRate(r));
    }

    [Theory]
    [InlineData("Right", 1, 0, 0f, 2.55f)]
    [InlineData("Left", -1, 0, 35f, 2.55f)]
    [InlineData("Right", 1, 0, -55f, 0.6f)]   // near the tilt limit, zoomed in
    [InlineData("Up", 0, 1, 40f, 1.2f)]
    [InlineData("Up", 0, 1, 0f, 3.2f)]       // zoomed out
    [InlineData("Down", 0, -1, -40f, 0.6f)]
    public void An_arrow_brings_what_lies_that_way_of_the_middle_on_screen_to_the_middle(string _, float x, float y, float tiltDegrees, float viewSize)
    {
        var r = new Rig();
        r.Globe.LocalRotation = GlobeView.Rotation(0.4f, tiltDegrees * MathF.PI / 180f);
        // The control's zoom and the camera's size are set to the same value, so no zoom easing
        // runs while the arrow is tested.
        r.Control.ZoomTo(viewSize);
        r.Camera.OrthographicSize = viewSize;
        var middle = r.World.Runtime.Screen.Size / 2;
        // A point a third of the disc's radius from the middle, the way the arrow points (screen y runs down).
        float disc = r.Radius / viewSize * r.World.Runtime.Screen.Height / 2;
        // Input has y up and the screen has y down: Up is (0, 1) as input and (0, -1) here. The
        // disc's radius in pixels follows from the orthographic size being half the view's height
        // in world units.
        var way = new Vector2(x, -y);
        var point = r.Under(middle + way * disc / 3);
        var start = r.OnScreen(point);
        float before = Vector2.Distance(middle, start);

        r.Input.Turn = new Vector2(x, y);
        r.World.Run(0.25f);
        r.Input.Turn = Vector2.Zero;

        var end = r.OnScreen(point);
        var moved = end - start;
        // Two conditions are needed: the point must lose at least a fifth of its distance, and its
        // path must lie within about 26 degrees of the straight way to the middle (cosine 0.9).
        Assert.True(Vector2.Distance(middle, end) < before * 0.8f, $"the point went from {before:F0} px off the middle to {Vector2.Distance(middle, end):F0} px");
        // Toward the middle, give or take the curve of a tilted globe's parallels away from it.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), -way) > 0.9f, $"the point moved by {moved}, not toward the middle");
    }

    [Fact]
    public void The_wheel_eases_the_zoom_toward_the_point_under_the_pointer()
    {
        var r = new Rig();
        var pointer = new Vector2(820, 260);
        // Taken before the zoom, since the final check asks whether this same point is still under
        // the pointer.
        var under = r.Under(pointer);
        r.Input.PointerPosition = pointer;
        r.Input.Zoom = 3;
        r.World.Step();
        float afterOne = r.Camera.OrthographicSize;
        r.World.Run(1f);

        // Zoom is exponential: a step multiplies the view size by exp(-ZoomPerStep), so three
        // steps multiply it by that factor cubed. The starting size is 2.55.
        float expected = 2.55f * MathF.Exp(-r.Control.ZoomPerStep * 3);
        // After one frame the size must have shrunk by at least 0.02 but still have a fifth or
        // more of the way to go, which rules out both a late start and a jump.
        Assert.InRange(afterOne, expected + 0.2f * (2.55f - expected), 2.55f - 0.02f);
        Assert.Equal(expected, r.Camera.OrthographicSize, 3);
        Assert.True(Vector2.Distance(pointer, r.OnScreen(under)) < 0.5f, $"the point under the pointer moved to {r.OnScreen(under)}");
    }

    [Fact]
    public void A_press_of_a_zoom_key_is_one_step_and_holding_it_zooms_on_smoothly()
    {
        var r = new Rig();
        // The press arrives as a step count and the hold as a separate state. Releasing after one
        // frame stays inside the hold delay, so exactly one step remains.
        r.Input.ZoomKeySteps = 1;
        r.Input.ZoomKeyHeld = 1;
        r.World.Step();
        r.Input.ZoomKeyHeld = 0;
        float oneStep = r.ViewSizeAfter(1f);
        Assert.Equal(2.55f * MathF.Exp(-r.Control.ZoomPerStep), oneStep, 3);

        r.Input.ZoomKeySteps = 1;
        r.Input.ZoomKeyHeld = 1;
        r.World.Step();
        // The logarithm of the ratio of two sizes measures zoom in the same unit as ZoomPerStep:
        // one whole step in a single frame would give ZoomPerStep itself.
        float largest = 0, last = r.Camera.OrthographicSize;
        for (int i = 0; i < 64; i++)
        {
            r.World.Step();
            largest = MathF.Max(largest, MathF.Abs(MathF.Log(r.Camera.OrthographicSize / last)));
            last = r.Camera.OrthographicSize;
        }
        // The second after the release lets the easing settle before the total is compared.
        r.Input.ZoomKeyHeld = 0;
        float held = r.ViewSizeAfter(1f);

        // Held for a second after the press: the press's step, then steps at the held rate past the hold's delay.
        float steps = 1 + r.Control.HeldStepsPerSecond * (64 * TestWorld.Frame - r.Control.HoldDelay);
        Assert.Equal(oneStep * MathF.Exp(-r.Control.ZoomPerStep * steps), held, 2);
        Assert.True(largest < r.Control.ZoomPerStep / 2, $"a frame zoomed by {largest:F3}: a jump");
    }

    [Fact]
    public void The_zoom_stays_within_its_limits()
    {
        var r = new Rig();
        // Positive input zooms in and so makes the view size smaller. Six seconds of holding run
        // into MinViewSize, and a wheel turn of -100 steps overshoots MaxViewSize by far.
        r.Input.ZoomKeyHeld = 1;
        Assert.Equal(r.Control.MinViewSize, r.ViewSizeAfter(6f), 4);
        r.Input.ZoomKeyHeld = 0;
        r.Input.Zoom = -100;
        Assert.Equal(r.Control.MaxViewSize, r.ViewSizeAfter(2f), 4);
    }

    [Fact]
    public void Show_eases_a_point_to_a_place_on_the_screen_and_a_touch_cuts_it_short()
    {
        var r = new Rig();
        var point = Vector3.Normalize(new Vector3(0.5f, 0.6f, 0.62f));
        var place = new Vector2(640, 290);
        r.Control.Show(point, place, 1.2f, 0.6f);
        r.World.Run(0.3f);
        Assert.True(r.Control.Showing);
        Assert.True(Vector2.Distance(place, r.OnScreen(point)) > 10f);
        // 0.3 + 0.3125 = 0.6125 s, just past the 0.6 s the move was given, so it must have
        // finished and cleared Showing.
        r.World.Run(0.3125f);
        Assert.False(r.Control.Showing);
        Assert.Equal(1.2f, r.Camera.OrthographicSize, 4);
        Assert.True(Vector2.Distance(place, r.OnScreen(point)) < 0.5f, $"the point is at {r.OnScreen(point)}");

        r.Control.Show(-point, place, 2f, 0.6f);
        r.World.Run(0.2f);
        // The turn input comes 0.2 s into a 0.6 s move, and a single frame with it must end the
        // move.
        r.Input.Turn = new Vector2(0, 1);
        r.World.Step();
        Assert.False(r.Control.Showing);
    }
}
