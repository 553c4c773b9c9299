using Meridian.Engine;

namespace Meridian.Game.Tests;

public class ReviewScheduleTests
{
    // Day 0 is 08:00 UTC: the next calendar day (UTC) starts at day 0.6667, 16 hours later.
    private const double Midnight = 16.0 / 24;

    // An answer script for one country (outcome and day), and the box and due day that follow; box 0: no card.
    [Theory]
    [InlineData("full 0; full 1", 0, 0)]
    [InlineData("miss 0", 1, 0)]
    [InlineData("timeup 0", 1, 0)]
    [InlineData("near 0", 1, 0)]
    [InlineData("miss 0; near 0.5", 1, 0.5)]
    [InlineData("miss 0; other; full 0", 2, 1)]
    [InlineData("miss 0; other; full 0; full 1", 3, 4)]
    [InlineData("miss 0; other; full 0; full 1; full 4", 4, 11)]
    [InlineData("miss 0; other; full 0; full 1; full 4; full 11", 5, 25)]
    [InlineData("miss 0; other; full 0; full 1; full 4; full 11; full 25", 6, 55)]
    [InlineData("miss 0; other; full 0; full 1; full 4; full 11; full 25; full 55", 6, 85)]
    [InlineData("miss 0; other; full 0; full 1; near 4", 3, 7)]
    [InlineData("miss 0; other; full 0; full 1; miss 5", 1, 5)]
    [InlineData("full 0; full 1; miss 2; other; full 2.5", 2, 3.5)]
    [InlineData("near 0; full 0.1; near 0.2", 2, 1.2)]
    // A full hit right after the answer was shown (a replay): it keeps the box, and its wait starts again.
    [InlineData("miss 0; full 0", 1, 0)]
    [InlineData("timeup 0; full 0.01", 1, 0.01)]
    [InlineData("miss 0; full 1", 2, 2)]                      // asked first thing the next day: recalled, not just shown
    [InlineData("miss 0; other; full 0; full 1; miss 4; full 4", 1, 4)]
    [InlineData("near 0; full 0", 2, 1)]                      // a near hit showed nothing
    // A review does not ask again before the next calendar day, whatever the answer; a longer wait stands.
    [InlineData("near 0 review", 1, Midnight)]
    [InlineData("miss 0 review", 1, Midnight)]
    [InlineData("miss 0; full 0.01 review", 1, Midnight)]
    [InlineData("miss 0; other; full 0 review", 2, 1)]
    [InlineData("near 0.9 review", 1, 1 + Midnight)]          // 05:36 the next morning: due from the midnight after
    [InlineData("near 0 review; near 1", 1, 1)]               // answered again in a region: due at once again
    public void A_sequence_of_answers_gives_the_box_and_the_due_date(string script, int box, double dueDay)
    {
        var cards = ReviewSchedule.Cards(Answers.Of("Chile", script), TimeZoneInfo.Utc);

        if (box == 0)
        {
            Assert.DoesNotContain("Chile", cards.Keys);
            return;
        }
        Assert.Equal(new ReviewCard("Chile", box, Answers.Day(dueDay)), cards["Chile"]);
        Assert.DoesNotContain(Answers.Other, cards.Keys);
    }

    [Fact]
    public void A_review_answer_waits_for_midnight_where_the_player_is_also_where_the_clocks_jump_over_it()
    {
        // UTC+2, with summer time (+3) starting at midnight on the 5th of May: that day begins at 01:00, 22:00 UTC.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 5, 5),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 10, 1));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(2), "Test", "Test", "Test summer", [rule]);
        var plain = TimeZoneInfo.CreateCustomTimeZone("Plain", TimeSpan.FromHours(2), "Plain", "Plain");
        var at = new DateTime(2026, 5, 4, 21, 30, 0, DateTimeKind.Utc); // 23:30 on the 4th there, 21:30 UTC

        var answer = new AnswerRecord(at, "Review", "Chile", "Peru", AnswerOutcome.Near, 3, 2);
        Assert.Equal(new DateTime(2026, 5, 4, 22, 0, 0, DateTimeKind.Utc), ReviewSchedule.Cards([answer], zone)["Chile"].Due);
        Assert.Equal(new DateTime(2026, 5, 4, 22, 0, 0, DateTimeKind.Utc), ReviewSchedule.Cards([answer], plain)["Chile"].Due);
        Assert.Equal(new DateTime(2026, 5, 5, 0, 0, 0, DateTimeKind.Utc), ReviewSchedule.Cards([answer], TimeZoneInfo.Utc)["Chile"].Due);
    }

