/*
 * Exercises the camera's projection and the interface layer without a window, on a runtime made by
 * Fixture. Layout tests build UiRect components and ask runtime.Ui for the resulting screen
 * rectangle. Input tests set fields on runtime.Input, call Step to let the runtime handle them,
 * and then read a journal that the callbacks write to. Input therefore has to be set before the
 * Step that should see it, and the journal is cleared where earlier entries would blur the result.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class CameraAndUiTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_world_point_and_its_screen_point_lie_on_the_same_ray(bool orthographic)
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var cam = Fixture.AddCamera(scene);
        cam.Orthographic = orthographic;
        var world = new Vector3(-1.2f, 0.7f, -0.5f);
        var screen = cam.WorldToScreenPoint(world, out bool inFront);
        Assert.True(inFront);
        var ray = cam.ScreenPointToRay(screen);
        // Projects the point onto the ray to find the nearest place on it. The dot product is a
        // distance along the ray only while Direction has unit length.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-4f);
    }

    [Fact]
    public void East_of_the_camera_axis_is_the_right_of_the_screen_for_a_camera_on_minus_z()
    {
        var (_, scene, _) = Fixture.NewRuntime();
        var cam = Fixture.AddCamera(scene);
        // The middle of the 1280x720 screen is (640, 360). World X runs towards the left of the
        // screen here, so -1 lands on the right, and screen Y grows downwards, so a higher point
        // has a smaller Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(-1, 0, 0)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < 360);
    }

    [Theory]
    [InlineData(1280, 720, Anchor.TopLeft, 10, 10, 10, 10)]
    [InlineData(1280, 720, Anchor.BottomRight, -10, -10, 1270 - 100, 710 - 40)]
    [InlineData(2560, 1440, Anchor.Center, 0, 0, 1280 - 100, 720 - 40)]
    [InlineData(2560, 720, Anchor.Top, 0, 20, 1280 - 50, 20)]
    public void Rectangles_anchor_to_the_window_and_scale_with_it(int w, int h, Anchor anchor, float ox, float oy, float x, float y)
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        // Offsets and sizes are in reference pixels of a 1280x720 layout, scaled by the smaller
        // ratio. At 2560x1440 the 100x40 box doubles, so half of it is 100 by 40; at 2560x720 the
        // scale stays 1 and half the width is 50.
        runtime.Screen.Size = new Vector2(w, h);
        var rect = scene.CreateObject("r").AddComponent(new UiRect { Anchor = anchor, Offset = new(ox, oy), Size = new(100, 40) });
        var r = runtime.Ui.RectOf(rect);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
    }

    [Fact]
    public void A_child_rectangle_anchors_inside_its_parent()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var window = scene.CreateObject("window");
        window.AddComponent(new UiRect { Anchor = Anchor.Center, Size = new(400, 300) });
        var button = scene.CreateObject("button", window);
        var rect = button.AddComponent(new UiRect { Anchor = Anchor.Bottom, Offset = new(0, -20), Size = new(200, 50) });
        var r = runtime.Ui.RectOf(rect);
        // The centred 400x300 parent spans (440, 210) to (840, 510). The child's bottom edge is 20
        // above 510 and its height is 50, so Y is 440; X is 640 less half of 200.
        Assert.Equal(new ScreenRect(540, 510 - 20 - 50, 200, 50), r);
    }

    /// <summary>
    /// Sets a button in front of a ball that is larger than it on screen, both writing to one
    /// journal, so a test can tell which of them took the input.
    /// </summary>
    private static (Runtime runtime, Button button, List<string> journal) ButtonOverBall()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Fixture.AddCamera(scene);
        var ball = scene.CreateObject("ball");
        ball.AddComponent(new SphereCollider { Radius = 4 });
        ball.AddComponent(new Probe { Journal = journal, Tag = "ball" });
        var b = scene.CreateObject("button");
        b.AddComponent(new UiRect { Anchor = Anchor.Center, Size = new(200, 60) });
        var button = b.AddComponent(new Button { OnClick = () => journal.Add("click") });
        // The first step gets the start hooks over with; clearing afterwards leaves the tests only
        // what their own input causes.
        runtime.Step(0.01f);
        journal.Clear();
        return (runtime, button, journal);
    }

    [Fact]
    public void A_click_on_a_button_calls_its_operation_and_never_taps_what_is_behind_it()
    {
        var (runtime, _, journal) = ButtonOverBall();
        runtime.Input.Click(new Vector2(640, 360));
        runtime.Step(0.01f);
        Assert.Contains("click", journal);
        Assert.DoesNotContain("ball.tap", journal);

        journal.Clear();
        // The button covers Y 330 to 390, so this point misses it but still hits the ball. That
        // shows the ball can be tapped, and that the button is what held the first tap back.
        runtime.Input.Click(new Vector2(640, 200));
        runtime.Step(0.01f);
        // The probe also journals each frame and fixed step, which say nothing about the tap.
        Assert.Equal(["ball.tap"], journal.Where(j => !j.EndsWith("frame") && !j.EndsWith("fixed")));
    }

    [Fact]
    public void A_press_on_a_button_released_elsewhere_clicks_nothing()
    {
        var (runtime, button, journal) = ButtonOverBall();
        // Press and release are set by hand, as they must fall in separate frames and at different
        // places.
        runtime.Input.PointerPosition = new Vector2(640, 360);
        runtime.Input.PointerWentDown = true;
        runtime.Input.PointerDown = true;
        runtime.Step(0.01f);
        Assert.True(button.Pressed);

        runtime.Input.PointerPosition = new Vector2(640, 100);
        runtime.Input.PointerWentUp = true;
        runtime.Input.PointerDown = false;
        // Even when the host reports the gesture as a tap, a press that began on the button must
        // not reach the ball.
        runtime.Input.Tap = true;
        runtime.Step(0.01f);
        Assert.False(button.Pressed);
        Assert.DoesNotContain("click", journal);
        Assert.DoesNotContain("ball.tap", journal);
    }

    [Fact]
    public void A_hidden_button_takes_no_click()
    {
        var (runtime, button, journal) = ButtonOverBall();
        button.SceneObject.SetActive(false);
        runtime.Input.Click(new Vector2(640, 360));
        runtime.Step(0.01f);
        Assert.DoesNotContain("click", journal);
        // A hidden button must not block the pointer either, so the ball behind it gets the tap.
        Assert.Contains("ball.tap", journal);
    }

    [Fact]
    public void A_buttons_key_presses_the_topmost_shown_one_and_a_press_of_the_pointer_takes_the_focus_away()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Button Add(string name, bool shown = true, bool interactable = true)
        {
            var o = scene.CreateObject(name);
            o.AddComponent(new UiRect { Anchor = Anchor.Center, Size = new(100, 40) });
            var b = o.AddComponent(new Button { OnClick = () => journal.Add(name), Shortcut = Key.Of('n'), Interactable = interactable });
            o.SetActive(shown);
            return b;
        }
        // All four share one place and one key. Later ones lie on top, but the hidden and the
        // disabled are passed over, which leaves "above" as the topmost candidate.
        Add("below");
        Add("above");
        Add("hidden", shown: false);
        Add("disabled", interactable: false);
        var sounds = (RecordingSounds)runtime.Sounds;

        // The shortcut was made from 'n' and is pressed as 'N': letter case makes no difference to
        // a key.
        runtime.Input.PressKey(Key.Of('N'));
        runtime.Step(0.01f);
        Assert.Equal(["above"], journal);
        Assert.Equal([SoundCue.Click], sounds.Cues);

        // Tab skips the hidden and the disabled button and goes round; Enter presses the focused one.
        foreach (var expected in new[] { "below", "above", "below" })
        {
            runtime.Input.PressKey(Key.Tab);
            runtime.Step(0.01f);
            Assert.Equal(expected, runtime.Ui.Focused?.SceneObject.Name);
        }
        runtime.Input.PressKey(Key.Enter);
        runtime.Step(0.01f);
        Assert.Equal(["above", "below"], journal);

        runtime.Input.PointerWentDown = true;
        runtime.Step(0.01f);
        Assert.Null(runtime.Ui.Focused);
        // Focus is held in two places, on the interface and as a flag on each button, and both
        // must be cleared.
        Assert.DoesNotContain(scene.FindAll<Button>(), b => b.Focused);
    }

    [Fact]
    public void A_shown_text_field_takes_the_typed_characters_and_the_keys_and_a_modal_panel_over_it_takes_them_back()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        var o = scene.CreateObject("next");
        o.AddComponent(new UiRect { Anchor = Anchor.Center, Size = new(100, 40) });
        o.AddComponent(new Button { OnClick = () => journal.Add("next"), Shortcut = Key.Of('N') });
        var f = scene.CreateObject("field");
        f.AddComponent(new UiRect { Anchor = Anchor.Top, Size = new(300, 40) });
        var field = f.AddComponent(new TextField { MaxLength = 6 });
        field.OnChanged = () => journal.Add("changed " + field.Text);
        field.OnSubmit = () => journal.Add("submit " + field.Text);
        field.OnTab = () => field.Text = "Niger";

        // N is a letter to the field, not the button's key; - is a letter, not a zoom step; Tab and Enter are the field's.
        void Frame(string typed, params Key[] keys)
        {
            foreach (var key in keys)
                runtime.Input.PressKey(key);
            runtime.Input.TypedText = typed;
            // Plays the host, which reports '-' as a zoom step as well as a typed character; the
            // field has to reset the step to zero.
            runtime.Input.ZoomKeySteps = typed.Contains('-') ? -1 : 0;
            runtime.Step(0.01f);
        }
        Frame("Ni-", Key.Of('N'), Key.Of('I'));
        Assert.Equal(0, runtime.Input.ZoomKeySteps);
        Frame("", Key.Backspace);
        Frame("", Key.Tab);
        Frame("gériaXYZ", Key.Enter);
        // Backspace leaves "Ni"; Tab sets "Niger" from code, which raises no change. Of the next
        // typed text only "g" fits within six characters, and Enter submits after that text is
        // taken in.
        Assert.Equal(["changed Ni-", "changed Ni", "changed Nigerg", "submit Nigerg"], journal); // cut at six characters
        Assert.Null(runtime.Ui.Focused);
        Assert.Same(field, runtime.Ui.KeyboardField());

        // A modal panel over it has the keys; hidden, the field gives them back to the button.
        var modal = scene.CreateObject("dialog");
        modal.AddComponent(new UiRect { Anchor = Anchor.Stretch });
        modal.AddComponent(new Panel { Modal = true });
        // The field is still shown, yet it loses the keyboard while a modal panel lies over it.
        Assert.Null(runtime.Ui.KeyboardField());
        modal.SetActive(false);
        f.SetActive(false);
        Frame("n", Key.Of('N'));
        Assert.Equal("next", journal[^1]);
    }
}
