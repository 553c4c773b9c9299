using System.Diagnostics;
using Meridian.Desktop.Input;
using Meridian.Desktop.Rendering;
using Meridian.Desktop.Services;
using Meridian.Engine;
using Raylib_cs;

namespace Meridian.Desktop.Loop;

/// <summary>
/// Plays frames as fast as they go and prints the frame times, the time of each part, the start-up time and the
/// bytes allocated; then one line of the figures that bench/ratios.sh compares with a cleared window's: the mean and
/// p99 frame, the CPU time (all threads) a frame, the start to the first frame shown, and the peak memory. Those
/// are taken once a script has ended and <see cref="SettleFrames"/> more frames have passed, over the rest of the
/// <c>frames</c> frames: without a script, over the same frames as the "settled" line.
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
    private readonly List<double> measured = new(frames);
    private readonly int toMeasure = Math.Max(1, frames - SettleFrames);
    private readonly Process process = Process.GetCurrentProcess();
    private TimeSpan cpuFrom, cpuTo;

    // Frames drawn since the script ended (or since the start, without one); -1 while it runs.
    private int sinceScript = -1;

    // When the first frame was shown: reported from the process's start.
    private DateTime firstDrawn;

    public override bool ProfilesWorld => true;

    /// <summary>The first frame is shown as a player's is, at once; the timed ones all show the globe.</summary>
    public override int FramesWithoutGlobe => 1;

    public override void Begin() => allocatedBefore = allocatedSettled = GC.GetTotalAllocatedBytes(true);

    public override void FrameStarting() => watch.Restart();

    public override void Stepped(FrameStep step)
    {
        if (step != FrameStep.Scripted && sinceScript < 0)
            sinceScript = 0;
    }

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
        if (sinceScript < 0)
            return;
        if (sinceScript++ == SettleFrames)
            cpuFrom = ProcessorTime();
        if (sinceScript > SettleFrames && measured.Count < toMeasure)
        {
            measured.Add(marks[3]);
            if (measured.Count == toMeasure)
                cpuTo = ProcessorTime();
        }
    }

    private TimeSpan ProcessorTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public override bool Continue(FrameOutcome outcome) => measured.Count < toMeasure;

    public override int Finish(WorldRenderer world, KeptInterface ui)
    {
        long now = GC.GetTotalAllocatedBytes(true);
        Report(now - allocatedBefore, now - allocatedSettled, world, ui);
        return 0;
    }

    private void Report(long allocated, long allocatedSettled, WorldRenderer world, KeptInterface ui)
    {
        int n = Math.Max(1, times.Count);
        var all = FrameStats.Of(times);
        var settled = FrameStats.Of(times.Count > SettleFrames ? times.GetRange(SettleFrames, times.Count - SettleFrames) : times);
        var size = RaylibInput.WindowSize();
        string text = string.Join(Environment.NewLine,
            $"window {size.X}x{size.Y}; {world.Reused} frames' worlds, {world.BackdropsReused} backdrops and {ui.Reused} interfaces put back from a copy; {world.FramesWithoutGlobeDrawn} frames drawn without the globe; last frame drawn: {world.Drawn} renderers drawn, {world.Skipped} wholly behind the globe; {world.PartsDrawn} mesh pieces drawn ({world.TrianglesSent:N0} triangles), {world.PartsSkipped} skipped",
            $"all     {all}",
            $"settled {settled} (from frame {SettleFrames + 1})",
            $"mean of each part: engine frame {parts[0] / n:F2} ms, world {parts[1] / n:F2} ms, interface {parts[2] / n:F2} ms, present {parts[3] / n:F2} ms",
            $"  world: backdrop and glow {world.PartMillis[0] / n:F2} ms, meshes {world.PartMillis[1] / n:F2} ms, lines {world.PartMillis[2] / n:F2} ms, rim and markers {world.PartMillis[3] / n:F2} ms",
            $"process start to first drawn frame {(firstDrawn - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms",
            $"first frame {times[0]:F2} ms; allocated {allocated:N0} bytes in all, {allocatedSettled / Math.Max(1, times.Count - SettleFrames):N0} a frame once settled");
        Console.WriteLine(text);
        log.Info("Frame times: " + text.ReplaceLineEndings(" | "));
        var figures = FrameStats.Of(measured);
        double start = (firstDrawn - process.StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant(
            $"figures mean={figures.Mean:F3} p99={figures.P99:F3} cpu={(cpuTo - cpuFrom).TotalMilliseconds / Math.Max(1, measured.Count):F3} start={start:F0} peak={PeakMegabytes():F1}"));
    }

    /// <summary>The most memory the process has held (VmHWM on Linux), in megabytes.</summary>
    private double PeakMegabytes()
    {
        const string Key = "VmHWM:";
        if (File.Exists("/proc/self/status"))
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(Key, StringComparison.Ordinal))
                    return double.Parse(line[Key.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
            }
        }
        process.Refresh();
        return process.PeakWorkingSet64 / 1048576.0;
    }
}
