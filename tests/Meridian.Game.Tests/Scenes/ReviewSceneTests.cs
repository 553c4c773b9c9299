/*
 * Plays the review deck from a seeded answer history and follows what the answers do to it. A full
 * or a near hit takes a country out of the running review, a miss leaves it in, and the history
 * then decides when it is due again. The tests read the deck's size from the review button's
 * label, move the player's calendar on, and load the scene again before each new reading. Seeded
 * answers are dated back from 08:00 UTC, the hour from which the later waits are counted.
 */
using System.Numerics;
using Meridian.Engine;
using Meridian.Game.Scenes;

namespace Meridian.Game.Tests.Scenes;

/// <summary>The review deck on the region panel: built from the schedule when it is chosen, played as a region is, counted nowhere but the history.</summary>
public class ReviewSceneTests
{
    /// <summary>
    /// Null means that no review is offered: the button is absent or hidden. When it shows, it must
    /// have exactly one child called Name, or Single throws.
    /// </summary>
    private static TextLabel? ReviewLabel(ScenePlayer p) =>
        p.Scene.Find("Review") is { ActiveInHierarchy: true } button ? button.Children.Single(c => c.Name == "Name").GetComponent<TextLabel>() : null;

    [Fact]
    public void A_review_deck_of_the_misses_is_emptied_by_full_hits_that_count_into_no_region_and_comes_back_when_due()
    {
        var now = new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);
        // The miss and the time-up make the two countries in the label. The history holds keys
        // such as "FranceEu", while questions and clicks use display names such as "France".
        var history = new MemoryAnswerHistory(
        [
            Answers.One("FranceEu", "miss", now.AddHours(-3)),
            Answers.One("Spaine", "timeup", now.AddHours(-2)),
            Answers.One("Germany", "full", now.AddHours(-1)), // found at once: never one to review
        ]);
        var p = new ScenePlayer(random: new ScriptedRandom(), history: history);
        p.Drag(new Vector2(40, 0));
        Assert.Equal("Review (2)", ReviewLabel(p)?.Text);

        ((ScriptedRandom)p.Runtime.Random).Enqueue(0, 0);
        p.ClickButton("Review");
        p.UntilClickable();
        Assert.True(p.Find("Review Badge").ActiveInHierarchy);
        Assert.DoesNotContain(Regions.All, r => p.Find(r.DisplayName + " Badge").ActiveInHierarchy);
        // Both scripted picks are 0: France is first in the deck, and once its full hit has
        // removed it, Spain has moved up to that position.
        Assert.Equal("France", p.Target);
        p.ClickCountry("France");
        p.UntilResult();
        p.ClickButton("Next");
        p.UntilClickable();
        Assert.Equal("Spain", p.Target);
        p.ClickCountry("Spain");
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Correct!"));
        p.ClickButton("Next");
        p.Step();

        Assert.NotNull(p.OpenWindow("Review done"));
        Assert.True(p.Find("Round Summary").ActiveInHierarchy); // a completed review is summed up at once, and only then
        Assert.Empty(p.Decks.reviewRandom);
        // Skips the three seeded answers, leaving the two given in this review.
        Assert.Equal([("FranceEu", AnswerOutcome.Full), ("Spaine", AnswerOutcome.Full)], history.Answers.Skip(3).Select(a => (a.Asked, a.Outcome)));
        Assert.All(history.Answers.Skip(3), a => Assert.Equal("Review", a.Mode));
        // Full hits in a review leave the region, country and world counters at zero, though the
        // coins checked next are paid as usual.
        Assert.All(["Europe", "World", "FranceEu", "Spaine", "FranceEuWorld"], key => Assert.Equal(0, p.Store.GetInt(key, 0)));
        Assert.Equal(2 * Rules.FullHitCoins, p.Store.GetInt("Coins", 0));
        Assert.Equal(["Mode_Review", "Win_Target_100", "Win_Target_100"], p.Analytics.Events);

        // Both moved up to box 2: due again a day after their hit, not before.
        p.ClickButton("Menu");
        p.Step();
        Assert.False(p.Find("Round Summary").ActiveInHierarchy);
        p.Drag(new Vector2(40, 0));
        Assert.Null(ReviewLabel(p));
        p.Calendar.Advance(TimeSpan.FromDays(1));
        // The label is read after a fresh load, so that it reflects the moved calendar.
        p.Runtime.LoadScene(GameScenes.Game);
        p.Step();
        p.Drag(new Vector2(40, 0));
        Assert.Equal("Review (2)", ReviewLabel(p)?.Text);
    }

    [Fact]
    public void A_country_found_as_a_near_hit_in_a_review_is_not_asked_again_before_the_next_day()
    {
        var now = new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);
        var history = new MemoryAnswerHistory([Answers.One("Norway", "near", now.AddHours(-1))]);
        var p = new ScenePlayer(random: new ScriptedRandom(), history: history);
        p.Drag(new Vector2(40, 0));
        Assert.Equal("Review (1)", ReviewLabel(p)?.Text);
        p.ClickButton("Review");
        p.UntilClickable();
        Assert.Equal("Norway", p.Target);
        // Sweden borders Norway, so this is a near hit. It ends the one-country review just as a
        // full hit would.
        p.ClickCountry("Sweden");
        p.UntilResult();
        Assert.NotNull(p.OpenWindow("Close!"));
        p.ClickButton("Next");
        p.Step();
        Assert.NotNull(p.OpenWindow("Review done"));

        void BackToTheMenu()
        {
            p.Runtime.LoadScene(GameScenes.Game);
            p.Step();
            p.Drag(new Vector2(40, 0));
        }
        BackToTheMenu();
        Assert.Null(ReviewLabel(p));
        // From 08:00, 15.9 hours lead to 23:54. With the 0.1 hours added below that makes 16, so
        // Norway returns at the change of day, not 24 hours after the answer.
        p.Calendar.Advance(TimeSpan.FromHours(15.9)); // 23:54 the same day
        BackToTheMenu();
        Assert.Null(ReviewLabel(p));
        p.Calendar.Advance(TimeSpan.FromHours(0.1)); // midnight: box 1's wait, none, is over
        BackToTheMenu();
        Assert.Equal("Review (1)", ReviewLabel(p)?.Text);
    }

    [Fact]
    public void The_review_has_the_digit_after_the_regions_and_a_country_missed_in_it_stays_in_the_deck()
    {
        var now = new DateTime(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);
        var history = new MemoryAnswerHistory([Answers.One("Norway", "near", now.AddHours(-1))]);
        var p = new ScenePlayer(random: new ScriptedRandom(), history: history);
        p.Drag(new Vector2(40, 0));
        // Counts on from '1' by the number of regions: seven regions would give '8'. This yields a
        // digit only while there are at most eight.
        p.Press(Key.Of((char)('1' + Regions.All.Count))); // the digit after the regions'
        p.UntilClickable();
        p.ClickCountry("Brazil");
        p.UntilResult();
        p.ClickButton("Next");
        p.UntilClickable();

        // Norway was the whole deck, so being asked it again shows that the miss did not remove
        // it.
        Assert.Equal("Norway", p.Target);
        Assert.Single(p.Decks.reviewRandom);
        // The miss is still written to the history, as its newest answer.
        Assert.Equal(AnswerOutcome.Miss, history.Answers[^1].Outcome);
    }
}
