/*
 * Checks four small services without opening a window: the log file, the pausable wall clock, the
 * frame-time statistics and the filter on raylib's messages. Time comes from fake providers, one
 * fixed and one moved by hand, so stamps and durations can be compared with exact values. The
 * tests share no state.
 */
using Meridian.Desktop.Services;
using Raylib_cs;

namespace Meridian.Desktop.Tests.Services;

public class ServicesTests
{
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void The_log_keeps_earlier_runs_and_stamps_each_line()
    {
        using var temp = new TempFolder();
        string path = temp.Join(FileLog.FileName);
        File.WriteAllText(path, "earlier run\n");
        var echo = new StringWriter();
        // The log is disposed of before the file is read back, so the check sees the finished
        // file.
        using (var log = new FileLog(path, new FixedTime(new DateTimeOffset(2025, 5, 1, 8, 0, 0, TimeSpan.Zero)), echo))
        {
            log.Warning("low disk");
            log.Error("failed", new InvalidOperationException("boom"));
        }

        var text = File.ReadAllText(path);
        // One comparison covers two rules: the earlier text is kept in front, and the new line
        // carries a UTC stamp with milliseconds.
        Assert.StartsWith("earlier run\n2025-05-01T08:00:00.000Z warning: low disk", text);
        Assert.Contains("error: failed (InvalidOperationException: boom)", text);
        Assert.Contains("warning: low disk", echo.ToString());
    }

    [Fact]
    public void The_wall_clock_leaves_out_the_time_it_was_paused()
    {
        var time = new ManualTime();
        var clock = new WallClock(time);
        time.Advance(2);
        Assert.Equal(2, clock.Seconds, 6);

        // Pausing twice must act as pausing once: both 30-second stretches are left out and the
        // clock stays at 2. The second Resume likewise drops nothing, so 2 + 0.5 + 0.5 gives 3.
        clock.Pause();
        time.Advance(30);
        clock.Pause();
        time.Advance(30);
        Assert.True(clock.IsPaused);
        Assert.Equal(2, clock.Seconds, 6);

        clock.Resume();
        time.Advance(0.5);
        clock.Resume();
        time.Advance(0.5);
        Assert.False(clock.IsPaused);
        Assert.Equal(3, clock.Seconds, 6);
    }

    /// <summary>
    /// Nearest rank takes the value at position ceil(p × n) of the sorted times, without
    /// interpolating. With 20 frames p95 is the 19th value, 2, and p99 is the 20th, 40; the mean is
    /// (19 × 2 + 40) / 20 = 3.9.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5, 5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 5.5, 10, 10, 10)]
    [InlineData(new double[] { 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 2, 40 }, 3.9, 2, 40, 40)]
    public void Frame_statistics_use_nearest_rank_percentiles(double[] ms, double mean, double p95, double p99, double max)
    {
        var s = FrameStats.Of(ms);

        Assert.Equal(ms.Length, s.Frames);
        Assert.Equal(mean, s.Mean, 6);
        Assert.Equal(p95, s.P95);
        Assert.Equal(p99, s.P99);
        Assert.Equal(max, s.Max);
    }

    /// <summary>
    /// The same font text is dropped as a warning but logged as an error, so the exemption depends
    /// on level and text together.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "FONT: Character [0x00000134] size is bigger than expected font size", false)]
    [InlineData(TraceLogLevel.Warning, "FONT: Failed to load font file", true)]
    [InlineData(TraceLogLevel.Warning, "SHADER: [ID 3] Failed to link shader program", true)]
    [InlineData(TraceLogLevel.Error, "FONT: Character [0x00000134] size is bigger than expected font size", true)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", false)] // the game says it in its own line
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to load sound", true)]
    public void The_window_librarys_messages_go_to_the_log_unless_they_are_the_font_loaders_note_on_tall_glyphs_or_a_missing_audio_device(TraceLogLevel level, string message, bool logged) =>
        Assert.Equal(logged, RaylibLog.WorthReporting(level, message));
}
