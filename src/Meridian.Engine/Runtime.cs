using System.Numerics;

namespace Meridian.Engine;

/// <summary>Game time as the components see it during one frame.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the runtime started.</summary>
    public double Now { get; internal set; }

    /// <summary>Game seconds elapsed in this frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// Seconds since the runtime started with the clock's pauses included: game time stands still in a pause, this
    /// runs on (what a dialog shown over the paused game waits on). Frames are capped as game time's are.
    /// </summary>
    public double UnpausedNow { get; internal set; }

    /// <summary>Game seconds of one fixed step.</summary>
    public float FixedDeltaTime { get; internal set; }

    /// <summary>Frames run so far; the current frame's number during a frame.</summary>
    public long FrameCount { get; internal set; }
}

/// <summary>The services a runtime is built with. Tests use the defaults: a manual clock and in-memory stores.</summary>
public sealed class RuntimeOptions
{
    public IClock Clock { get; init; } = new ManualClock();
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public AnalyticsReporter Analytics { get; init; } = new RecordingAnalytics();
    public SoundOutput Sounds { get; init; } = new RecordingSounds();
    public KeyValueStore Store { get; init; } = new MemoryKeyValueStore();
    public ILog Log { get; init; } = new ListLog();
    public SceneRegistry Scenes { get; init; } = new();
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>The texts the scenes' labels show; the game gives its own (labels by key read as their keys without them).</summary>
    public TextTable Texts { get; init; } = TextTable.Empty;

    /// <summary>Every judged question of the player; the host keeps it in the progress file.</summary>
    public IAnswerHistory History { get; init; } = new MemoryAnswerHistory();

    /// <summary>The calendar: when an answer was given, and which reviews are due. The host gives the system's.</summary>
    public TimeProvider Calendar { get; init; } = new ManualCalendar();

    /// <summary>Where a copied text goes; the host gives the system's clipboard.</summary>
    public Clipboard Clipboard { get; init; } = new MemoryClipboard();
}

