/*
 * Opens a real window, draws frames in it and prints what they cost, in one of four runs picked by
 * the first argument: frames, views, micro or floor. The frames and views runs share Host, which
 * sets up the game's runtime and renderers and passes itself to WindowFrame as its hooks, so that
 * PartDone can split each frame into engine, world, interface and present. Measure and Views
 * collect the times Host.Frame returns and summarise them through FrameStats. The micro and floor
 * runs draw straight through Raylib, without the game. AllocListener joins the frames run on
 * request and tallies sampled allocations by type.
 */
using System.Diagnostics;
using System.Numerics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Loop;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Meridian.Game;
using Meridian.Game.Scenes;
using Meridian.Geography;
using Meridian.Storage;
using Raylib_cs;

namespace Meridian.Benchmarks;

/// <summary>
/// The real renderers in a real window, driven like the desktop host: the idle menu, then a question reached the
/// way a player reaches it (a drag on the globe, a click on "World"), frame times and allocations of each; and
/// still pictures of chosen views for comparing looks. Run under a virtual screen (bench/question.sh).
/// </summary>
internal static class WindowRun
{
    /// <summary>
    /// Game seconds added to the manual clock for each frame, however long the frame really took:
    /// 600 frames are 10 seconds of play on a slow machine and on a fast one.
    /// </summary>
    private const double Step = 1.0 / 60;

