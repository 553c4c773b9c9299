/*
 * Pins down how InputMapper turns raw pointer, wheel and key samples into the engine's input:
 * taps, touches, zoom and turning. The mapper remembers the press from one call to the next, so a
 * test keeps one mapper and feeds it frames in order. Most tests read the filled InputState
 * directly; the burst test calls ReadButton alone, and the last test runs the engine behind the
 * mapper to see who gets the click.
 */
using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Input;

public class InputMapperTests
{
    /// <summary>
    /// Nothing lies under the pointer, so a press always belongs to the scene.
    /// </summary>
    private static readonly Func<Vector2, bool> NoInterface = _ => false;

    /// <summary>Presses at the first point, moves through the rest while held, releases at the last; the frames' input in order.</summary>
    private static List<InputState> Press(InputMapper mapper, Func<Vector2, bool> overUi, params Vector2[] path)
    {
        var frames = new List<InputState>();
        for (int i = 0; i < path.Length; i++)
        {
            // A new state for each frame keeps the earlier results readable; what carries over
            // between frames is held by the mapper.
            var state = new InputState();
            // The button is up at the last point only, so a path needs at least two points to hold
            // a press.
            mapper.Map(new RawInput(path[i], ButtonDown: i < path.Length - 1), state, overUi);
            frames.Add(state);
        }
        return frames;
    }

    /// <summary>
    /// Pairs up flat numbers, since attributes can't hold vectors: 10, 10, 30, 15 becomes (10, 10)
    /// and (30, 15). An odd number at the end is dropped.
    /// </summary>
    private static Vector2[] Path(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();

    /// <summary>
    /// The tremor ends about 5.7 px from its start and still taps, while 7 px does not. In the last
    /// case start and end are the same, so the farthest point must count, not the distance at
    /// release.
    /// </summary>
    [Theory]
    [InlineData(true, new float[] { 100, 100, 100, 100 })]                          // press and release in place
    [InlineData(true, new float[] { 100, 100, 103, 102, 104, 104 })]                // a tremor within the slop
    [InlineData(false, new float[] { 100, 100, 104, 100, 107, 100 })]               // released 7 px away
    [InlineData(false, new float[] { 100, 100, 140, 100, 100, 100 })]               // dragged away and back: still a drag
    public void A_click_taps_and_a_drag_never_does(bool tap, float[] xy)
    {
        var frames = Press(new InputMapper(), NoInterface, Path(xy));

        Assert.Equal(tap, frames[^1].Tap);
        // The tap belongs to the release frame; while the button is held it can't be known yet
        // whether a drag will follow.
        Assert.All(frames.SkipLast(1), f => Assert.False(f.Tap));
        Assert.Equal(Path(xy)[^1], frames[^1].PointerPosition);
    }

    [Fact]
    public void The_held_button_is_touch_zero_through_its_phases()
    {
        var mapper = new InputMapper();
        // The steps between the points are (0, 0), (20, 5), (0, 0) and (1, 0). The last comes with
        // the release, so an ended touch must still report its movement.
        var frames = Press(mapper, NoInterface, Path(10, 10, 10, 10, 30, 15, 30, 15, 31, 15));
        var phases = frames.Select(f => f.GetTouch(0).Phase).ToArray();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], phases);
        Assert.Equal(new Vector2(20, 5), frames[2].GetTouch(0).DeltaPosition);
        Assert.Equal(new Vector2(1, 0), frames[4].GetTouch(0).DeltaPosition);
        Assert.All(frames, f => Assert.Equal(InputMapper.FingerId, f.GetTouch(0).FingerId));
        Assert.True(frames[0].PointerWentDown && frames[4].PointerWentUp);

