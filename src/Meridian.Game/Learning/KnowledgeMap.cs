using Meridian.Engine;

namespace Meridian.Game;

/// <summary>What the player knows of a country, as "Your map" colours it.</summary>
public enum Knowledge
{
    /// <summary>Never asked.</summary>
    NotAsked,

    /// <summary>The last answer was a miss or a time-up.</summary>
    Missed,

    /// <summary>Asked, not missed last time, and not yet known.</summary>
    Learning,

    /// <summary>
    /// Two full hits in a row at some point, and no miss or time-up since; a full hit right after the answer was shown
    /// (<see cref="ReviewSchedule.Recalled"/>) does not count towards them.
    /// </summary>
    Known,
}

/// <summary>A country's answers summed up: the card "Your map" shows for it.</summary>
public sealed record CountryRecord(
    string Country, Knowledge Knowledge, int Asked, int Full, int Near, int Miss, int TimeUp, double? AverageSeconds, DateTime? LastAsked);

/// <summary>The player's map of what they know, worked out from the answer history alone (all modes).</summary>
public static class KnowledgeMap
{
    /// <summary>A record for every country asked at least once, by key.</summary>
    public static IReadOnlyDictionary<string, CountryRecord> Of(IEnumerable<AnswerRecord> history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var tallies = new Dictionary<string, Tally>(StringComparer.Ordinal);
        AnswerRecord? previous = null;
        foreach (var answer in history)
        {
            if (!tallies.TryGetValue(answer.Asked, out var tally))
                tallies[answer.Asked] = tally = new Tally();
            tally.Take(answer, ReviewSchedule.Recalled(previous, answer));
            previous = answer;
        }
        return tallies.ToDictionary(t => t.Key, t => t.Value.Record(t.Key), StringComparer.Ordinal);
    }

    /// <summary>What the player knows of <paramref name="country"/>; <see cref="Knowledge.NotAsked"/> when it has no record.</summary>
    public static Knowledge KnowledgeOf(this IReadOnlyDictionary<string, CountryRecord> map, string country) =>
        map.TryGetValue(country, out var record) ? record.Knowledge : Knowledge.NotAsked;

    /// <summary>The share of <paramref name="deck"/>'s countries that are known, from 0 to 1; 0 for an empty deck.</summary>
    public static double ShareKnown(this IReadOnlyDictionary<string, CountryRecord> map, IReadOnlyCollection<string> deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        return deck.Count == 0 ? 0 : (double)deck.Count(k => map.KnowledgeOf(k) == Knowledge.Known) / deck.Count;
    }

    private sealed class Tally
    {
        private readonly int[] outcomes = new int[4];
        private int fullsInARow;
        private bool known;
        private bool missedLast;
        private double seconds;
        private int timed;
        private DateTime last;

        /// <param name="recalled">A full hit that counts towards "known" (not one right after the answer was shown).</param>
        public void Take(AnswerRecord answer, bool recalled)
        {
            outcomes[(int)answer.Outcome]++;
            last = answer.AtUtc;
            missedLast = answer.IsMiss;
            if (answer.Outcome != AnswerOutcome.Full)
                fullsInARow = 0;
            else if (recalled)
                fullsInARow++;
            if (fullsInARow >= 2)
                known = true;
            if (answer.IsMiss)
                known = false;
            if (answer.Seconds is { } s)
            {
                seconds += s;
                timed++;
            }
        }

        public CountryRecord Record(string country) => new(
            country,
            missedLast ? Knowledge.Missed : known ? Knowledge.Known : Knowledge.Learning,
            outcomes.Sum(),
            outcomes[(int)AnswerOutcome.Full],
            outcomes[(int)AnswerOutcome.Near],
            outcomes[(int)AnswerOutcome.Miss],
            outcomes[(int)AnswerOutcome.TimeUp],
            timed == 0 ? null : seconds / timed,
            last);
    }
}
