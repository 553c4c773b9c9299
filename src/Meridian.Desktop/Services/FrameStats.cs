namespace Meridian.Desktop.Services;

/// <summary>Frame-time figures of a run, in milliseconds.</summary>
public readonly record struct FrameStats(int Frames, double Mean, double P95, double P99, double Max)
{
    /// <summary>Mean and nearest-rank percentiles of the given frame times.</summary>
    public static FrameStats Of(IReadOnlyList<double> millis)
    {
        if (millis.Count == 0)
            return default;
        var sorted = millis.ToArray();
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new FrameStats(sorted.Length, sorted.Average(), Rank(0.95), Rank(0.99), sorted[^1]);
    }

    public override string ToString() =>
        $"{Frames} frames: mean {Mean:F2} ms, p95 {P95:F2} ms, p99 {P99:F2} ms, max {Max:F2} ms";
}
