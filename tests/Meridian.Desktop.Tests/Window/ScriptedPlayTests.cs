/*
 * Plays one fixed script through the built game with and without --no-analytics, then reads the
 * event log and the progress file left behind; the option must silence the events and leave the
 * progress unchanged.
 */
using Meridian.Storage;

namespace Meridian.Desktop.Tests.Window;

/// <summary>The real window, played through the host's scripted input: the menu, the Europe button, a click on the globe.</summary>
[Slow]
public class ScriptedPlayTests
{
    /// <summary>
    /// One right answer, then Next, then one wrong answer; the waits give each step time to take
    /// effect before the next input.
    /// </summary>
    private const string Play = "drag 60 0; wait 0.6; click Europe; wait 4.5; tap target; wait 2.3; click Next; wait 4.5; tap miss; wait 2.3";

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_a_region_button_and_clicks_on_the_globe_leave_their_trace_in_the_events_and_the_progress(bool noAnalytics)
    {
        using var temp = new TempFolder();
        string data = temp.Join("data");
        var args = new List<string> { "--data-dir", data, "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "2", "--script", Play };
        if (noAnalytics)
            args.Add("--no-analytics");

        var (code, output) = GameProcess.Run(window: true, [.. args]);
        Assert.True(code == 0, $"exit code {code}: {output}");

        string events = Path.Join(data, EventLog.FileName);
        if (noAnalytics)
        {
            Assert.False(File.Exists(events), "--no-analytics writes no events");
        }
        else
        {
            // The exact list also fixes the order and rules out any further event.
            Assert.Equal(["Mode_Europe", "Win_Target_100", "Lose_Target_0"], EventLog.Read(events).Select(e => e.Event));
        }

        var stored = ProgressFile.Values(Path.Join(data, DesktopHost.ProgressFileName));
        // These checks stand outside the branch because progress must be the same in both cases.
        Assert.Equal(10, stored["Coins"]);
        Assert.Equal(1, stored["Europe"]);
        Assert.Equal(3, stored.Count); // coins, Europe and the one country found
    }
}
