using Meridian.Engine;

namespace Meridian.Game;

/// <summary>A country's place in the review schedule: its Leitner box (1 to <see cref="ReviewSchedule.TopBox"/>) and when it is next due.</summary>
public readonly record struct ReviewCard(string Country, int Box, DateTime Due);

/// <summary>
/// The review deck as Leitner boxes, one card per country, worked out from the answer history alone (all modes).
/// A country gets a card at its first miss, time-up or near hit. Then, answer by answer:
/// <list type="bullet">
/// <item>a miss or a time-up puts it in box 1, due at once;</item>
/// <item>a full hit moves it up one box (the top box keeps it), due after that box's wait: 1, 3, 7, 14, then 30 days;</item>
/// <item>a near hit keeps its box, and the box's wait starts again (box 1: due at once).</item>
/// </list>
/// Full hits before a country's first miss or near hit give it no card: it was never one to review.
/// </summary>
public static class ReviewSchedule
{
    /// <summary>How long a country waits in each box, box 1 first.</summary>
    public static readonly IReadOnlyList<TimeSpan> Waits =
        [TimeSpan.Zero, TimeSpan.FromDays(1), TimeSpan.FromDays(3), TimeSpan.FromDays(7), TimeSpan.FromDays(14), TimeSpan.FromDays(30)];

    public static int TopBox => Waits.Count;

    /// <summary>Every country's card after the answers in <paramref name="history"/>, taken in their order.</summary>
    public static IReadOnlyDictionary<string, ReviewCard> Cards(IEnumerable<AnswerRecord> history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var cards = new Dictionary<string, ReviewCard>(StringComparer.Ordinal);
        foreach (var answer in history)
        {
            bool has = cards.TryGetValue(answer.Asked, out var card);
            int box = answer.Outcome switch
            {
                AnswerOutcome.Miss or AnswerOutcome.TimeUp => 1,
                AnswerOutcome.Near => has ? card.Box : 1,
                _ => has ? Math.Min(card.Box + 1, TopBox) : 0,
            };
            if (box > 0)
                cards[answer.Asked] = new ReviewCard(answer.Asked, box, Later(answer.AtUtc, Waits[box - 1]));
        }
        return cards;
    }

    /// <summary>A time plus a wait, held at the end of the calendar: a card answered at its very end is due then.</summary>
    private static DateTime Later(DateTime at, TimeSpan wait) =>
        at > DateTime.MaxValue - wait ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : at + wait;

    /// <summary>The cards due at <paramref name="nowUtc"/>, the longest due first (then by key, for a stable order).</summary>
    public static IReadOnlyList<ReviewCard> Due(IEnumerable<AnswerRecord> history, DateTime nowUtc) =>
        [.. Cards(history).Values.Where(c => c.Due <= nowUtc).OrderBy(c => c.Due).ThenBy(c => c.Country, StringComparer.Ordinal)];
}
