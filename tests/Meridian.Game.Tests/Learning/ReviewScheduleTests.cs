namespace Meridian.Game.Tests;

public class ReviewScheduleTests
{
    // An answer script for one country (outcome and day), and the box and due day that follow; box 0: no card.
    [Theory]
    [InlineData("full 0; full 1", 0, 0)]
    [InlineData("miss 0", 1, 0)]
    [InlineData("timeup 0", 1, 0)]
    [InlineData("near 0", 1, 0)]
    [InlineData("miss 0; near 0.5", 1, 0.5)]
    [InlineData("miss 0; full 0", 2, 1)]
    [InlineData("miss 0; full 0; full 1", 3, 4)]
    [InlineData("miss 0; full 0; full 1; full 4", 4, 11)]
    [InlineData("miss 0; full 0; full 1; full 4; full 11", 5, 25)]
    [InlineData("miss 0; full 0; full 1; full 4; full 11; full 25", 6, 55)]
    [InlineData("miss 0; full 0; full 1; full 4; full 11; full 25; full 55", 6, 85)]
    [InlineData("miss 0; full 0; full 1; near 4", 3, 7)]
    [InlineData("miss 0; full 0; full 1; miss 5", 1, 5)]
    [InlineData("full 0; full 1; miss 2; full 2.5", 2, 3.5)]
    [InlineData("near 0; full 0.1; near 0.2", 2, 1.2)]
    public void A_sequence_of_answers_gives_the_box_and_the_due_date(string script, int box, double dueDay)
    {
        var cards = ReviewSchedule.Cards(Answers.Of("Chile", script));

        if (box == 0)
        {
            Assert.Empty(cards);
            return;
        }
        Assert.Equal(new ReviewCard("Chile", box, Answers.Day(dueDay)), Assert.Single(cards).Value);
    }

    [Fact]
    public void An_answer_at_the_end_of_the_calendar_is_due_then_instead_of_failing()
    {
        var end = new DateTime(9999, 12, 31, 0, 0, 0, DateTimeKind.Utc);
        var cards = ReviewSchedule.Cards([Answers.One("Chile", "miss", end), Answers.One("Chile", "full", end)]);
        Assert.Equal(DateTime.MaxValue, Assert.Single(cards).Value.Due);
    }

    [Fact]
    public void The_deck_holds_what_is_due_longest_due_first_and_empties_as_full_hits_come()
    {
        var history = new List<Meridian.Engine.AnswerRecord>();
        history.AddRange(Answers.Of("Peru", "miss 0"));
        history.AddRange(Answers.Of("Chile", "near 0.25"));
        history.AddRange(Answers.Of("Bolivia", "miss 0.5; full 0.5"));
        history.AddRange(Answers.Of("Brazil", "full 0; full 0.5"));

        string[] Due(double day) => [.. ReviewSchedule.Due(history, Answers.Day(day)).Select(c => c.Country)];

        Assert.Equal(["Peru", "Chile"], Due(0.75));
        Assert.Equal(["Peru", "Chile", "Bolivia"], Due(1.5));

        history.Add(Answers.One("Peru", "full", Answers.Day(1.5)));
        history.Add(Answers.One("Chile", "full", Answers.Day(1.5)));
        history.Add(Answers.One("Bolivia", "full", Answers.Day(1.5)));
        Assert.Empty(Due(1.5));
        Assert.Equal(["Chile", "Peru"], Due(2.5)); // back a day later from box 2, due together (then by key); Bolivia waits three days in box 3
        Assert.Equal(["Chile", "Peru", "Bolivia"], Due(4.5));
    }
}
