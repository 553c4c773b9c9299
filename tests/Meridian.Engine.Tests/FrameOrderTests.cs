/*
 * Pins down the order of work inside one runtime frame, and how time reaches fixed steps and
 * sequences. Probe components write a tagged entry to a shared journal from each hook, and some
 * run an extra action there, such as enabling another component or throwing. A test builds a
 * scene, advances it with Step, Run or Frame, and compares the journal with the expected order.
 * Entries for fixed steps are filtered out where their number does not matter.
 */
using System.Numerics;
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_starts_fixed_steps_tap_late_starts_frame_hooks_then_sequences()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        Fixture.AddCamera(scene);
        var target = scene.CreateObject("Target");
        target.AddComponent(new SphereCollider { Radius = 1 });
        var late = new Probe { Journal = journal, Tag = "late" };
        // Disabled before it is added, so its start hook stays pending until the tap enables it.
        late.Enabled = false;
        var probe = target.AddComponent(new Probe { Journal = journal, Tag = "a" });
        target.AddComponent(late);
        probe.OnTapDo = () => late.Enabled = true;
        probe.OnStartDo = () => probe.StartSequence(Steps());

        IEnumerator<Wait> Steps()
        {
            journal.Add("seq.0");
            yield return Wait.Seconds(0.02f);
            journal.Add("seq.1");
        }

        runtime.Step(0.03125f);
        // "seq.0" comes right after the start because a sequence runs up to its first wait as soon
        // as it is started. Its 0.02 s wait is not over in this frame, though the frame is longer:
        // the wait counts from this frame's time.
        Assert.Equal(["a.start", "seq.0", "a.fixed", "a.frame"], journal);
        journal.Clear();

        runtime.Input.Click(new Vector2(640, 360));
        runtime.Step(0.03125f);
        // A fixed step is 0.02 s. The first frame used one and carried 0.01125 over; with 0.03125
        // more there is 0.0425, enough for two. A component enabled by the tap still starts and
        // gets its frame hook in this same frame.
        Assert.Equal(["a.fixed", "a.fixed", "a.tap", "late.start", "a.frame", "late.frame", "seq.1"], journal);
    }

    [Fact]
    public void Start_hook_runs_once_before_the_first_frame_hook_and_not_while_disabled()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        var p = scene.CreateObject("o").AddComponent(new Probe { Journal = journal });
        p.Enabled = false;
        runtime.Step(Fixture.Frame);
        // A disabled component gets no hook at all, not even the fixed step.
        Assert.Empty(journal);

        p.Enabled = true;
        runtime.Step(Fixture.Frame);
        runtime.Step(Fixture.Frame);
        Assert.Equal(["p.start", "p.frame", "p.frame"], journal.Where(j => !j.EndsWith("fixed")));
    }

    [Fact]
    public void Component_enabled_by_a_frame_hook_starts_in_the_next_frame()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        var o = scene.CreateObject("o");
        var first = o.AddComponent(new Probe { Journal = journal, Tag = "a" });
        var second = o.AddComponent(new Probe { Journal = journal, Tag = "b" });
        second.Enabled = false;
        // Frame hooks run after the late starts, so a component enabled here has missed its chance
        // for this frame, unlike one enabled by a tap.
        first.OnFrameDo = () => second.Enabled = true;

        runtime.Step(0.01f);
        Assert.Equal(["a.start", "a.frame"], journal);
        journal.Clear();
        runtime.Step(0.01f);
        // Two frames of 0.01 s add up to about one fixed step, so such entries are left out of the
        // comparison.
        Assert.Equal(["b.start", "a.frame", "b.frame"], journal.Where(j => !j.EndsWith("fixed")));
    }

    [Fact]
    public void Frame_hooks_follow_scene_order_depth_first()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        var root = scene.CreateObject("root");
        var other = scene.CreateObject("other");
        // The child is created after "other", and the components are added in yet another order,
        // so only the scene tree can explain the expected sequence.
        var child = scene.CreateObject("child", root);
        other.AddComponent(new Probe { Journal = journal, Tag = "other" });
        child.AddComponent(new Probe { Journal = journal, Tag = "child" });
        root.AddComponent(new Probe { Journal = journal, Tag = "root" });
        runtime.Step(0.01f);
        Assert.Equal(["root.frame", "child.frame", "other.frame"], journal.Where(j => j.EndsWith("frame")));
    }

    [Fact]
    public void The_games_end_runs_the_end_hooks_of_the_components_that_run_once_in_scene_order()
    {
        var (runtime, scene, log) = Fixture.NewRuntime();
        var journal = new List<string>();
        var root = scene.CreateObject("root");
        var child = scene.CreateObject("child", root);
        var hidden = scene.CreateObject("hidden");
        child.AddComponent(new Probe { Journal = journal, Tag = "child" });
        // The root throws in its end hook, yet the child's must still run; the one logged error
        // below comes from here.
        root.AddComponent(new Probe { Journal = journal, Tag = "root", OnGameEndDo = () => throw new InvalidOperationException("boom") });
        root.AddComponent(new Probe { Journal = journal, Tag = "off" }).Enabled = false;
        hidden.AddComponent(new Probe { Journal = journal, Tag = "hidden" });
        runtime.Step(Fixture.Frame);
        hidden.SetActive(false);
        // Added after the only step, so it never started and must get no end hook. The hidden one
        // did start, but is inactive by the time the game ends.
        root.AddComponent(new Probe { Journal = journal, Tag = "unstarted" });
        journal.Clear();

        runtime.EndGame();
        // A second call must neither repeat the hooks nor log the error again.
        runtime.EndGame();

        Assert.Equal(["root.end", "child.end"], journal);
        Assert.True(runtime.Ended);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_other_hooks_of_the_frame_still_run()
    {
        var (runtime, scene, log) = Fixture.NewRuntime();
        var journal = new List<string>();
        var o = scene.CreateObject("o");
        o.AddComponent(new Probe { Journal = journal, Tag = "a", OnFrameDo = () => throw new ArgumentOutOfRangeException("index") });
        o.AddComponent(new Probe { Journal = journal, Tag = "b" });
        runtime.Step(0.01f);
        runtime.Step(0.01f);
        Assert.Equal(2, journal.Count(j => j == "b.frame"));
        // A hook that throws is not switched off: it is called again in the next frame.
        Assert.Equal(2, journal.Count(j => j == "a.frame"));
        Assert.Contains(log.Errors, l => l.Contains("ArgumentOutOfRangeException"));
    }

    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.25f, Runtime.MaxFixedStepsPerFrame)]
    public void Fixed_steps_fit_the_frame_time_up_to_the_cap(float delta, int expected)
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent(new Probe { Journal = journal });
        // At 0.05 s two steps fit and 0.01 s is left over; 0.25 s has room for twelve, so the cap
        // decides.
        runtime.Step(delta);
        Assert.Equal(expected, journal.Count(j => j == "p.fixed"));
    }

    [Fact]
    public void Fixed_steps_accumulate_over_short_frames()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var journal = new List<string>();
        scene.CreateObject("o").AddComponent(new Probe { Journal = journal });
        runtime.Run(1f, Fixture.Frame);
        // The time left from each frame is carried into the next, so one second yields 1 / 0.02 =
        // 50 steps. Dropping the remainder would give fewer.
        Assert.Equal(50, journal.Count(j => j == "p.fixed"));
    }

    [Fact]
    public void Game_time_follows_the_clock_with_long_pauses_cut_short()
    {
        var clock = new ManualClock();
        var runtime = new Runtime(new RuntimeOptions { Clock = clock });
        runtime.NewScene();
        clock.Advance(0.1);
        // Frame takes its delta from the clock, so the clock has to be advanced first.
        runtime.Frame();
        Assert.Equal(0.1f, runtime.Time.DeltaTime, 5);
        clock.Advance(10);
        runtime.Frame();
        Assert.Equal(runtime.MaxFrameDelta, runtime.Time.DeltaTime);
    }

    [Fact]
    public void A_paused_clock_holds_game_time_and_sequences_until_it_resumes()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var clock = (ManualClock)runtime.Clock;
        var journal = new List<string>();
        var p = scene.CreateObject("o").AddComponent(new Probe { Journal = journal });
        p.OnStartDo = () => p.StartSequence(Steps());

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Seconds(0.3f);
            journal.Add("seq.done");
        }

        runtime.Step(0.2f);
        clock.Pause();
        // Pausing and resuming are each called twice to show that a repeated call does not change
        // the outcome.
        clock.Pause();
        runtime.Step(5f);
        Assert.Equal(0.2, runtime.Time.Now, 5);
        Assert.Equal(0f, runtime.Time.DeltaTime);
        Assert.DoesNotContain("seq.done", journal);

        clock.Resume();
        clock.Resume();
        runtime.Step(0.2f);
        Assert.Equal(0.4, runtime.Time.Now, 5);
        // The sequence started in the first frame, at 0.2, so its 0.3 s wait ends at 0.5. Game
        // time is now 0.4, and the next step takes it to 0.6; the five paused seconds count for
        // nothing.
        Assert.DoesNotContain("seq.done", journal);
        runtime.Step(0.2f);
        Assert.Contains("seq.done", journal);
    }
}
