/*
 * Plays one daily round from the menu to its result, then returns on the same day and on the next.
 * The expected questions come from calling DailyRound.Draw with the date of the player's calendar,
 * and each question on screen is compared with that draw. Answer replies by typing or by clicking,
 * according to the kind of question, and runs on to the result window. The order matters: the
 * history, coins and streak checked late in the test build on the ten answers given before.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Daily;
using Meridian.Game.Kinds;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The daily round from the menu, headless in the real game scene.</summary>
public class DailySceneTests
{
    private static string MenuLine(ScenePlayer p) => p.Find("Daily Line").Require<TextLabel>().Text;

    /// <summary>
    /// A Name question is answered on the keyboard, with the country's name in the current language
    /// or with "Atlantis", which names no country. The other kinds are answered by a click on the
    /// globe.
    /// </summary>
    private static void Answer(ScenePlayer p, bool right)
    {
        if (p.Decks.kind == QuestionKind.Name)
        {
            p.Type(right ? p.Runtime.Texts[GameTexts.CountryKey(p.TargetData.Id)] : "Atlantis");
            p.Press(Key.Enter);
        }
        else
        {
            p.ClickCountry(right ? p.Target : p.FarCountry);
        }
        p.UntilResult();
    }

    [Fact]
    public void The_daily_round_asks_the_dates_ten_questions_in_order_once_each_and_its_result_is_kept_and_copied()
    {
        var p = new ScenePlayer();
        var today = DateOnly.FromDateTime(p.Calendar.GetUtcNow().UtcDateTime);
        // The same date, rows and filter as the game's must go in here, or the draw would differ
        // from the one on screen.
        var draw = DailyRound.Draw(today, Catalogue.Playable, DailyRound.AskableWith(FlagAtlas.BuiltIn));
        Assert.Equal("Ten questions, new every day", MenuLine(p));

        p.ClickButton("Daily");
        var outcomes = new List<AnswerOutcome>();
        for (int i = 0; i < DailyRound.Length; i++)
        {
            p.UntilClickable();
            Assert.True(p.Find("Daily Badge").ActiveInHierarchy);
            Assert.Equal((draw[i].Country.OutlineId, draw[i].Kind), (p.TargetData.Id, p.Decks.kind));
            // The round is left at the fifth question before it is answered, so coming back must
            // show that same question.
            if (i == 4)
            {
                // Left midway, the round goes on where it was left.
                p.ClickButton("Menu Button");
                p.ClickButton("Leave");
                p.Step();
                p.ClickButton("Daily");
                p.UntilClickable();
                Assert.Equal(draw[i].Country.OutlineId, p.TargetData.Id);
            }
            // The third question alone is missed, which gives the 9/10 and the one hollow square
            // in third place in the result line.
            bool right = i != 2;
            Answer(p, right);
            outcomes.Add(right ? AnswerOutcome.Full : AnswerOutcome.Miss);
            if (!right)
                Assert.False(p.OpenWindow("Not quite")!.Children.Single(c => c.Name == "Replay").ActiveSelf); // asked once
            p.ClickButton("Next");
        }
        p.Step();

        Assert.NotNull(p.OpenWindow("Daily Result"));
        string line = DailyRound.ResultLine(today, outcomes);
        // The literal fixes the line's format; the label and the clipboard are then compared with
        // the same string.
        Assert.Equal("Meridian daily 2026-05-04 · 9/10 · ■■□■■■■■■■", line);
        Assert.Equal(line, p.Find("Result Line").Require<TextLabel>().Text);
        Assert.Equal("9/10", p.OpenWindow("Daily Result")!.Children.Single(c => c.Name == "Country").Require<TextLabel>().Text);
        p.ClickButton("Copy");
        Assert.Equal(line, p.Clipboard.Text);
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);

        var answers = p.History.Answers;
        Assert.Equal(DailyRound.Length, answers.Count);
        Assert.All(answers, a => Assert.Equal("Daily 2026-05-04", a.Mode));
        Assert.Equal(draw.Select(q => QuestionKinds.Key(q.Kind)), answers.Select(a => a.Kind));
        // Right answers in the daily round leave the World progress count at zero.
        Assert.Equal(0, p.Store.GetInt("World", 0));
        // Coins are expected for Find questions answered right. If the missed third question is a
        // Find, it is left out of the count.
        int finds = draw.Where((q, i) => q.Kind == QuestionKind.Find && i != 2).Count();
        Assert.Equal(finds * Rules.FullHitCoins, p.Store.GetInt("Coins", 0));

        // Played once a day: the menu counts the day, and Daily shows the result again.
        p.ClickButton("Menu");
        p.Step();
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);
        Assert.Equal("1 day in a row", MenuLine(p));
        p.ClickButton("Daily");
        // Waits as long as a new question would need to open, so that the checks below would
        // notice one.
        p.UntilClickable();
        Assert.NotNull(p.OpenWindow("Daily Result"));
        Assert.Equal(DailyRound.Length, p.History.Answers.Count);
        Assert.DoesNotContain(p.Scene.FindAll<CountryWriter>(), w => w.target);

        // The next day brings ten others, and the run goes on.
        p.Calendar.Advance(TimeSpan.FromDays(1));
        p.Runtime.LoadScene(GameScenes.Game);
        p.Step();
        p.Step();
        Assert.Equal("1 day in a row", MenuLine(p));
        p.ClickButton("Daily");
        p.UntilClickable();
        // Comparing the first question with tomorrow's draw shows that the round follows the
        // calendar's new date.
        Assert.Equal(DailyRound.Draw(today.AddDays(1), Catalogue.Playable, DailyRound.AskableWith(FlagAtlas.BuiltIn))[0].Country.OutlineId, p.TargetData.Id);
    }
}