        var after = new InputState();
        mapper.Map(new RawInput(new Vector2(31, 15), false), after, NoInterface);
        Assert.Equal(0, after.TouchCount);
        Assert.False(after.Tap || after.PointerWentUp);
    }

    [Fact]
    public void A_press_that_begins_on_the_interface_is_no_touch_and_no_tap_even_when_it_moves_off()
    {
        var button = new ScreenRect(0, 0, 50, 50);
        // The second point is already outside the 50 px rectangle, so only where the press began
        // can keep the touch away from the scene.
        var frames = Press(new InputMapper(), p => button.Contains(p), Path(20, 20, 80, 80, 120, 120, 120, 120));

        Assert.All(frames, f => Assert.Equal(0, f.TouchCount));
        Assert.All(frames, f => Assert.False(f.Tap));
        // The interface still sees the press and the release, to press and click its buttons.
        Assert.True(frames[0].PointerWentDown);
        Assert.True(frames[^1].PointerWentUp);
    }

    [Fact]
    public void A_cancelled_press_ends_its_touch_as_cancelled_without_a_tap_or_a_release()
    {
        var mapper = new InputMapper();
        var input = new InputState();
        mapper.Map(new RawInput(new Vector2(5, 5), true), input, NoInterface);
        mapper.CancelPress();
        // The cancel shows in the next mapped frame. The button is up by then, yet this must not
        // pass for a release, which could click something.
        mapper.Map(new RawInput(new Vector2(5, 5), false), input, NoInterface);

        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).Phase);
        Assert.False(input.Tap);
        Assert.False(input.PointerWentUp);
    }

    /// <summary>
    /// The first five values are the raw input, the last five what is expected. In the fourth row a
    /// key held without a new press gives held -1 but no step, and the wheel's 1 is not mixed with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0, 0f, 0f, 2f, 0, 0, 0f, 0f)]
    [InlineData(0f, 1f, 1, 0f, 0f, 0f, 1, 1, 0f, 0f)]        // + pressed in this frame and held: one step, and held
    [InlineData(0f, 0f, -1, 0f, 0f, 0f, -1, 0, 0f, 0f)]      // - pressed and released within the frame: still one step
    [InlineData(1f, -1f, 0, 1f, -1f, 1f, 0, -1, 1f, -1f)]
    [InlineData(0f, 0f, 0, 3f, -2f, 0f, 0, 0, 1f, -1f)]      // arrows are clamped to [-1, 1]
    public void The_wheel_and_key_presses_are_zoom_steps_and_held_keys_stay_held(
        float wheel, float heldKeys, int presses, float ax, float ay, float zoom, int steps, int held, float tx, float ty)
    {
        var input = new InputState();
        new InputMapper().Map(new RawInput(Vector2.Zero, false, wheel, heldKeys, new Vector2(ax, ay), presses), input, NoInterface);

        Assert.Equal(zoom, input.Zoom, 4);
        Assert.Equal(steps, input.ZoomKeySteps);
        Assert.Equal(held, input.ZoomKeyHeld);
        Assert.Equal(new Vector2(tx, ty), input.Turn);
    }

    /// <summary>
    /// In the third case the second frame gets a release and a press but reports just the release;
    /// the press comes out in the third frame, which has no events of its own. A whole click within
    /// one frame has WentDown and WentUp both true and Down false.
    /// </summary>
    public static TheoryData<string, bool[][], bool[], (bool Down, bool WentDown, bool WentUp)[]> Bursts => new()
    {
        // name, each frame's events (true a press), the button as polled at each frame, what each frame makes of it
        { "a press and release between two frames is a click", [[true, false]], [false], [(false, true, true)] },
        { "a slow click", [[true], [], [false]], [true, true, false], [(true, true, false), (true, false, false), (false, false, true)] },
        { "a release and a new press: the press waits a frame", [[true], [false, true], []], [true, true, true],
            [(true, true, false), (false, false, true), (true, true, false)] },
        { "a double click in one frame: two clicks, one a frame", [[true, false, true, false], []], [false, false],
            [(false, true, true), (false, true, true)] },
        { "no events reported: the polled state stands in", [[], [], []], [true, true, false],
            [(true, true, false), (true, false, false), (false, false, true)] },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void No_press_or_release_is_lost_and_each_frame_takes_at_most_one_click(string _, bool[][] events, bool[] polled,
        (bool Down, bool WentDown, bool WentUp)[] expected)
    {
        var mapper = new InputMapper();
        for (int i = 0; i < events.Length; i++)
        {
            // Folds the events in the order they came; a release then a press is not the same as a
            // press then a release.
            var burst = events[i].Aggregate(ButtonEvents.None, (e, press) => e.With(press));
            var frame = mapper.ReadButton(new RawInput(new Vector2(10, 10), polled[i], Buttons: burst));
            Assert.Equal(expected[i], (frame.Down, frame.WentDown, frame.WentUp));
        }
    }

    /// <summary>The mapper in front of the real engine: a button over the middle of a ball that counts its taps.</summary>
    private sealed class Counter : Component
    {
        public int Taps;

        protected override void OnTap() => Taps++;
    }

    [Fact]
    public void Through_the_engine_a_click_on_a_button_over_the_globe_clicks_it_and_never_taps_the_globe()
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions { Clock = clock });
        var scene = runtime.NewScene();
        var counter = BallScene.Build(scene).AddComponent(new Counter());
        int clicks = 0;
        var b = scene.CreateObject("Button");
        // With its middle at (640, 360), the button covers x 560 to 720 and y 330 to 390.
        b.AddComponent(new UiRect { Anchor = Anchor.Center, Size = new(160, 60) });
        b.AddComponent(new Button { OnClick = () => clicks++ });

        var mapper = new InputMapper();
        void Frames(params Vector2[] path)
        {
            for (int i = 0; i < path.Length; i++)
            {
                mapper.Map(new RawInput(path[i], i < path.Length - 1), runtime.Input, p => runtime.Ui.HitTest(p) != null);
                clock.Advance(1.0 / 64);
                runtime.Frame();
            }
        }

        Frames(new(640, 360), new(640, 360));            // on the button
        // Begun on the button and released off it, this press counts for neither: the click total
        // stays at 1 from the path before.
        Frames(new(600, 350), new(700, 250), new(700, 250)); // from the button onto the globe
        Assert.Equal(1, clicks);
        Assert.Equal(0, counter.Taps);

        // The move of about 1.4 px is within the slop, so it still taps; this also proves that the
        // ball can be tapped at all.
        Frames(new(640, 200), new(641, 201));            // on the globe above the button
        Assert.Equal(1, counter.Taps);
        Assert.Equal(1, clicks);
    }
}
