using System.Globalization;
using System.Text;
using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game.Daily;

/// <summary>One question of a daily round: the country asked and the kind of question.</summary>
public sealed record DailyQuestion(PlayableCountry Country, QuestionKind Kind);

/// <summary>
/// The daily round: ten questions drawn from the UTC date alone, so that every player gets the same ten on the same
/// day, on every machine and runtime; its one-line result; and the days played in a row.
/// </summary>
public static class DailyRound
{
    /// <summary>The result line's squares: filled for a full hit, empty for anything else (the font's atlases must hold them).</summary>
    public const string Squares = "■□";

    /// <summary>Questions in a daily round.</summary>
    public const int Length = 10;

    private const string ModePrefix = "Daily ";

    /// <summary>The mode of a daily round's answers in the history: "Daily 2026-12-30", the round's own date, whenever each was given.</summary>
    public static string Mode(DateOnly date) => ModePrefix + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The date of a daily round's mode (<see cref="Mode"/>), or null for any other mode.</summary>
    public static DateOnly? DateOf(string mode) =>
        mode.StartsWith(ModePrefix, StringComparison.Ordinal)
        && DateOnly.TryParseExact(mode.AsSpan(ModePrefix.Length), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date : null;

    /// <summary>The answers of the date's round in the history, in the order given: its first <see cref="Length"/> at most.</summary>
    public static IReadOnlyList<AnswerRecord> Answers(IEnumerable<AnswerRecord> history, DateOnly date)
    {
        string mode = Mode(date);
        return [.. history.Where(a => a.Mode == mode).Take(Length)];
    }

    /// <summary>The dates of the daily rounds played to the end (all <see cref="Length"/> questions answered) in the history.</summary>
    public static IEnumerable<DateOnly> PlayedDates(IEnumerable<AnswerRecord> history) =>
        history.Select(a => DateOf(a.Mode)).OfType<DateOnly>().CountBy(d => d).Where(d => d.Value >= Length).Select(d => d.Key);

    /// <summary>The generator's seed for a date: its digits read as a number (2026-12-30 is 20261230).</summary>
    public static ulong Seed(DateOnly date) => (ulong)((date.Year * 10000) + (date.Month * 100) + date.Day);

    /// <summary>
    /// The date's ten questions, with <see cref="SplitMix64"/> seeded by <see cref="Seed"/>. First the kinds: every
    /// kind twice, and two different kinds more (the first <c>Below(4)</c>, the second the
    /// <c>1 + Below(3)</c>-th kind after it), shuffled by Fisher-Yates from the last place down (place i swaps with
    /// <c>Below(i + 1)</c>). Then, question by question, the country: <c>Below(n)</c> of the n countries of the deck,
    /// in the deck's order, that are not drawn yet and that <paramref name="canAsk"/> allows in that kind. A change to
    /// the deck, its order or what it allows changes the draw.
    /// </summary>
    /// <param name="deck">The World deck (<see cref="Catalogue.Playable"/>).</param>
    /// <param name="canAsk">Whether a country can be asked in a kind (see <see cref="AskableWith"/>).</param>
    /// <exception cref="InvalidOperationException">The deck has too few countries for a kind.</exception>
    public static IReadOnlyList<DailyQuestion> Draw(DateOnly date, IReadOnlyList<PlayableCountry> deck, Func<PlayableCountry, QuestionKind, bool> canAsk)
    {
        var random = new SplitMix64(Seed(date));
        var kinds = QuestionKinds.All;
        var deal = new List<QuestionKind>(Length);
        deal.AddRange(kinds);
        deal.AddRange(kinds);
        int extra = random.Below(kinds.Count);
        deal.Add(kinds[extra]);
        deal.Add(kinds[(extra + 1 + random.Below(kinds.Count - 1)) % kinds.Count]);
        for (int i = deal.Count - 1; i > 0; i--)
        {
            int j = random.Below(i + 1);
            (deal[i], deal[j]) = (deal[j], deal[i]);
        }

        var drawn = new HashSet<PlayableCountry>();
        var questions = new List<DailyQuestion>(Length);
        foreach (var kind in deal)
        {
            var open = deck.Where(c => !drawn.Contains(c) && canAsk(c, kind)).ToList();
            if (open.Count == 0)
                throw new InvalidOperationException($"The deck has no country left to ask as a {QuestionKinds.Key(kind)} question.");
            var country = open[random.Below(open.Count)];
            drawn.Add(country);
            questions.Add(new DailyQuestion(country, kind));
        }
        return questions;
    }

    /// <summary>What the game asks in each kind: every country, but a flag only for its own country (not French Guiana, which flies France's).</summary>
    public static Func<PlayableCountry, QuestionKind, bool> AskableWith(FlagAtlas flags) =>
        (country, kind) => kind != QuestionKind.Flag || (flags.Has(country.OutlineId) && flags.FlagOf(country.OutlineId) == country.OutlineId);

    /// <summary>
    /// The line a player shares: "Meridian daily 2026-12-30 · 8/10 · ■■□■■■■□■■", the score counting the full hits,
    /// and one square per question in order, filled for a full hit and empty for anything else.
    /// </summary>
    public static string ResultLine(DateOnly date, IReadOnlyList<AnswerOutcome> outcomes)
    {
        var squares = new StringBuilder(outcomes.Count);
        foreach (var o in outcomes)
            squares.Append(o == AnswerOutcome.Full ? Squares[0] : Squares[1]);
        int score = outcomes.Count(o => o == AnswerOutcome.Full);
        return string.Create(CultureInfo.InvariantCulture, $"Meridian daily {date:yyyy-MM-dd} · {score}/{outcomes.Count} · {squares}");
    }

    /// <summary>
    /// Days played in a row up to <paramref name="today"/>: the run of consecutive played days that ends today, or
    /// yesterday while today's round is still to play (a run is only broken by a whole day missed); 0 when neither was played.
    /// </summary>
    public static int DaysInARow(IEnumerable<DateOnly> played, DateOnly today)
    {
        var days = played.ToHashSet();
        var day = days.Contains(today) ? today : today.AddDays(-1);
        int run = 0;
        while (days.Contains(day))
        {
            run++;
            day = day.AddDays(-1);
        }
        return run;
    }
}
