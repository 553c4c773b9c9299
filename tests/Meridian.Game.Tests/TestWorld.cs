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
