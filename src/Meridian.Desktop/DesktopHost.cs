using System.Diagnostics;
using System.Numerics;
using Meridian.Desktop.Cli;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Storage;
using Raylib_cs;

namespace Meridian.Desktop;

/// <summary>
/// The desktop game: reads the command line, opens the data folder and the services, then drives the engine's
/// scenes in a window. Only this layer touches the wall clock, the disk and the GPU.
/// </summary>
public static class DesktopHost
{
    public const string FontFile = "DejaVuSans.ttf";
    public const string Title = "Meridian";

    /// <summary>Exit code for a bad command line or an unusable data folder.</summary>
    public const int ExitUsage = 2;

    /// <summary>Exit code for a missing asset, a store that will not open or a window that will not start.</summary>
    public const int ExitFailure = 1;

    /// <summary>Exit code when another copy of the game already uses the data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    public const string ProgressFileName = "progress.db";

    /// <param name="args">The command line.</param>
    /// <param name="scenes">Builds the game's scene registry (loading its assets) before the data folder is touched.</param>
    /// <param name="firstScene">The scene to open first.</param>
    public static int Run(string[] args, Func<HostContext, SceneRegistry> scenes, string firstScene) =>
        Run(args, context => new GameContent(scenes(context)), firstScene);

    /// <param name="args">The command line.</param>
    /// <param name="game">Builds the game's scenes (loading its assets) and its script reader, before the data folder is touched.</param>
    /// <param name="firstScene">The scene to open first.</param>
    public static int Run(string[] args, Func<HostContext, GameContent> game, string firstScene)
    {
        var parsed = CommandLine.Parse(args, HostEnvironment.Current);
        if (parsed.Output != null)
            Console.Out.Write(parsed.Output);
        if (parsed.Error != null)
            Console.Error.WriteLine(parsed.Error);
        if (parsed.Options is not { } options)
            return parsed.ExitCode;

        string assets = Path.Join(AppContext.BaseDirectory, "assets");
        string fontPath = Path.Join(assets, "fonts", FontFile);
        if (!File.Exists(fontPath))
        {
            Console.Error.WriteLine($"meridian: the interface font '{fontPath}' is missing; rebuild or reinstall the game.");
            return ExitFailure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        if (FontCheck.Problem(fontPath) is { } fontProblem)
        {
            Console.Error.WriteLine($"meridian: {fontProblem}; rebuild or reinstall the game.");
            return ExitFailure;
        }
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);

        // The game's data loads while the window opens, hidden, and before anything is written, so that a missing
        // or damaged asset leaves the data folder alone and shows no window.
        var early = new ListLog();
        var loading = Task.Run(() => game(new HostContext(options, assets, early)));
        var windowLog = new ListLog();
        if (!options.Verbose)
            RaylibLog.SendTo(windowLog);
        using var window = GameWindow.Open(options.Width, options.Height, out string? windowProblem);
        GameContent content;
        try
        {
            content = loading.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"meridian: the game's data did not load: {e.Message}");
            return ExitFailure;
        }
        var registry = content.Scenes;
        ScriptFeed? script = null;
        if (options.Script != null)
        {
            if (content.Script == null)
            {
                Console.Error.WriteLine("meridian: --script: this game has no scripted play.");
                return ExitUsage;
            }
            try
            {
                script = content.Script(options.Script);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("meridian: --script: " + e.Message);
                return ExitUsage;
            }
        }

        string? folderProblem = DataFolder.Prepare(options.DataDirectory);
        if (folderProblem != null)
        {
            Console.Error.WriteLine("meridian: " + folderProblem);
            return ExitUsage;
        }

        if (!InstanceLock.TryAcquire(options.DataDirectory, out var instance))
        {
            Console.Error.WriteLine($"meridian: Meridian is already running with the data folder '{options.DataDirectory}'.");
            return ExitAlreadyRunning;
        }
        using var held = instance;

