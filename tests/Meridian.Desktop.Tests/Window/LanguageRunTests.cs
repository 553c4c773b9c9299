/*
 * Runs the built game once in Ukrainian with the colour-blind theme, leads it by script through
 * the settings, a question and a missed tap, then searches its log for complaints about letters or
 * texts.
 */
using Meridian.Desktop.Services;

namespace Meridian.Desktop.Tests.Window;

/// <summary>The built game played in Ukrainian in a real window: every letter it draws is in its font's atlases.</summary>
[Slow]
public class LanguageRunTests
{
    [WindowFact]
    public void A_question_in_ukrainian_draws_every_letter_and_a_screenshot_run_writes_no_settings()
    {
        using var temp = new TempFolder();
        string data = temp.Join("data"), config = temp.Join("config");
        const string Play = "wait 0.5; click Settings Button; wait 0.2; click Close Settings; drag 60 0; wait 0.6; click Europe; wait 9; tap miss; wait 2.3";

        var (code, output) = GameProcess.Run(window: true, "--data-dir", data, "--config-dir", config, "--lang", "uk", "--theme", "colour-blind",
            "--seed", "5", "--screenshot", temp.Join("shot.png"), "--frames", "3", "--script", Play);

        Assert.True(code == 0, $"exit code {code}: {output}");
        string log = File.ReadAllText(Path.Join(data, FileLog.FileName));
        // The proof is that a log line is absent, so it covers only text the script brings to the
        // screen. A screen that is not visited is not checked.
        Assert.DoesNotContain("has no glyph", log);
        Assert.DoesNotContain("No text has the key", log);
        Assert.False(File.Exists(Path.Join(config, SettingsFile.FileName)), "a screenshot run reads the settings but writes none");
    }
}