/// <summary>
/// Drives scenes frame by frame. Holds the services (clock, input, randomness, store, analytics, log), the
/// registered scenes and the loaded one. The frame order is documented on <see cref="Component"/>.
/// </summary>
public sealed class Runtime
{
    /// <summary>Seconds of one fixed simulation step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame's time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<TimedSequence> sequences = [];
    private double lastClock, lastElapsed;
    private double fixedAccumulator;
    private IDisposable? writesTogether;
    private string? pendingLoad;
    private Scene scene;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock;
        Random = options.Random;
        Analytics = options.Analytics;
        Sounds = options.Sounds;
        Store = options.Store;
        Log = options.Log;
        Scenes = options.Scenes;
        Screen = new Screen { Size = options.ScreenSize };
        Ui = new UiSystem(this);
        texts = options.Texts;
        History = options.History;
        Calendar = options.Calendar;
        Clipboard = options.Clipboard;
        Time.FixedDeltaTime = FixedStep;
        lastClock = Clock.Seconds;
        lastElapsed = Clock.Elapsed;
        scene = new Scene(this, "(empty)");
    }

    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public AnalyticsReporter Analytics { get; }
    public SoundOutput Sounds { get; }
    public KeyValueStore Store { get; }
    public ILog Log { get; }
    public IAnswerHistory History { get; }

    /// <summary>The date and time of day (UTC), apart from game time, which stands still in a pause.</summary>
    public TimeProvider Calendar { get; }
    public Clipboard Clipboard { get; }
    public SceneRegistry Scenes { get; }
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Screen Screen { get; }
    public UiSystem Ui { get; }

    private TextTable texts;

    /// <summary>
    /// The texts of the language being played. Setting them shows every label of the loaded scene that is shown by
    /// key (<see cref="TextLabel.Show"/>) in the new texts at once, so the next frame draws them; later scenes are built in them.
    /// </summary>
    public TextTable Texts
    {
        get => texts;
        set
        {
            texts = value;
            foreach (var label in scene.FindAll<TextLabel>())
                label.Retext();
        }
    }

    /// <summary>The colours the host draws with itself (the backdrop, the globe's glow, its own windows); the game's theme sets them.</summary>
    public ScreenLook Look { get; set; } = ScreenLook.Default;

    /// <summary>The longest frame that game time follows; a longer pause (a dragged window, a debugger) is cut to this.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>The loaded scene.</summary>
    public Scene Scene => scene;

    /// <summary>An empty scene to build into by hand (tests, tools). Replaces the loaded scene at once.</summary>
    public Scene NewScene(string name = "Test")
    {
        ReplaceScene(new Scene(this, name));
        return scene;
    }

    /// <summary>Builds the named scene at once, outside a frame (the first scene of a run).</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Scenes.TryGet(name, out var builder))
        {
            Log.Error($"There is no scene named \"{name}\"; the current scene keeps running.");
            return false;
        }
        var next = new Scene(this, name);
        ReplaceScene(next);
        builder(next);
        return true;
    }

    /// <summary>Asks for the named scene to replace the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"There is no scene named \"{name}\"; the current scene keeps running.");
            return;
        }
        pendingLoad = name;
    }

    private void ReplaceScene(Scene next)
    {
        scene.EndAllSequences();
        sequences.Clear();
        scene = next;
    }

    /// <summary>Runs one frame with the time the clock has moved since the last frame.</summary>
    public void Frame()
    {
        double now = Clock.Seconds;
        double delta = Math.Clamp(now - lastClock, 0, MaxFrameDelta);
        lastClock = now;
        double elapsed = Clock.Elapsed;
        Time.UnpausedNow += Math.Clamp(elapsed - lastElapsed, 0, MaxFrameDelta);
        lastElapsed = elapsed;
        RunFrame((float)delta);
    }

    private void RunFrame(float delta)
    {
        // 1. Game time.
        Time.FrameCount++;
        Time.DeltaTime = delta;
        Time.Now += delta;

        // 2. Start hooks of components that became ready since the last pass.
        scene.RunPendingStarts(Log);

        // 3. Fixed steps.
        fixedAccumulator += delta;
        int steps = 0;
        while (fixedAccumulator + 1e-9 >= FixedStep && steps < MaxFixedStepsPerFrame)
        {
            scene.RunFixedStep(Log);
            fixedAccumulator -= FixedStep;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= FixedStep)
            fixedAccumulator = 0;

        // 4. Buttons (the pointer, then the keys), then the taps for the nearest collider (or the near-tap target it
        // hands the tap on to): the pointer's, unless the interface took it, and one asked for at a point.
        Ui.HandlePointer(Input);
        Ui.HandleKeys(Input);
        if (Input.Tap && !Ui.TapTaken)
            DeliverTap(Input.PointerPosition);
        if (Input.TakeTapAt() is { } at)
            DeliverTap(at);

        // 5. Components enabled by a tap or a click start before the frame hooks.
        scene.RunPendingStarts(Log);

        // 6. Frame hooks in scene order.
        scene.RunFrameHooks(Log);
        EndWritesTogether();

        // 7. Timed sequences whose wait has elapsed, in the order they were started.
        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (s.IsDue(Time.Now, Time.FrameCount))
                s.Resume(Time.Now, Time.FrameCount, Log);
        }
        sequences.RemoveAll(static s => s.Done);

        Input.EndFrame();

        // 8. Scene load.
        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadSceneNow(name);
        }
    }

    /// <summary>Whether the game has ended (<see cref="EndGame"/>).</summary>
    public bool Ended { get; private set; }

    /// <summary>
    /// The game ends (the player quits, the window is closed, the process is asked to stop): the loaded scene's end
    /// hooks run (<see cref="Component"/>), so that what the player was shown is kept while the store is still open.
    /// The host calls it once, after its last frame; a second call does nothing.
    /// </summary>
    public void EndGame()
    {
        if (Ended)
            return;
        Ended = true;
        scene.RunGameEndHooks(Log);
    }

    /// <summary>
    /// The store's writes from now to the end of this frame's hooks belong together (a find: its counters, written by
    /// the recorders' start hooks, and its answer, written by a frame hook): they are saved as one, at the end of the
    /// frame hooks, or not at all.
    /// </summary>
    public void KeepWritesTogether() => writesTogether ??= Store.WriteTogether();

    private void EndWritesTogether()
    {
        var scope = writesTogether;
        writesTogether = null;
        try
        {
            scope?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error("The writes of this frame could not be saved together.", e);
        }
    }

    // Every tap, the pointer's or one at a point, goes through this one delivery.
    private void DeliverTap(Vector2 at)
    {
        Input.TapPosition = at;
        var cam = scene.MainCamera;
        if (cam != null && scene.Physics.TapTarget(cam, at) is { } target)
            scene.DeliverTap(target, Log);
    }

    /// <summary>Whether a frame of <paramref name="delta"/> seconds would run at least one fixed step (scripted input aims between them).</summary>
    public bool WouldRunFixedStep(float delta) => fixedAccumulator + delta + 1e-9 >= FixedStep;

    internal void StartSequence(TimedSequence s)
    {
        sequences.Add(s);
        s.Begin(Time.Now, Time.FrameCount, Log);
    }

    /// <summary>Test and tool helper: moves a manual clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a manual clock.");
        manual.Advance(seconds);
        Frame();
    }

    /// <summary>Test and tool helper: runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float frame = 1f / 64f)
    {
        int frames = (int)Math.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
            Step(frame);
    }
}

/// <summary>The window's size in pixels, set by the host.</summary>
public sealed class Screen
{
    public Vector2 Size { get; set; } = new(1280, 720);
    public float Width => Size.X;
    public float Height => Size.Y;
}

/// <summary>Scenes by name, each with the builder that fills a new scene.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public SceneRegistry Register(string name, Action<Scene> builder)
    {
        builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public bool TryGet(string name, out Action<Scene> builder) => builders.TryGetValue(name, out builder!);
    public IEnumerable<string> Names => builders.Keys;
}
