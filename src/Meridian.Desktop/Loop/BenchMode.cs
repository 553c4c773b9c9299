using System.Diagnostics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>
/// Plays <c>frames</c> frames as fast as they go (scripted ones included) and prints the frame times, the time of
/// each part, the start-up time and the bytes allocated.
/// </summary>
internal sealed class BenchMode(int frames, ILog log) : SteppedMode
{
    /// <summary>Frames left out of the "settled" figures: the first ones upload meshes and build the ribbons.</summary>
    public const int SettleFrames = 10;

    private readonly List<double> times = new(frames);
    private readonly double[] parts = new double[4]; // engine frame, world, interface, present: summed milliseconds
    private readonly double[] marks = new double[4];
    private readonly Stopwatch watch = new();
    private long allocatedBefore, allocatedSettled;

    // When the first frame was shown: reported from the process's start.
    private DateTime firstDrawn;

    public override bool ProfilesWorld => true;

    public override void Begin() => allocatedBefore = allocatedSettled = GC.GetTotalAllocatedBytes(true);

    public override void FrameStarting() => watch.Restart();

    public override void PartDone(FramePart part)
    {
        // Each part flushes the library's batch, so that it is charged its own drawing.
        if (part is FramePart.World or FramePart.Interface)
            Rlgl.DrawRenderBatchActive();
        marks[(int)part] = watch.Elapsed.TotalMilliseconds;
        if (part != FramePart.Present)
            return;

        if (times.Count == 0)
            firstDrawn = DateTime.Now;
        if (times.Count == SettleFrames)
            allocatedSettled = GC.GetTotalAllocatedBytes(true);
        times.Add(marks[3]);
        for (int i = 0; i < parts.Length; i++)
            parts[i] += marks[i] - (i == 0 ? 0 : marks[i - 1]);
    }

    public override bool Continue(FrameOutcome outcome) => times.Count < frames;

    public override int Finish(WorldRenderer world)
    {
        long now = GC.GetTotalAllocatedBytes(true);
        Report(now - allocatedBefore, now - allocatedSettled, world);
        return 0;
    }

    private void Report(long allocated, long allocatedSettled, WorldRenderer world)
    {
        int n = Math.Max(1, times.Count);
        var all = FrameStats.Of(times);
        var settled = FrameStats.Of(times.Count > SettleFrames ? times.GetRange(SettleFrames, times.Count - SettleFrames) : times);
        var size = RaylibInput.WindowSize();
        string text = string.Join(Environment.NewLine,
            $"window {size.X}x{size.Y}; last frame: {world.Drawn} renderers drawn, {world.Skipped} wholly behind the globe; {world.PartsDrawn} mesh pieces drawn ({world.TrianglesSent:N0} triangles), {world.PartsSkipped} skipped",
            $"all     {all}",
            $"settled {settled} (from frame {SettleFrames + 1})",
            $"mean of each part: engine frame {parts[0] / n:F2} ms, world {parts[1] / n:F2} ms, interface {parts[2] / n:F2} ms, present {parts[3] / n:F2} ms",
            $"  world: backdrop and glow {world.PartMillis[0] / n:F2} ms, meshes {world.PartMillis[1] / n:F2} ms, lines {world.PartMillis[2] / n:F2} ms, rim and markers {world.PartMillis[3] / n:F2} ms",
            $"process start to first drawn frame {(firstDrawn - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms",
            $"first frame {times[0]:F2} ms; allocated {allocated:N0} bytes in all, {allocatedSettled / Math.Max(1, times.Count - SettleFrames):N0} a frame once settled");
        Console.WriteLine(text);
        log.Info("Frame times: " + text.ReplaceLineEndings(" | "));
    }
}
