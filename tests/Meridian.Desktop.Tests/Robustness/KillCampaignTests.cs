using Meridian.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Meridian.Desktop.Tests.Robustness;

/// <summary>
/// The real game killed with SIGKILL at random moments of scripted play: no confirmed write is lost (a counter, or a
/// judged answer of the history), the file passes its integrity check every time, and each restart reads the progress
/// exactly as the kill left it. Twenty kills here, shared among lanes that run side by side; bench/kills.sh runs the
/// long campaign (MERIDIAN_KILLS, 100 by default there) and prints its figures. The draws come from a fixed seed, or
/// from MERIDIAN_KILL_SEED when it is set; a failure names the seed it ran with.
/// </summary>
[Slow]
public sealed class KillCampaignTests(ITestOutputHelper output)
{
    private static int Seed => TestEnvironment.KillSeedOr(1);

    private static string Said(int seed, object figures) => $"{TestEnvironment.Replay(seed)}:{Environment.NewLine}{figures}";

    [WindowFact]
    public void No_confirmed_write_is_lost_when_the_game_is_killed_at_random_moments()
    {
        int kills = Math.Max(1, TestEnvironment.Number("MERIDIAN_KILLS", 20)), seed = Seed;
        using var temp = new TempFolder();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var figures = KillCampaign.Run(kills, seed, temp.Path, output.WriteLine);

        output.WriteLine($"seed {seed}, {watch.Elapsed.TotalSeconds:F0} s");
        output.WriteLine(figures.ToString());
        string said = Said(seed, figures);
        Assert.True(figures.Problems.Count == 0, said);
        Assert.True(figures.IntegrityOk == kills, said);
        Assert.True(figures.LostWrites == 0, said);
        Assert.True(figures.Restarts == figures.RestartsSame, said);
        Assert.True(figures.ConfirmedWrites > kills, $"only {figures.ConfirmedWrites} confirmed writes: the kills came too soon to test much; {said}");
        Assert.True(figures.ConfirmedAnswers > kills / 2, $"only {figures.ConfirmedAnswers} confirmed answers: the kills came too soon to test the history; {said}");
    }

    [WindowFact]
    public void No_progress_is_lost_or_mixed_when_the_game_is_killed_during_a_reset_or_an_export()
    {
        int kills = Math.Max(1, TestEnvironment.Number("MERIDIAN_RESET_KILLS", 4)), seed = Seed;
        using var temp = new TempFolder();
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var figures = KillCampaign.RunResetsAndExports(kills, seed, temp.Path, output.WriteLine);

        output.WriteLine($"seed {seed}, {watch.Elapsed.TotalSeconds:F0} s");
        output.WriteLine(figures.ToString());
        string said = Said(seed, figures);
        Assert.True(figures.Problems.Count == 0, said);
        Assert.True(figures.Lost == 0, said);
        Assert.True(figures.FilesChecked == figures.IntegrityOk, said);
    }
}
