using System.Globalization;
using Meridian.Engine;

namespace Meridian.Game.Tests;

/// <summary>
/// Answer histories written as short scripts: "miss 0; full 1.5" is a miss on day 0 and a full hit a day and a half
/// later; "full 2 review" a full hit in a review; "other" a full hit on another country in between. Steps without a day follow each other a minute apart.
/// </summary>
internal static class Answers
{
    /// <summary>The country an "other" step answers.</summary>
    public const string Other = "Elsewhere";

    public static readonly DateTime Day0 = new(2026, 5, 4, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Rounding to whole minutes keeps dates exactly comparable: 0.2 days is 288 minutes, and a day
    /// later is exactly Day(1.2).
    /// </summary>
    public static DateTime Day(double days) => Day0.AddMinutes(Math.Round(days * 24 * 60));

    public static IEnumerable<AnswerRecord> Of(string country, string script)
    {
        int n = 0;
        foreach (var step in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double days = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : n / (24.0 * 60); // a minute apart
            var answer = parts[0] == "other" ? One(Other, "full", Day(days), 2 + n++) : One(country, parts[0], Day(days), 2 + n++);
            yield return parts is [_, _, "review"] ? new AnswerRecord(answer.AtUtc, "Review", answer.Asked, answer.Tapped, answer.Outcome, answer.Seconds, answer.DistanceKm) : answer;
        }
    }

    /// <summary>
    /// A time-up ignores the seconds passed in and stores null, so it adds no tap to an average.
    /// </summary>
    public static AnswerRecord One(string country, string outcome, DateTime at, double seconds = 3) => outcome switch
    {
        "full" => new AnswerRecord(at, "Europe", country, country, AnswerOutcome.Full, seconds, 0),
        "near" => new AnswerRecord(at, "Europe", country, "Neighbour", AnswerOutcome.Near, seconds, 2),
        "miss" => new AnswerRecord(at, "Europe", country, "Elsewhere", AnswerOutcome.Miss, seconds, 800),
        "timeup" => new AnswerRecord(at, "Europe", country, null, AnswerOutcome.TimeUp, null, null),
        _ => throw new ArgumentException($"not an outcome: {outcome}"),
    };
}
