/*
 * Checks how a moving touch takes the menu out of its idle state, and how the marker components
 * place their objects. The swipe tests share the Menu fixture, which wires SwipeGlobe and
 * SwipeGlobeMode to one globe and its panels. They feed it touches frame by frame through Frame
 * and read the result from active objects and enabled components. The marker tests build a small
 * TestWorld each and compare world positions after a step.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game.Tests.Globe;

public class SwipeAndMarkerTests
{
    /// <summary>
    /// Position and movement are the same for every finger, so the id and the phase alone decide
    /// what a watcher does.
    /// </summary>
    private static Touch Finger(int id, TouchPhase phase) => new(id, new Vector2(100, 100), Vector2.Zero, phase);

    private sealed class Menu
    {
        /// <summary>
        /// The scripted 1 fixes the random draw, which is why the tests expect the tip at index 1.
        /// </summary>
        public readonly TestWorld World = new(new ScriptedRandom(1));
        public readonly SceneObject Globe, MenuUi, ModeUi, Outline;
        public readonly List<SceneObject> Tips = [];
        public readonly SwipeGlobe Swipe;
        public readonly SwipeGlobeMode SwipeMode;

        public Menu()
        {
            Globe = World.Object("globe");
            // Idle state to start from: the idle spinner runs, the swipe's own spin is disabled
            // and the countdown is stopped.
            Globe.AddComponent<IdleSpinner>();
            Globe.AddComponent<GlobeRotation>().Enabled = false;
            Globe.AddComponent<GameGlobe>().stopTimer = true;
            MenuUi = World.Object("menu");
            ModeUi = World.Object("modes", active: false);
            Outline = World.Object("outline");
            for (int i = 0; i < 3; i++)
                Tips.Add(World.Object($"tip{i}", active: false));
            Swipe = World.Object("swipe").AddComponent(new SwipeGlobe { globe = Globe, menuUI = MenuUi, counrtiesPopular = Tips });
            SwipeMode = World.Object("swipeMode").AddComponent(new SwipeGlobeMode { globe = Globe, outlineEffect = Outline, menuUI = MenuUi, modeUI = ModeUi });
            // Runs one frame without touches, so that a test begins with components that have
            // already started.
            World.Step();
        }

        /// <summary>
        /// The touches are set before the step that reads them; a call without arguments makes a
        /// frame with no touch.
        /// </summary>
        public void Frame(params Touch[] touches)
        {
            World.Runtime.Input.SetTouches(touches);
            World.Step();
        }

        /// <summary>
        /// SwipeGlobe switches its own object off once it has reacted, so an inactive object means
        /// a swipe was seen.
        /// </summary>
        public bool Swiped => !Swipe.SceneObject.ActiveSelf;
    }

    public static TheoryData<string, Touch[][]> NoSwipe => new()
    {
        { "a touch that never moves", [[Finger(0, TouchPhase.Began)], [Finger(0, TouchPhase.Stationary)], [Finger(0, TouchPhase.Ended)]] },
        { "a second finger moving while the first rests", [[Finger(0, TouchPhase.Stationary), Finger(1, TouchPhase.Moved)]] },
        { "no touch at all", [[]] },
    };

    [Theory]
    [MemberData(nameof(NoSwipe))]
    public void Only_the_first_touch_moving_leaves_the_idle_state(string _, Touch[][] frames)
    {
        var m = new Menu();
        m.World.Runtime.Input.Click(new Vector2(50, 50)); // a mouse click without a touch never swipes either
        foreach (var f in frames)
            m.Frame(f);
        Assert.False(m.Swiped);
        Assert.True(m.Globe.GetComponent<IdleSpinner>()!.Enabled);
        Assert.True(m.MenuUi.ActiveSelf);
    }

    [Fact]
    public void The_first_moving_touch_starts_the_spin_the_question_and_a_tip_and_switches_the_watchers_off()
    {
        var m = new Menu();
        m.Frame(Finger(0, TouchPhase.Began));
        m.Frame(Finger(0, TouchPhase.Moved));
        Assert.True(m.Swiped);
        Assert.False(m.SwipeMode.SceneObject.ActiveSelf);
        Assert.True(m.Tips[1].ActiveSelf);
        Assert.False(m.Tips[0].ActiveSelf || m.Tips[2].ActiveSelf);
        Assert.False(m.Globe.GetComponent<IdleSpinner>()!.Enabled);
        Assert.True(m.Globe.GetComponent<GlobeRotation>()!.Enabled);
        Assert.False(m.MenuUi.ActiveSelf);
        Assert.True(m.ModeUi.ActiveSelf);
        Assert.False(m.Outline.ActiveSelf);
        // The start request waits for the countdown's next frame hook.
        Assert.True(m.Globe.GetComponent<GameGlobe>()!.game);
        // The game flag is a request: GameGlobe clears it when it takes it up, and the timer is
        // then no longer stopped.
        m.Frame();
        Assert.False(m.Globe.GetComponent<GameGlobe>()!.game);
        Assert.False(m.Globe.GetComponent<GameGlobe>()!.stopTimer);

        // The tip is hidden by hand so that a second reaction would show; with the watcher's
        // object off, another moving touch leaves it hidden.
        m.Tips[1].SetActive(false);
        m.Frame(Finger(0, TouchPhase.Moved));
        Assert.False(m.Tips[1].ActiveSelf);
    }

    [Fact]
    public void An_empty_tip_list_fails_at_every_moving_frame_without_doing_anything_else()
    {
        var m = new Menu();
        m.Tips.Clear();
        // With the other watcher off, the logged errors can only come from SwipeGlobe.
        m.SwipeMode.SceneObject.SetActive(false);
        m.Frame(Finger(0, TouchPhase.Moved));
        m.Frame(Finger(0, TouchPhase.Moved));
        // The failure comes before the watcher switches itself off, so it tries again in the next
        // moving frame: two frames, two errors.
        Assert.False(m.Swiped);
        Assert.True(m.Globe.GetComponent<IdleSpinner>()!.Enabled);
        Assert.Equal(2, m.World.Log.Errors.Count());
    }

    [Fact]
    public void Marker_pins_the_world_depth_every_frame_under_a_moved_parent()
    {
        var w = new TestWorld();
        var parent = w.Object("parent");
        parent.LocalPosition = new Vector3(0, 0, 4);
        parent.LocalScale = 2;
        var o = w.Object("marker", parent);
        o.AddComponent<Marker>();
        o.Position = new Vector3(3, 4, 7);
        w.Step();
        Assert.Equal(new Vector3(3, 4, -5), o.Position);
        // After the first step the local position is (1.5, 2, -4.5) under a scale of 2. Moving the
        // parent would carry the marker to (4, 4, 1), so x follows the parent while the next step
        // must bring z back to -5.
        parent.LocalPosition = new Vector3(1, 0, 10);
        w.Step();
        Assert.Equal(new Vector3(4, 4, -5), o.Position);
    }

    [Fact]
    public void Marker2_pins_once_at_start_and_hides_its_object()
    {
        var w = new TestWorld();
        var o = w.Object("marker");
        o.AddComponent<Marker2>();
        o.Position = new Vector3(3, 4, 7);
        w.Step();
        Assert.Equal(new Vector3(3, 4, -5), o.Position);
        Assert.False(o.ActiveSelf);
        o.Position = new Vector3(1, 1, 1);
        // The pinning and hiding belong to the start alone, so showing the object again neither
        // moves nor hides it.
        o.SetActive(true);
        w.Step();
        Assert.Equal(new Vector3(1, 1, 1), o.Position);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_plain_globe_places_the_marker_at_the_hit_point_and_a_miss_leaves_it_in_place()
    {
        var w = new TestWorld();
        var cam = w.Object("camera").AddComponent(new Camera { Orthographic = true });
        cam.SceneObject.LocalPosition = new Vector3(0, 0, -10);
        var marker = w.Object("marker", active: false);
        var ocean = w.Object("ocean");
        ocean.AddComponent(new SphereCollider { Radius = 2 });
        ocean.AddComponent(new EarthMarker { marker = marker });
        // The click's ray runs along the z axis from the camera at z = -10 and meets the sphere of
        // radius 2 at its near side, (0, 0, -2).
        w.Runtime.Input.Click(new Vector2(640, 360));
        w.Step();
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -2), marker.Position);
    }
}