        using var log = new FileLog(Path.Join(options.DataDirectory, FileLog.FileName), TimeProvider.System, options.Verbose ? Console.Error : null);
        foreach (var line in early.Lines.Concat(windowLog.Lines))
            log.Info(line);
        if (!options.Verbose)
            RaylibLog.SendTo(log);
        if (instance is { IsHeld: false, Problem: { } lockProblem })
            log.Warning("No guard against a second copy of the game: " + lockProblem);
        int seed = options.Seed ?? Random.Shared.Next();
        log.Info($"Meridian starts: data folder {options.DataDirectory}, seed {seed}, window {options.Width}x{options.Height}{(options.Fullscreen ? " fullscreen" : "")}.");
        // Reported only now, so that a bad command line, a bad data folder and a second copy are named first.
        if (windowProblem != null)
        {
            log.Error("No window: " + windowProblem + ".");
            Console.Error.WriteLine("meridian: " + windowProblem + ".");
            return ExitFailure;
        }

        var notices = new Notices();
        var progress = ProgressFiles.OpenOrRecover(Path.Join(options.DataDirectory, ProgressFileName), DateTime.Now);
        var store = progress.Store;
        if (progress.MovedTo != null)
        {
            log.Warning($"The progress file was damaged ({progress.Problem?.Problem}); it was kept as {progress.MovedTo} and new progress was started.");
            notices.ShowWindow("Your progress file was damaged",
                $"It could not be read, so it was kept as \"{Path.GetFileName(progress.MovedTo)}\" in {Path.GetDirectoryName(progress.MovedTo)}, " +
                "and a new progress file was started. Nothing was deleted.");
        }
        if (!progress.IsSaving)
            log.Warning($"Progress is not being saved: {progress.Problem?.Message ?? store.LastError?.Message}");
        store.WriteFailed += e => log.Error("A progress write failed; the game goes on and tries again at the next change.", e);

        AnalyticsReporter analytics = options.NoAnalytics
            ? new NullAnalytics()
            : new EventLog(Path.Join(options.DataDirectory, EventLog.FileName), TimeProvider.System, log);
        try
        {
            IClock clock = options.ScreenshotPath != null || options.BenchFrames != null ? new ManualClock() : new PausableStopwatchClock();
            var runtime = new Runtime(new RuntimeOptions
            {
                Clock = clock,
                Random = new SeededRandom(seed),
                Analytics = analytics,
                Store = store,
                Log = log,
                Scenes = registry,
                Texts = content.Texts ?? TextTable.Empty,
                ScreenSize = new Vector2(options.Width, options.Height),
            });
            return new WindowLoop(options, runtime, log, fontPath, notices, store, script).Run(window, firstScene);
        }
        catch (Exception e)
        {
            log.Error("The game stopped on an unexpected error.", e);
            Console.Error.WriteLine($"meridian: the game stopped on an unexpected error: {e.Message} (details in {Path.Join(options.DataDirectory, FileLog.FileName)}).");
            return ExitFailure;
        }
        finally
        {
            // Progress is written through as it changes; closing saves whatever a failed write left pending.
            store.Dispose();
            if (!store.IsHealthy)
                Console.Error.WriteLine($"meridian: the last changes to your progress could not be saved: {store.LastError?.Message}");
            log.Info("Meridian ends.");
        }
    }
}

/// <summary>Scripted input: sets the coming frame's input and says whether the script is still running.</summary>
public delegate bool ScriptFeed(Runtime runtime, float frameSeconds);

/// <summary>What the game hands the host: its scenes, optionally a reader of scripted play, and the texts it speaks.</summary>
public sealed record GameContent(SceneRegistry Scenes, Func<string, ScriptFeed>? Script = null, TextTable? Texts = null);

/// <summary>The window and its frame loop: input, one engine frame, drawing; the pause menu; screenshots and timing runs.</summary>
internal sealed class WindowLoop(HostOptions options, Runtime runtime, ILog log, string fontPath, Notices notices, ResilientStore store, ScriptFeed? script)
{
    private const int TargetFps = 60;
    private const double StepSeconds = 1.0 / TargetFps;

