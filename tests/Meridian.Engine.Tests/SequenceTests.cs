/*
 * Pins down how a sequence moves on with the runtime's clock, what ends it, and when a scene
 * change takes hold. Setup builds a world and runs one frame, so its sequences start at 1/64 s;
 * Timetable is the usual sequence under test and notes the time of each step in a journal that the
 * tests compare. Time passes only through Step and Run, which makes the expected times exact. The
 * scene tests build their own runtime from a registry instead.
 */
using Meridian.Engine;

namespace Meridian.Engine.Tests;

public class SequenceTests
{
    private sealed class Host : Component;

    private static (Runtime runtime, Host host, List<string> journal) Setup()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var host = scene.CreateObject("host").AddComponent<Host>();
        runtime.Step(Fixture.Frame);
        return (runtime, host, []);
    }

    /// <summary>
    /// The code before the first yield runs on the first advance, so n waits give n + 1 entries,
    /// and the entry count tells how far a sequence got.
    /// </summary>
    private static IEnumerator<Wait> Timetable(List<string> journal, Runtime runtime, params float[] waits)
    {
        journal.Add($"step0@{runtime.Time.Now}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return Wait.Seconds(waits[i]);
            journal.Add($"step{i + 1}@{runtime.Time.Now}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call()
    {
        var (runtime, host, journal) = Setup();
        host.StartSequence(Timetable(journal, runtime, 1f));
        Assert.Equal(["step0@0.015625"], journal);
    }

    [Fact]
    public void A_wait_resumes_in_the_first_frame_at_or_after_its_due_time_and_chained_waits_keep_the_timetable()
    {
        var (runtime, host, journal) = Setup();
        // Started at 1/64 s: due at 1.9 + 1/64, 3.0 + 1/64, 4.1 + 1/64.
        host.StartSequence(Timetable(journal, runtime, 1.9f, 1.1f, 1.1f));
        runtime.Run(5f);
        // Frames fall on multiples of 1/64 s: 1.915625 lies between frames 122 and 123, so step1
        // runs at 123/64 = 1.921875. The next wait counts from the due time, not from that late
        // frame: 3.015625 is exactly 193/64, while 1.921875 + 1.1 would slip to 194/64 = 3.03125.
        Assert.Equal(["step0@0.015625", "step1@1.921875", "step2@3.015625", "step3@4.125"], journal);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences_but_disabling_the_component_does_not()
    {
        var (runtime, host, journal) = Setup();
        var seq = host.StartSequence(Timetable(journal, runtime, 0.25f, 0.25f));
        host.Enabled = false;
        runtime.Run(0.25f);
        Assert.Equal(2, journal.Count);

        host.SceneObject.SetActive(false);
        Assert.True(seq.Done);
        // Ending is final: step2 would fall due within the next second, yet the count stays at 2
        // once the object is active again.
        host.SceneObject.SetActive(true);
        runtime.Run(1f);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void Deactivating_a_parent_ends_the_sequences_of_its_children()
    {
        var (runtime, scene, _) = Fixture.NewRuntime();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent).AddComponent<Host>();
        var seq = child.StartSequence(Timetable([], runtime, 1f));
        parent.SetActive(false);
        Assert.True(seq.Done);
        Assert.False(child.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Two_starts_run_side_by_side()
    {
        var (runtime, host, journal) = Setup();
        var a = new List<string>();
        var b = new List<string>();
        host.StartSequence(Timetable(a, runtime, 0.5f, 0.5f));
        runtime.Run(0.25f);
        host.StartSequence(Timetable(b, runtime, 0.5f, 0.5f));
        runtime.Run(2f);
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);
        // The lists differ because the second start came 0.25 s later, which shifts its times.
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_throwing_step_ends_only_its_sequence()
    {
        var (runtime, host, journal) = Setup();
        IEnumerator<Wait> Throws()
        {
            yield return Wait.Seconds(0.1f);
            throw new IndexOutOfRangeException();
        }
        // Both first waits fall due in the same frame, at 0.125 s, so the exception strikes just
        // when the other sequence must go on.
        var bad = host.StartSequence(Throws());
        var good = host.StartSequence(Timetable(journal, runtime, 0.1f, 0.1f));
        runtime.Run(0.5f);
        Assert.True(bad.Done);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void A_scene_load_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var registry = new SceneRegistry()
            .Register("A", s => s.CreateObject("a").AddComponent(new Probe { Journal = journal, Tag = "a" }))
            .Register("B", s => s.CreateObject("b").AddComponent(new Probe { Journal = journal, Tag = "b" }));
        var runtime = new Runtime(new RuntimeOptions { Scenes = registry });
        runtime.LoadSceneNow("A");
        var a = runtime.Scene.Find("a")!.GetComponent<Probe>()!;
        a.OnFrameDo = () => runtime.LoadScene("B");
        runtime.Step(0.01f);
        Assert.Equal("B", runtime.Scene.Name);
        // No entry of b yet: B is in place when Step returns, but its object starts in the next
        // frame.
        Assert.Equal(["a.start", "a.frame"], journal);
        runtime.Step(0.01f);
        Assert.Equal(["a.start", "a.frame", "b.start", "b.frame"], journal.Where(j => !j.EndsWith("fixed")));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_the_scene_keeps_running()
    {
        var runtime = new Runtime(new RuntimeOptions { Scenes = new SceneRegistry().Register("A", _ => { }) });
        runtime.LoadSceneNow("A");
        runtime.LoadScene("Nowhere");
        runtime.Step(0.01f);
        Assert.Equal("A", runtime.Scene.Name);
        // The cast holds only while a runtime given no log of its own uses a ListLog.
        Assert.Contains(((ListLog)runtime.Log).Errors, e => e.Contains("\"Nowhere\""));
    }
}
