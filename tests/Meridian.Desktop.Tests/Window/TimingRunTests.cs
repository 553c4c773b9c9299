/*
 * Runs the game with --bench-frames and checks the report's wording and number formats, both for
 * people and for the script that parses it; the timings themselves vary by machine, so only their
 * shape is matched.
 */
using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Window;

/// <summary>The built game's timing run (--bench-frames) in a real window.</summary>
[Slow]
public class TimingRunTests
{
    [WindowFact]
    public void A_timing_run_plays_its_frames_then_prints_and_logs_the_figures()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");

        var (code, output) = GameProcess.Run(window: true, "--bench-frames", "20", "--data-dir", data, "--no-analytics");

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("all     20 frames: mean", output);
        // Half of the 20 frames count as settled and get a line of their own.
        Assert.Contains("settled 10 frames: mean", output);
        Assert.Matches(@"mean of each part: engine frame [\d.]+ ms, world [\d.]+ ms, interface [\d.]+ ms, present [\d.]+ ms", output);
        Assert.Matches(@"allocated [\d,]+ bytes in all, [\d,]+ a frame once settled", output);
        // The log carries the window size beside the figures; none was given, so it is the
        // default.
        Assert.Contains("Frame times: window 1280x720", File.ReadAllText(Path.Join(data, FileLog.FileName)));
        // The line bench/ratios.sh reads.
        Assert.Matches(@"(?m)^figures mean=[\d.]+ p99=[\d.]+ cpu=[\d.]+ start=\d+ peak=[\d.]+$", output.ReplaceLineEndings("\n"));
    }
}
