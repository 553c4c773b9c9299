using Meridian.Engine;

namespace Meridian.Game.Tests;

/// <summary>A runtime on a manual clock with an empty scene, stepped in 1/64 s frames so that waits land exactly.</summary>
internal sealed class TestWorld
{
    public const float Frame = 1f / 64f;

    public TestWorld(IRandomSource? random = null, KeyValueStore? store = null)
    {
        Analytics = new RecordingAnalytics();
        Log = new ListLog();
        Store = store ?? new MemoryKeyValueStore();
        Runtime = new Runtime(new RuntimeOptions
        {
            Analytics = Analytics,
            Log = Log,
            Store = Store,
            Random = random ?? new SeededRandom(7),
            Texts = GameTexts.English,
        });
        Scene = Runtime.NewScene();
    }

    public Runtime Runtime { get; }
    public Scene Scene { get; }
    public RecordingAnalytics Analytics { get; }
    public ListLog Log { get; }
    public KeyValueStore Store { get; }

    public double Now => Runtime.Time.Now;

    public SceneObject Object(string name, SceneObject? parent = null, bool active = true)
    {
        var o = Scene.CreateObject(name, parent);
        o.SetActive(active);
        return o;
    }

    public TextLabel Label(string name, string text = "", SceneObject? parent = null)
    {
        var label = Object(name, parent).AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    public void Step(float seconds = Frame) => Runtime.Step(seconds);

    /// <summary>Runs frames of 1/64 s for the given time.</summary>
    public void Run(float seconds) => Runtime.Run(seconds, Frame);

    /// <summary>Runs on past the start of a question that has just opened, until the globe takes clicks.</summary>
    public void UntilClickable() => Run(Waits.Clickable);

    /// <summary>Runs on past the wait from a judged tap to its result window.</summary>
    public void UntilResult() => Run(Waits.Result);

    /// <summary>The game time of the first frame, counted from a frame's start, at or after <paramref name="seconds"/> (as a sequence's wait is seen).</summary>
    public static double FirstFrameAt(double seconds) => Math.Ceiling(seconds / Frame - 1e-6) * Frame;

    /// <summary>Runs frames until the predicate holds (at most <paramref name="limit"/> seconds); returns the game time then.</summary>
    public double RunUntil(Func<bool> done, float limit = 60f)
    {
        int frames = (int)(limit / Frame);
        for (int i = 0; i < frames && !done(); i++)
            Step();
        Assert.True(done(), $"not reached within {limit} s");
        return Now;
    }
}

/// <summary>The tests' waits, built on the rules: each runs a little past the moment it is named after.</summary>
internal static class Waits
{
    /// <summary>From a question's start to a little after the globe takes clicks.</summary>
    public static readonly float Clickable = (float)(Rules.Start.TakesClicksAt + 0.1);

    /// <summary>From a judged tap to a little after its window opens.</summary>
    public static readonly float Result = (float)(Rules.ResultDelay + 0.1);

    /// <summary>From a question's start to the question panels, shown at once.</summary>
    public static readonly float Panels = (float)(Rules.Start.PanelsAt + 0.1);

    /// <summary>From a question's start until <paramref name="name"/> has been typed whole.</summary>
    public static float Typed(string name) => (float)(Rules.Start.NameAt + (name.Length + 1) * Rules.LetterSeconds);

    /// <summary>The seconds from <paramref name="now"/> to a second past the time-up of a question opened at <paramref name="openedAt"/>.</summary>
    public static float PastTimeUp(double openedAt, double now) => (float)(openedAt + Rules.QuestionSeconds + 1 - now);

    /// <summary>The seconds from <paramref name="now"/> until a question opened at <paramref name="openedAt"/> has <paramref name="left"/> seconds left.</summary>
    public static float UntilLeft(double openedAt, double now, double left) => (float)(openedAt + Rules.QuestionSeconds - left - now);

    /// <summary>What the countdown shows <paramref name="elapsed"/> seconds into a question.</summary>
    public static string Shown(double elapsed) => ((int)(Rules.QuestionSeconds - elapsed)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