    /// <summary>window frames [N] | window views DIR</summary>
    public static int Run(string[] args)
    {
        // The caller has already taken off the word window, so args[0] names the run. A count that
        // is no integer throws from int.Parse instead of reaching the usage line.
        if (args.Length >= 1 && args[0] == "frames")
            return Frames(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
        if (args.Length >= 1 && args[0] == "micro")
            return Micro();
        if (args.Length >= 1 && args[0] == "floor")
        {
            // A cleared window and nothing else: what any frame costs here.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var opening = Stopwatch.StartNew();
            Raylib.InitWindow(1280, 720, "Meridian bench");
            Console.WriteLine($"window opened in {opening.Elapsed.TotalMilliseconds:F0} ms");
            // Zero lifts Raylib's own frame limit; with a limit, EndDrawing would wait and the
            // times would show the limit instead of the work.
            Raylib.SetTargetFPS(0);
            var times = new List<double>();
            var watch = new Stopwatch();
            for (int i = 0; i < 610; i++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
                // The first ten frames are warm-up and are dropped, so 610 frames give 600 times.
                if (i >= 10)
                    times.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"cleared  {FrameStats.Of(times)}");
            Raylib.CloseWindow();
            return 0;
        }
        if (args.Length >= 2 && args[0] == "views")
            return Views(args[1]);
        Console.Error.WriteLine("usage: window frames [N] | window views DIR");
        return 2;
    }

    /// <summary>The game's frame in a window, as the desktop host plays it, with each part timed and its allocations counted.</summary>
    private sealed class Host : FrameHooks, IDisposable
    {
        public readonly ManualClock Clock = new();
        public readonly Runtime Runtime;
        public readonly FontSet Fonts;
        public readonly WorldRenderer World;
        public readonly UiRenderer Ui;
        public readonly KeptInterface KeptUi;
        private readonly WindowFrame frame;
        private readonly Stopwatch watch = new();

        /// <summary>Bytes allocated on this thread by the engine frame, the world's drawing and the interface's.</summary>
        public readonly long[] Allocated = new long[3];
        public int Frames;
        /// <summary>
        /// Readings at the boundaries of the current frame's parts: a0, a1 and a2 are this thread's
        /// allocation counter before the engine, after it and after the world; m1, m2 and m3 are
        /// milliseconds since FrameStarting at the end of engine, world and interface. Costs are
        /// differences of neighbours, so they hold only while the parts arrive in that order.
        /// </summary>
        private long a0, a1, a2;
        private double m1, m2, m3;

        public Host(GameAssets assets)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Window flags count only if set before InitWindow, and the screen size handed to the
            // runtime below can be read only after it.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(1280, 720, "Meridian bench");
            Raylib.SetTargetFPS(0);
            // Progress is kept in memory, so a run starts from an empty store and leaves no
            // progress file changed.
            var store = new ResilientStore(new MemoryKeyValueStore());
            Runtime = new Runtime(new RuntimeOptions
            {
                Clock = Clock,
                Store = store,
                Scenes = GameScenes.Registry(assets),
                Texts = GameTexts.English,
                ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            });
            Fonts = new FontSet(Path.Join(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf"), new ListLog());
            // Every timed frame shows the globe.
            World = new WorldRenderer { FramesWithoutGlobe = 0 };
            Ui = new UiRenderer(Fonts);
            KeptUi = new KeptInterface();
            frame = new WindowFrame(new FrameUpdate(Runtime, new Notices(), new ProgressSlot(store)), World, Ui, KeptUi);
            Runtime.LoadSceneNow(GameScenes.Boot);
        }

        /// <summary>One frame as the host plays it; returns its milliseconds.</summary>
        public double Frame()
        {
            // Run calls back into the hooks below. FrameStarting restarts the watch, so the
            // reading after Run covers the whole frame, present included.
            frame.Run(this);
            return watch.Elapsed.TotalMilliseconds;
        }

        /// <summary>Frames whose input is set by the given steps, one a frame, in place of the pointer's.</summary>
        public void Scripted(params Action<InputState>[] steps)
        {
            // The counter is captured by the script and outlives this call: once all steps are
            // used, the script stays installed but returns false on later frames. The loop below
            // plays as many frames as there are steps, which relies on the script being asked once
            // a frame.
            int next = 0;
            frame.Update.Script = (runtime, _) =>
            {
                if (next == steps.Length)
                    return false;
                steps[next++](runtime.Input);
                return true;
            };
            for (int i = 0; i < steps.Length; i++)
                Frame();
        }

        public override void FrameStarting()
        {
            watch.Restart();
            a0 = GC.GetAllocatedBytesForCurrentThread();
        }

        public override void BeforeEngineFrame()
        {
            // Read a second time so that bytes allocated since FrameStarting are not charged to
            // the engine. The watch keeps running, so the time of that stretch does stay in the
            // engine's milliseconds.
            a0 = GC.GetAllocatedBytesForCurrentThread();
            Clock.Advance(Step);
        }

        public override void PartDone(FramePart part)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            double ms = watch.Elapsed.TotalMilliseconds;
            switch (part)
            {
                case FramePart.Engine:
                    (a1, m1) = (allocated, ms);
                    break;
                case FramePart.World:
                    (a2, m2) = (allocated, ms);
                    break;
                case FramePart.Interface:
                    // Sums over frames until Measure clears them. With a0 = 1000, a1 = 1400, a2 =
                    // 1500 and 1700 now, the engine gets 400 bytes, the world 100 and the
                    // interface 200. Adding up here, before the last part, keeps the printing
                    // below out of the sums.
                    Allocated[0] += a1 - a0;
                    Allocated[1] += a2 - a1;
                    Allocated[2] += allocated - a2;
                    m3 = ms;
                    break;
                default:
                    // The last part closes the frame. The first three frames of a host are printed
                    // one by one, since start-up costs fall there and Measure's figures leave them
                    // out; the increment comes first, so the numbers printed are 1 to 3.
                    if (Frames++ < 3)
                        Console.WriteLine($"frame {Frames}: engine {m1:F1} ms, world {m2 - m1:F1} ms, interface {m3 - m2:F1} ms, present {ms - m3:F1} ms");
                    break;
            }
        }

        public void Dispose()
        {
            // The window closes last, because releasing graphics resources needs the context that
            // CloseWindow destroys.
            Ui.Dispose();
            KeptUi.Dispose();
            World.Dispose();
            Fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Frames(int n)
    {
        var assets = BenchAssets.Load();
        using var host = new Host(assets);
        // Two seconds of game time, to get from the boot scene to the idle menu before measuring.
        for (int i = 0; i < 120; i++)
            host.Frame();
        Measure("menu", host, n);

        // A drag on the globe opens the mode panel; "World" asks the first question.
        var at = new Vector2(900, 400);
        // One step a frame, so the game sees press, move and release as separate frames: the
        // pointer goes from (900, 400) to (780, 400).
        host.Scripted(
            input => input.SetTouch(new Touch(0, at, Vector2.Zero, TouchPhase.Began)),
            input => input.SetTouch(new Touch(0, at + new Vector2(-120, 0), new Vector2(-120, 0), TouchPhase.Moved)),
            input => input.SetTouch(new Touch(0, at + new Vector2(-120, 0), Vector2.Zero, TouchPhase.Ended)),
            input =>
            {
                // Looked up when this step's frame runs, not when the script is built, because the
                // drag must have opened the panel first. Single throws unless exactly one active
                // button has this name, so a failed drag stops the run instead of measuring the
                // wrong scene.
                var button = host.Runtime.Scene.FindAll<Button>().Single(b => b.IsActiveAndEnabled && b.SceneObject.Name == "World");
                input.Click(host.Runtime.Ui.RectOf(button.SceneObject.GetComponent<UiRect>()!).Center);
            });
        Measure("question", host, n);
        // The same scene again with no input between: with n = 600 this begins about ten game
        // seconds after the click, which separates the cost of a question's opening from what goes
        // on later.
        Measure("steady", host, n);
        if (Environment.GetEnvironmentVariable("ALLOCS") != null)
        {
            // Created only after the measurements, so that listening does not weigh on them.
            using var listener = new AllocListener();
            listener.On = true;
            for (int i = 0; i < 6000; i++)
                host.Frame();
            foreach (var (t, c) in listener.Types)
                Console.WriteLine($"ALLOC {t} {c}");
        }

        return 0;
    }

    /// <summary>What a triangle and a vertex cost the rasteriser's front end: grids of small triangles, shared or not.</summary>
    private static unsafe int Micro()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Meridian bench");
        Raylib.SetTargetFPS(0);
        // The input and uniform names are those Raylib binds by default, so DrawMesh fills them
        // without further set-up.
        var shader = Raylib.LoadShaderFromMemory(
            "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nuniform mat4 mvp;\nout vec3 n;\nvoid main(){ n = vertexNormal; gl_Position = mvp*vec4(vertexPosition,1.0);}",
            "#version 330\nin vec3 n;\nout vec4 finalColor;\nvoid main(){ finalColor = vec4(abs(n),1.0);}");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Each case changes one thing against the first: vertex sharing, pixel size, or triangle
        // count. Indices are 16-bit, which bounds the grids: 100 cells unshared make 60,000
        // vertices, while 140 unshared would make 117,600 and wrap round.
        foreach (var (cells, shared, pixels) in new[] { (100, true, 4f), (100, false, 4f), (100, true, 0.5f), (100, true, 20f), (140, true, 4f) })
        {
            // cells×cells quads, two triangles each, over a square of the given pixel size per cell.
            var pos = new List<Vector3>();
            var idx = new List<ushort>();
            for (int y = 0; y < cells; y++)
            {
                for (int x = 0; x < cells; x++)
                {
                    if (shared)
                    {
                        // Corners of the cell in a grid of cells + 1 vertices a row, filled in row
                        // order below. For 100 cells, x = 1 and y = 2 give a = 203, b = 204, c =
                        // 304 and d = 305.
                        ushort a = (ushort)(y * (cells + 1) + x), b = (ushort)(a + 1), c = (ushort)(a + cells + 1), d = (ushort)(c + 1);
                        idx.AddRange([a, c, b, b, c, d]);
                    }
                    else
                    {
                        for (int k = 0; k < 6; k++)
                        {
                            // The same six corners in the same order as the shared case, a, c, b,
                            // b, c, d, but each with a vertex of its own, so only the sharing
                            // differs.
                            int[] dx = [0, 0, 1, 1, 0, 1], dy = [0, 1, 0, 0, 1, 1];
                            idx.Add((ushort)pos.Count);
                            pos.Add(new Vector3((x + dx[k]) * pixels, (y + dy[k]) * pixels, 0));
                        }
                    }
                }
            }
            if (shared)
            {
                for (int y = 0; y <= cells; y++)
                    for (int x = 0; x <= cells; x++)
                        pos.Add(new Vector3(x * pixels, y * pixels, 0));
            }
            var m = new Raylib_cs.Mesh { VertexCount = pos.Count, TriangleCount = idx.Count / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocIndices();
            for (int i = 0; i < pos.Count; i++)
            {
                m.Vertices[3 * i] = pos[i].X; m.Vertices[3 * i + 1] = pos[i].Y; m.Vertices[3 * i + 2] = 0;
                m.Normals[3 * i] = 0; m.Normals[3 * i + 1] = 0; m.Normals[3 * i + 2] = 1;
            }
            for (int i = 0; i < idx.Count; i++)
                m.Indices[i] = idx[i];
            Raylib.UploadMesh(ref m, false);
            var times = new List<double>();
            var watch = new Stopwatch();
            // An orthographic view 720 units high in a 720-pixel window makes one unit one pixel;
            // the centre at (640, 360) and the downward up vector put the origin at the top left
            // with y growing downwards. At 20 pixels a cell the grid is 2000 wide and runs off the
            // window.
            var cam = new Camera3D { Position = new Vector3(640, 360, -100), Target = new Vector3(640, 360, 0), Up = new Vector3(0, -1, 0), FovY = 720, Projection = CameraProjection.Orthographic };
            for (int f = 0; f < 110; f++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.BeginMode3D(cam);
                Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(m, material, Matrix4x4.Identity);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                if (f >= 10)
                    times.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"{m.TriangleCount,6} triangles, {m.VertexCount,6} vertices, {pixels,4} px cells: {FrameStats.Of(times)}");
            Raylib.UnloadMesh(m);
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static void Measure(string name, Host host, int n)
    {
        var times = new List<double>(n);
        // Warm-up frames, whose times are thrown away. The list is sized for n beforehand, so
        // filling it does not add to the allocations counted when n is at least ten.
        for (int i = 0; i < 10; i++)
            times.Add(host.Frame());
        times.Clear();
        // Counts the whole process, other threads included, whereas host.Allocated covers this
        // thread alone; the two need not add up.
        long before = GC.GetTotalAllocatedBytes(true);
        int gcs = GC.CollectionCount(0);
        Array.Clear(host.Allocated);

        for (int i = 0; i < n; i++)
            times.Add(host.Frame());
        long allocated = GC.GetTotalAllocatedBytes(true) - before;

        var w = host.World;
        Console.WriteLine($"{name,-8} {FrameStats.Of(times)}; allocated {allocated:N0} bytes ({allocated / (double)n:F1} a frame), {GC.CollectionCount(0) - gcs} collections; " +
            $"last frame {w.PartsDrawn} pieces, {w.TrianglesSent:N0} triangles ({w.MeshTrianglesSent:N0} of meshes); " +
            $"allocated by the engine frame {host.Allocated[0]:N0}, the world {host.Allocated[1]:N0}, the interface {host.Allocated[2]:N0}");
    }

    /// <summary>Pictures of the globe at the default and the closest zoom over places whose small shapes must read well.</summary>
    private static int Views(string dir)
    {
        bool profile = Environment.GetEnvironmentVariable("MERIDIAN_PROFILE") == "1";
        Directory.CreateDirectory(dir);
        var assets = BenchAssets.Load();
        using var host = new Host(assets);
        for (int i = 0; i < 200; i++)
            host.Frame();
        var scene = host.Runtime.Scene;
        var globe = scene.FindAll<GameGlobe>().Single().SceneObject;
        // The spinners would turn the globe away from the views set below.
        foreach (var idle in scene.FindAll<IdleSpinner>())
            idle.Enabled = false;
        var camera = scene.MainCamera!;
        (string Name, float Lon, float Lat, float Size)[] views =
        [
            ("default-europe", 10, 48, 2.55f),
            ("default-caribbean", -70, 17, 2.55f),
            ("default-asia", 105, 10, 2.55f),
            ("close-benelux", 6, 49.8f, 0.9f),
            ("close-pyrenees", 1.5f, 42.5f, 0.9f),
            ("close-singapore", 103.8f, 1.3f, 0.9f),
            ("close-caribbean", -63, 16, 0.9f),
            ("close-limb", 60, 40, 0.9f),
        ];
        foreach (var (name, lon, lat, size) in views)
        {
            globe.LocalRotation = GlobeBuilder.Facing(lon, lat);
            camera.OrthographicSize = size;
            // The globe's control eases the camera toward its own target: that is set too, so the view stays put.
            foreach (var control in scene.FindAll<GlobeControl>())
                control.ZoomTo(size);
            var times = new List<double>();
            // Ten untimed frames let the new view settle, so the times and the picture belong to
            // it alone.
            for (int i = 0; i < 10; i++)
                host.Frame();
            host.World.Profile = profile;
            // Cleared after settling, so that dividing the sums by the 50 timed frames gives
            // milliseconds a frame.
            Array.Clear(host.World.PartMillis);
            for (int i = 0; i < 50; i++)
                times.Add(host.Frame());
            host.World.Profile = false;
            var part = host.World.PartMillis;
            Console.WriteLine($"{name,-18} {FrameStats.Of(times)}; {host.World.TrianglesSent:N0} triangles ({host.World.MeshTrianglesSent:N0} of meshes)" +
                (profile ? $"; meshes {part[1] / 50:F2} ms, lines {part[2] / 50:F2} ms" : ""));
            // Reads back what the last frame drew. The image is unmanaged memory and must be
            // unloaded by hand.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Join(dir, name + ".png"));
            Raylib.UnloadImage(image);
        }
        return 0;
    }
}

internal sealed class AllocListener : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Concurrent because events can arrive on other threads. The field initialiser matters too: it
    /// runs before the base constructor, which may already report event sources.
    /// </summary>
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // Verbose is the level at which the runtime raises its allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // A tick comes about once per 100 KB allocated, not once per object, so the counts are
        // samples that show proportions. The prefix test accepts event names with a version
        // suffix.
        if (On && e.EventName != null && e.EventName.StartsWith("GCAllocationTick") && e.Payload != null)
        {
            // The field is found by name, as its position may vary; an event without it, or with a
            // null value, is counted under a question mark.
            int i = e.PayloadNames!.IndexOf("TypeName");
            Types.AddOrUpdate(i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?", 1, (_, n) => n + 1);
        }
    }
}
