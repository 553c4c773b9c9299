using Meridian.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>
/// The real game killed with SIGKILL at random moments of scripted play: no confirmed write is lost (a counter, or a
/// judged answer of the history), the file passes
/// its integrity check every time, and each restart reads the progress exactly as the kill left it. Twenty kills
/// here; bench/kills.sh runs the long campaign (MERIDIAN_KILLS, 100 by default there) and prints its figures.
/// </summary>
[Slow]
public sealed class KillCampaignTests(ITestOutputHelper output)
{
    [WindowFact]
    public void No_confirmed_write_is_lost_when_the_game_is_killed_at_random_moments()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("MERIDIAN_KILLS"), out int n) && n > 0 ? n : 20;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MERIDIAN_KILL_SEED"), out int s) ? s : Environment.TickCount;
        using var temp = new TempFolder();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var figures = KillCampaign.Run(kills, seed, temp.Join("data"), output.WriteLine);

        output.WriteLine($"seed {seed}, {watch.Elapsed.TotalSeconds:F0} s");
        output.WriteLine(figures.ToString());
        Assert.Empty(figures.Problems);
        Assert.Equal(kills, figures.IntegrityOk);
        Assert.Equal(0, figures.LostWrites);
        Assert.Equal(figures.Restarts, figures.RestartsSame);
        Assert.True(figures.ConfirmedWrites > kills, $"only {figures.ConfirmedWrites} confirmed writes: the kills came too soon to test much");
        Assert.True(figures.ConfirmedAnswers > kills / 2, $"only {figures.ConfirmedAnswers} confirmed answers: the kills came too soon to test the history");
    }

    [WindowFact]
    public void No_progress_is_lost_or_mixed_when_the_game_is_killed_during_a_reset_or_an_export()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("MERIDIAN_RESET_KILLS"), out int n) && n > 0 ? n : 4;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MERIDIAN_KILL_SEED"), out int s) ? s : Environment.TickCount;
        using var temp = new TempFolder();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var figures = KillCampaign.RunResetsAndExports(kills, seed, temp.Join("data"), output.WriteLine);

        output.WriteLine($"seed {seed}, {watch.Elapsed.TotalSeconds:F0} s");
        output.WriteLine(figures.ToString());
        Assert.Empty(figures.Problems);
        Assert.Equal(0, figures.Lost);
        Assert.Equal(figures.FilesChecked, figures.IntegrityOk);
    }
}
