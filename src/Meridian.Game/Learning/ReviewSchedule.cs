using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// A country's place in the review schedule of one kind of question (its key: "find", "flag"…): its Leitner box (1 to
/// <see cref="ReviewSchedule.TopBox"/>) and when it is next due.
/// </summary>
public readonly record struct ReviewCard(string Country, int Box, DateTime Due, string Kind = AnswerRecord.FindKind);

/// <summary>
/// The review deck as Leitner boxes, one card per kind of question and country (France's flag is learnt apart from
/// where France is), worked out from the answer history alone (all modes); a kind's answers move its own cards only.
/// A country gets a card at its first miss, time-up or near hit. Then, answer by answer:
/// <list type="bullet">
/// <item>a miss or a time-up puts it in box 1, due at once;</item>
/// <item>a full hit moves it up one box (the top box keeps it), due after that box's wait: 1, 3, 7, 14, then 30 days;</item>
/// <item>a near hit, and a full hit right after the answer was shown (<see cref="Recalled"/> is false), keep its box,
/// and the box's wait starts again (box 1: due at once).</item>
/// </list>
/// A country answered in a review is not due again before the next calendar day (in the player's time zone): the
/// review it was just in does not ask for it once more. Full hits before a country's first miss or near hit give it no
/// card: it was never one to review.
/// </summary>
public static class ReviewSchedule
{
    /// <summary>How long a country waits in each box, box 1 first.</summary>
    public static readonly IReadOnlyList<TimeSpan> Waits =
        [TimeSpan.Zero, TimeSpan.FromDays(1), TimeSpan.FromDays(3), TimeSpan.FromDays(7), TimeSpan.FromDays(14), TimeSpan.FromDays(30)];

    public static int TopBox => Waits.Count;

    /// <summary>
    /// Whether a full hit shows that the player knew the country: not when the history's answer just before it was a
    /// miss or a time-up of the same country less than <see cref="JustShown"/> earlier, after which the globe showed
    /// where it is (a replay, or the country drawn again at once). Such a hit still counts as a find; it does not move
    /// the country up a box or towards "known". The same country asked first thing in a later sitting is recalled.
    /// </summary>
    public static bool Recalled(AnswerRecord? previous, AnswerRecord answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return answer.Outcome == AnswerOutcome.Full
            && !(previous is { IsMiss: true }
                 && string.Equals(previous.Asked, answer.Asked, StringComparison.Ordinal)
                 && answer.AtUtc - previous.AtUtc < JustShown);
    }

    /// <summary>How long after a miss or a time-up the same country's answer counts as given with the answer fresh in view.</summary>
    public static readonly TimeSpan JustShown = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Every country's card of one kind of question (<paramref name="kind"/>, Find's without one) after the answers in
    /// <paramref name="history"/>, taken in their order; days end at midnight in <paramref name="zone"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, ReviewCard> Cards(IEnumerable<AnswerRecord> history, TimeZoneInfo zone, string kind = AnswerRecord.FindKind) =>
        AllCards(history, zone).Values.Where(c => c.Kind == kind).ToDictionary(c => c.Country, StringComparer.Ordinal);

    private static Dictionary<(string Kind, string Country), ReviewCard> AllCards(IEnumerable<AnswerRecord> history, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(zone);
        var cards = new Dictionary<(string, string), ReviewCard>();
        AnswerRecord? previous = null;
        foreach (var answer in history)
        {
            var at = (answer.Kind, answer.Asked);
            bool has = cards.TryGetValue(at, out var card);
            int box = answer.Outcome switch
            {
                AnswerOutcome.Miss or AnswerOutcome.TimeUp => 1,
                AnswerOutcome.Full when Recalled(previous, answer) => has ? Math.Min(card.Box + 1, TopBox) : 0,
                _ => has ? card.Box : 1,
            };
            if (box > 0)
            {
                var due = Later(answer.AtUtc, Waits[box - 1]);
                if (answer.Mode == AnswerRecorder.ReviewMode && NextDay(answer.AtUtc, zone) is var tomorrow && tomorrow > due)
                    due = tomorrow;
                cards[at] = new ReviewCard(answer.Asked, box, due, answer.Kind);
            }
            previous = answer;
        }
        return cards;
    }

    /// <summary>A time plus a wait, held at the end of the calendar: a card answered at its very end is due then.</summary>
    private static DateTime Later(DateTime at, TimeSpan wait) =>
        at > DateTime.MaxValue - wait ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc) : at + wait;

    /// <summary>The cards of every kind due now on <paramref name="calendar"/>, the longest due first (then by key and kind, for a stable order).</summary>
    public static IReadOnlyList<ReviewCard> Due(IEnumerable<AnswerRecord> history, TimeProvider calendar)
    {
        ArgumentNullException.ThrowIfNull(calendar);
        var now = calendar.GetUtcNow().UtcDateTime;
        return [.. AllCards(history, calendar.LocalTimeZone).Values.Where(c => c.Due <= now)
            .OrderBy(c => c.Due).ThenBy(c => c.Country, StringComparer.Ordinal).ThenBy(c => c.Kind, StringComparer.Ordinal)];
    }

    /// <summary>The first moment (UTC) of the calendar day after the one <paramref name="utc"/> falls on in <paramref name="zone"/>.</summary>
    internal static DateTime NextDay(DateTime utc, TimeZoneInfo zone)
    {
        if (utc >= DateTime.MaxValue.AddDays(-2))
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc); // no day after the end of the calendar
        var midnight = TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Date.AddDays(1);
        // Where the clocks go forward at midnight, the day begins when they show a time that exists.
        while (zone.IsInvalidTime(midnight))
            midnight = midnight.AddMinutes(15);
        return TimeZoneInfo.ConvertTimeToUtc(midnight, zone);
    }
}