    [Fact]
    public void An_answer_at_the_end_of_the_calendar_is_due_then_instead_of_failing()
    {
        var end = new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc);
        var cards = ReviewSchedule.Cards([Answers.One("Chile", "miss", end.AddDays(-1)), Answers.One("Chile", "full", end)], TimeZoneInfo.Utc);
        Assert.Equal(DateTime.MaxValue, Assert.Single(cards).Value.Due);
    }

    [Fact]
    public void The_deck_holds_what_is_due_longest_due_first_and_empties_as_full_hits_come()
    {
        var history = new List<AnswerRecord>();
        history.AddRange(Answers.Of("Bolivia", "miss 0.5"));
        history.AddRange(Answers.Of("Peru", "miss 0"));
        history.AddRange(Answers.Of("Bolivia", "full 0.5"));
        history.AddRange(Answers.Of("Chile", "near 0.25"));
        history.AddRange(Answers.Of("Brazil", "full 0; full 0.5"));

        string[] Due(double day) => [.. ReviewSchedule.Due(history, new ManualCalendar(Answers.Day(day))).Select(c => c.Country)];

        Assert.Equal(["Peru", "Chile"], Due(0.75));
        Assert.Equal(["Peru", "Chile", "Bolivia"], Due(1.5));

        history.Add(Answers.One("Peru", "full", Answers.Day(1.5)));
        history.Add(Answers.One("Chile", "full", Answers.Day(1.5)));
        history.Add(Answers.One("Bolivia", "full", Answers.Day(1.5)));
        Assert.Empty(Due(1.5));
        Assert.Equal(["Chile", "Peru"], Due(2.5)); // back a day later from box 2, due together (then by key); Bolivia waits three days in box 3
        Assert.Equal(["Chile", "Peru", "Bolivia"], Due(4.5));
    }

    [Fact]
    public void Each_kind_of_question_keeps_its_own_card_of_a_country_and_the_deck_deals_each_in_its_kind()
    {
        static AnswerRecord In(string kind, AnswerRecord a) => new(a.AtUtc, a.Mode, a.Asked, a.Tapped, a.Outcome, a.Seconds, a.DistanceKm, kind);
        var history = new List<AnswerRecord>
        {
            In("flag", Answers.One("Peru", "miss", Answers.Day(0))),
            In("find", Answers.One("Peru", "full", Answers.Day(0.1))),  // Peru's place is no card: never missed there
            In("capital", Answers.One("Chile", "near", Answers.Day(0.2))),
            In("find", Answers.One("Chile", "miss", Answers.Day(0.3))),
            In("flag", Answers.One("Chile", "full", Answers.Day(0.5))), // a flag found: Chile's capital and place wait as they were
        };

        Assert.Equal([("Peru", "flag", 1), ("Chile", "capital", 1), ("Chile", "find", 1)],
            ReviewSchedule.Due(history, new ManualCalendar(Answers.Day(0.6))).Select(c => (c.Country, c.Kind, c.Box)));
        Assert.Equal(["Chile"], ReviewSchedule.Cards(history, TimeZoneInfo.Utc).Keys);
        Assert.Equal(["Peru"], ReviewSchedule.Cards(history, TimeZoneInfo.Utc, "flag").Keys);

        // Found by its flag the next day, Peru's flag moves up a box; a find of its place moves nothing of its flag.
        history.Add(In("find", Answers.One("Peru", "full", Answers.Day(1))));
        history.Add(In("flag", Answers.One("Peru", "full", Answers.Day(1.1))));
        Assert.Equal(2, ReviewSchedule.Cards(history, TimeZoneInfo.Utc, "flag")["Peru"].Box);
    }
}
