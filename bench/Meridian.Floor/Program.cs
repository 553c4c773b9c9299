using System.Diagnostics;
using Raylib_cs;

// The floor the game's figures are measured against: a window of the same size that clears its frames and draws
// nothing, run as fast as it goes. It prints the same figures line as the game's timing run (bench/ratios.sh).
// Usage: Meridian.Floor [--size WxH] [--bench-frames N]
int width = 1280, height = 720, frames = 600;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--size":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--bench-frames":
            frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"Meridian.Floor: unknown option {args[i]}");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Meridian floor");
Raylib.SetTargetFPS(0);
const int Settle = 10;
var times = new List<double>(frames);
var watch = new Stopwatch();
var process = Process.GetCurrentProcess();
double startMs = 0;
TimeSpan cpuBefore = default;
for (int frame = 0; frame < frames + Settle; frame++)
{
    if (frame == Settle)
    {
        process.Refresh();
        cpuBefore = process.TotalProcessorTime;
    }
    watch.Restart();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (frame == 0)
        startMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
    if (frame >= Settle)
        times.Add(watch.Elapsed.TotalMilliseconds);
}
process.Refresh();
double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
Raylib.CloseWindow();
times.Sort();
double p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * times.Count) - 1, 0, times.Count - 1)];
Console.WriteLine(FormattableString.Invariant($"figures mean={times.Average():F3} p99={p99:F3} cpu={cpu:F3} start={startMs:F0} peak={PeakMegabytes():F1}"));
return 0;

// The most memory the process has held (VmHWM), in megabytes.
static double PeakMegabytes()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
    }
    return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
}
