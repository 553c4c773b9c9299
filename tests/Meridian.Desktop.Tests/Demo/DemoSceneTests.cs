/*
 * Plays the demo scene frame by frame with made-up pointer samples. Each sample goes through
 * InputMapper into the runtime's input, the manual clock moves on, and one frame runs. Harness
 * owns that loop, and its mapper keeps the button's state between calls, so a drag can be built
 * from several Frames calls. A test first asks Visible for a point on a country, then presses
 * there and reads the scene and the recorded events.
 */
using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Demo;

public class DemoSceneTests
{
    private sealed class Harness
    {
        private readonly ManualClock clock = new();
        private readonly InputMapper mapper = new();

        public Harness()
        {
            Runtime = new Runtime(new RuntimeOptions { Clock = clock, Scenes = DemoScene.Procedural() });
            Assert.True(Runtime.LoadSceneNow(DemoScene.Name));
            // One frame with the button up, so the scene has run once before a test asks where
            // things are.
            Frames(Vector2.Zero, false);
        }

        public Runtime Runtime { get; }
        /// <summary>
        /// The options name no analytics, so this cast relies on the runtime's default being the
        /// recording kind.
        /// </summary>
        public RecordingAnalytics Events => (RecordingAnalytics)Runtime.Analytics;

        public void Frames(Vector2 at, bool down, int count = 1)
        {
            for (int i = 0; i < count; i++)
            {
                // Mapping comes before the frame, which reads the input it fills in. A press over
                // an interface element is kept from the scene.
                mapper.Map(new RawInput(at, down), Runtime.Input, p => Runtime.Ui.HitTest(p) != null);
                clock.Advance(1.0 / 64);
                Runtime.Frame();
            }
        }

        public void Click(Vector2 at)
        {
            Frames(at, true);
            Frames(at, false);
        }

        /// <summary>A front-facing country's middle on screen.</summary>
        public (DemoCountryTap Country, Vector2 At) Visible()
        {
            var scene = Runtime.Scene;
            var cam = scene.MainCamera!;
            foreach (var c in scene.FindAll<DemoCountryTap>())
            {
                var r = c.GetComponent<MeshRenderer>()!;
                var world = Vector3.Transform(r.BoundsCenter, c.SceneObject.WorldMatrix);
                var at = cam.WorldToScreenPoint(world);
                // The camera looks from the negative z side, so a low z means the country faces
                // it. One covered by an interface element is passed over, as a press there would
                // not reach it.
                if (world.Z < -1.5f && Runtime.Ui.HitTest(at) == null)
                    return (c, at);
            }
            throw new InvalidOperationException("No country faces the camera.");
        }
    }

    [Fact]
    public void A_click_on_a_country_pins_the_marker_there_and_names_it()
    {
        var h = new Harness();
        var (country, at) = h.Visible();

        h.Click(at);

        Assert.Equal(1, country.Taps);
        var marker = h.Runtime.Scene.Find("Marker")!;
        Assert.True(marker.ActiveSelf);
        Assert.True(Vector2.Distance(h.Runtime.Scene.MainCamera!.WorldToScreenPoint(marker.Position), at) < 1f);
        Assert.Equal($"You clicked {country.DisplayName}", h.Runtime.Scene.Find("Status")!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(["Demo_Tap"], h.Events.Events);
    }

    [Fact]
    public void A_drag_turns_the_globe_stops_the_spin_and_taps_nothing()
    {
        var h = new Harness();
        var globe = h.Runtime.Scene.Find("Globe")!;
        var (_, at) = h.Visible();
        var before = globe.LocalRotation;

        h.Frames(at, true);
        for (int i = 1; i <= 10; i++)
            h.Frames(at + new Vector2(8 * i, 0), true);
        // Released at the last point of the drag, 80 px from its start, so the release adds no
        // movement.
        h.Frames(at + new Vector2(80, 0), false);

        Assert.Empty(h.Events.Events);
        Assert.False(globe.GetComponent<IdleSpinner>()!.Enabled);
        Assert.Equal("Spin", h.Runtime.Scene.Find("Spin button")!.GetComponent<TextLabel>()!.Text);
        // Dragged 80 px to the right (24°): the point that faced the camera moves to the screen's right (world -x).
        var front = Vector3.Transform(new Vector3(0, 0, -1), Quaternion.Inverse(before));
        // The inverse of the old rotation gives the globe's own point that was in front. A turn of
        // 24° takes it to x = -sin 24°, about -0.41; the range admits roughly 17° to 30°.
        Assert.InRange(Vector3.Transform(front, globe.LocalRotation).X, -0.5f, -0.3f);
    }
}