    private readonly InputMapper mapper = new();
    private readonly PauseMenu pause = new();
    private volatile bool interrupted;

    // Made once and fed the frame's window size, so that the frame loop makes no garbage.
    private Func<Vector2, bool>? overInterface;
    private Vector2 frameSize;

    // When the first frame was shown: timing runs report it from the process's start.
    private DateTime firstDrawn;

    public int Run(GameWindow window, string firstScene)
    {
        window.Show();
        try
        {
            Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.Fullscreen)
                Raylib.ToggleBorderlessWindowed();
            bool timed = options.ScreenshotPath != null || options.BenchFrames != null;
            Raylib.SetTargetFPS(timed ? 0 : TargetFps);

            using var fonts = new FontSet(fontPath, log);
            using var world = new WorldRenderer { Profile = options.BenchFrames != null };
            using var ui = new UiRenderer(fonts);

            runtime.Screen.Size = WindowSize();
            if (!runtime.LoadSceneNow(firstScene))
            {
                Console.Error.WriteLine($"meridian: there is no scene named '{firstScene}'.");
                return DesktopHost.ExitFailure;
            }
            return Loop(world, ui);
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>Esc from the library's queue of key presses, which keeps even a press released within the same frame.</summary>
    private static bool EscapePressed()
    {
        bool escape = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            escape |= key == KeyboardKey.Escape;
        return escape;
    }

    private static Vector2 WindowSize() => new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));

    private int Loop(WorldRenderer world, UiRenderer ui)
    {
        int limit = options.ScreenshotPath != null ? options.Frames : options.BenchFrames ?? int.MaxValue;
        var times = options.BenchFrames != null ? new List<double>(limit) : null;
        var phases = new double[4]; // engine frame, world, interface, present: summed milliseconds
        long allocatedBefore = GC.GetTotalAllocatedBytes(true), allocatedSettled = allocatedBefore;
        var watch = new Stopwatch();
        var clock = runtime.Clock;
        bool saved = false;

        // Ctrl+C and a polite kill end the loop like Quit, so that the store closes normally.
        void Interrupt(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            interrupted = true;
        }
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Interrupt);
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Interrupt);

        for (int frame = 1; frame <= limit; frame++)
        {
            watch.Restart();
            if (Raylib.WindowShouldClose() || interrupted)
                break;
            var size = WindowSize();
            runtime.Screen.Size = size;
            var raw = RaylibInput.Read();
            bool escape = EscapePressed();
            bool quit = false;

            // The banner stays while progress cannot be saved, and goes once a write succeeds again.
            notices.FollowProgress(store);

            if (pause.IsOpen)
            {
                bool wentDown = Raylib.IsMouseButtonPressed(MouseButton.Left), wentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
                var choice = pause.Update(raw.Position, wentDown, wentUp, escape, size, runtime.Ui.Scale);
                if (choice == PauseChoice.Quit)
                    quit = true;
                else if (choice == PauseChoice.Resume && clock is PausableStopwatchClock resumed)
                    resumed.Resume();
            }
            else if (notices.IsWindowOpen)
            {
                bool wentDown = Raylib.IsMouseButtonPressed(MouseButton.Left), wentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
                notices.Update(raw.Position, wentDown, wentUp, escape || Raylib.IsKeyPressed(KeyboardKey.Enter), size, runtime.Ui.Scale);
                mapper.CancelPress();
            }
            else if (escape)
            {
                pause.Open();
                mapper.CancelPress();
                (clock as PausableStopwatchClock)?.Pause();
            }
            else if (script != null && script(runtime, (float)StepSeconds))
            {
                // Scripted play owns the input; a screenshot run draws only once the script is over.
                (clock as ManualClock)?.Advance(StepSeconds);
                runtime.Frame();
                if (options.ScreenshotPath != null)
                {
                    limit++;
                    if (frame % 600 == 0)
                        Raylib.PollInputEvents();
                    continue;
                }
            }
            else
            {
                frameSize = size;
                mapper.Map(raw, runtime.Input, overInterface ??= p => runtime.Ui.HitTest(p) != null || notices.Covers(p, frameSize, runtime.Ui.Scale));
                (clock as ManualClock)?.Advance(StepSeconds);
                runtime.Frame();
            }
            double t0 = watch.Elapsed.TotalMilliseconds;

            // A timing run flushes the library's batch after each part, so that each is charged its own drawing.
            Raylib.BeginDrawing();
            world.Draw(runtime);
            if (times != null)
                Rlgl.DrawRenderBatchActive();
            double t1 = watch.Elapsed.TotalMilliseconds;
            ui.Draw(runtime);
            if (times != null)
                Rlgl.DrawRenderBatchActive();
            double t2 = watch.Elapsed.TotalMilliseconds;
            ui.DrawNotices(notices, size, runtime.Ui.Scale);
            if (pause.IsOpen)
                ui.DrawPauseMenu(pause, size, runtime.Ui.Scale);
            if (options.ScreenshotPath != null && frame == limit)
            {
                Rlgl.DrawRenderBatchActive();
                saved = SaveScreenshot(options.ScreenshotPath);
                if (!saved)
                {
                    Raylib.EndDrawing();
                    return DesktopHost.ExitFailure;
                }
            }
            Raylib.EndDrawing();
            double t3 = watch.Elapsed.TotalMilliseconds;
            if (frame == 1)
                firstDrawn = DateTime.Now;
            if (times != null)
            {
                if (times.Count == SettleFrames)
                    allocatedSettled = GC.GetTotalAllocatedBytes(true);
                times.Add(t3);
                phases[0] += t0;
                phases[1] += t1 - t0;
                phases[2] += t2 - t1;
                phases[3] += t3 - t2;
            }
            if (quit)
                break;
        }

        if (times != null)
        {
            long now = GC.GetTotalAllocatedBytes(true);
            Report(times, phases, now - allocatedBefore, now - allocatedSettled, world);
        }
        if (options.ScreenshotPath != null && !saved)
        {
            Console.Error.WriteLine($"meridian: the window closed before frame {options.Frames}; no screenshot was saved.");
            return DesktopHost.ExitFailure;
        }
        return 0;
    }

    private bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Console.Error.WriteLine($"meridian: the screenshot could not be written to '{path}'.");
                return false;
            }
            log.Info($"Screenshot of frame {options.Frames} saved to {path}.");
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frames left out of the "settled" figures: the first ones upload meshes and build the ribbons.</summary>
    private const int SettleFrames = 10;

    private void Report(List<double> times, double[] phases, long allocated, long allocatedSettled, WorldRenderer world)
    {
        int n = Math.Max(1, times.Count);
        var all = FrameStats.Of(times);
        var settled = FrameStats.Of(times.Count > SettleFrames ? times.GetRange(SettleFrames, times.Count - SettleFrames) : times);
        var size = WindowSize();
        string text = string.Join(Environment.NewLine,
            $"window {size.X}x{size.Y}; last frame: {world.Drawn} renderers drawn, {world.Skipped} wholly behind the globe; {world.PartsDrawn} mesh pieces drawn ({world.TrianglesSent:N0} triangles), {world.PartsSkipped} skipped",
            $"all     {all}",
            $"settled {settled} (from frame {SettleFrames + 1})",
            $"mean of each part: engine frame {phases[0] / n:F2} ms, world {phases[1] / n:F2} ms, interface {phases[2] / n:F2} ms, present {phases[3] / n:F2} ms",
            $"  world: backdrop and glow {world.PartMillis[0] / n:F2} ms, meshes {world.PartMillis[1] / n:F2} ms, lines {world.PartMillis[2] / n:F2} ms, rim and markers {world.PartMillis[3] / n:F2} ms",
            $"process start to first drawn frame {(firstDrawn - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms",
            $"first frame {times[0]:F2} ms; allocated {allocated:N0} bytes in all, {allocatedSettled / Math.Max(1, times.Count - SettleFrames):N0} a frame once settled");
        Console.WriteLine(text);
        log.Info("Frame times: " + text.ReplaceLineEndings(" | "));
    }
}
