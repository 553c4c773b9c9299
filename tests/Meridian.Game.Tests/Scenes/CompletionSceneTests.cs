using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>What the game scene does once a deck is empty: the completion window, and no question behind it.</summary>
public class CompletionSceneTests
{
    /// <summary>Plays North America to its end, or a review of one due country to its end; returns the player at the window.</summary>
    private static ScenePlayer Finished(string mode)
    {
        var history = new MemoryAnswerHistory([Answers.One("Iceland", "miss", new DateTime(2026, 5, 4, 5, 0, 0, DateTimeKind.Utc))]);
        var p = new ScenePlayer(history: history);
        p.Drag(new Vector2(40, 0));
        p.ClickButton(mode);
        int questions = mode == "Review" ? 1 : 11;
        for (int i = 0; i < questions; i++)
        {
            p.UntilClickable();
            p.ClickCountry(p.Target);
            p.UntilResult();
            Assert.NotNull(p.OpenWindow("Correct!"));
            p.ClickButton("Next");
        }
        p.Step();
        Assert.NotNull(p.OpenWindow(mode == "Review" ? "Review done" : "Region complete"));
        return p;
    }

    [Theory]
    [InlineData("North America")]
    [InlineData("Review")]
    public void A_finished_deck_starts_no_question_behind_its_window(string mode)
    {
        var p = Finished(mode);
        int events = p.Analytics.Events.Count, answers = p.History.Answers.Count, question = p.Game.Question;
        string coins = p.Find("Coins Text").GetComponent<TextLabel>()!.Text;

        // Long past the time a question would have started and typed its name.
        p.Run((float)Rules.Start.TakesClicksAt + 2);
        Assert.False(p.Find("Question Bar").ActiveInHierarchy);
        Assert.False(p.Find("Banner").ActiveInHierarchy);
        Assert.Equal("", p.Find("Question").GetComponent<TextLabel>()!.Text);
        Assert.False(p.Globe.Require<GlobeRotation>().Enabled);
        Assert.True(p.Globe.Require<SphereCollider>().Enabled);
        Assert.Equal(question, p.Game.Question);

        // A click on the globe and the windows' keys answer nothing, and no countdown runs out behind the window.
        p.ClickCountry("Brazil");
        p.Press(GameScene.ReplayKey);
        p.Press(GameScene.NextKey);
        p.Run(Rules.QuestionSeconds + 5);
        Assert.Null(p.OpenWindow("Not quite"));
        Assert.Null(p.OpenWindow("Time's up!"));
        Assert.NotNull(p.OpenWindow(mode == "Review" ? "Review done" : "Region complete"));
        Assert.Equal(events, p.Analytics.Events.Count);
        Assert.Equal(answers, p.History.Answers.Count);
        Assert.Equal(coins, p.Find("Coins Text").GetComponent<TextLabel>()!.Text);
    }
}
