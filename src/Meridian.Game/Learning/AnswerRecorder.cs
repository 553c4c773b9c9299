using Meridian.Engine;
using Meridian.Game.Kinds;
using Meridian.Geography;

namespace Meridian.Game;

/// <summary>
/// The answer history's scribe: writes every judged question of the game scene into the player's answer history,
/// once, as it is judged: the mode, the asked country, the tapped one (none for land no deck asks, or a time-up), the
/// outcome, the seconds from when the globe took clicks to the tap, and how far the tapped point lies from the asked
/// country's nearest land. It counts the answer into the round, and writes the line under the name of the miss window
/// ("1,240 km north-west of it"). It sits on the globe, beside <see cref="GameGlobe"/> and
/// <see cref="RandomCountry"/>, and watches their question for its outcome.
/// </summary>
public sealed class AnswerRecorder : Component
{
    /// <summary>The mode of a review question in the history.</summary>
    public const string ReviewMode = "Review";

    /// <summary>Distances from a tapped point to a country's land.</summary>
    public LandDistance Distances { get; set; } = null!;

    /// <summary>The round the answers count into.</summary>
    public Round Round { get; set; } = new();

    /// <summary>The line under the clicked country's name in the miss window.</summary>
    public TextLabel MissLine { get; set; } = null!;

    private int seen;
    private CountryFacts? asked;
    private bool recorded = true;

    protected override void OnFrame()
    {
        var game = SceneObject.Require<GameGlobe>();
        if (game.Question != seen)
        {
            seen = game.Question;
            asked = Asked();
            recorded = asked == null; // no country asked (a completed deck): nothing to judge
            if (asked != null)
                Round.Ask();
        }
        if (recorded || game.Outcome == QuestionOutcome.Open)
            return;
        recorded = true;
        Record(game, asked!);
    }

    private CountryFacts? Asked()
    {
        foreach (var country in SceneObject.Require<RandomCountry>().counrtiesReset)
        {
            if (country.GetComponent<CountryWriter>() is { target: true })
                return country.GetComponent<CountryFacts>();
        }
        return null;
    }

    private void Record(GameGlobe game, CountryFacts askedCountry)
    {
        if (askedCountry.Key is not { } askedKey)
            return;
        AnswerOutcome outcome = AnswerOutcome.TimeUp;
        string? tapped = null;
        double? seconds = null, km = null;
        NearestLand? nearest = null;
        if (game.Outcome == QuestionOutcome.Judged)
        {
            // A typed name that is nobody's is a miss with no country.
            var answered = game.Answered;
            var record = answered?.Require<CountryWriter>();
            outcome = record == null ? AnswerOutcome.Miss : record.win100 ? AnswerOutcome.Full : record.win50 ? AnswerOutcome.Near : AnswerOutcome.Miss;
            tapped = answered?.GetComponent<CountryFacts>()?.Key;
            seconds = Math.Max(0, game.JudgedAt - game.OpenedAt - Rules.Start.TakesClicksAt);
            if (game.AnsweredPoint is { } point)
            {
                nearest = Distances.From(point, askedCountry.Country);
                km = nearest.Value.Kilometres;
            }
        }
        var kind = SceneObject.Require<RandomCountry>().kind;
        var answer = new AnswerRecord(Runtime.Calendar.GetUtcNow().UtcDateTime, Mode(), askedKey, tapped, outcome, seconds, km, QuestionKinds.Key(kind));
        History.Add(answer);
        // Coins are won by finds of the named country only.
        int coins = kind != QuestionKind.Find ? 0 : outcome switch { AnswerOutcome.Full => Rules.FullHitCoins, AnswerOutcome.Near => Rules.NearHitCoins, _ => 0 };
        Round.Take(answer, coins);
        if (outcome == AnswerOutcome.Miss)
            ShowDistance(nearest);
    }

    private void ShowDistance(NearestLand? nearest)
    {
        MissLine.SceneObject.SetActive(nearest != null);
        // A ring round a small country can take a click on the land of a larger one around it: the asked one itself.
        if (nearest is not { Direction: { } direction } n || Math.Round(n.Kilometres) < 1)
            MissLine.Show("result.miss.onLand");
        else
            MissLine.Show("result.miss.distance." + direction, Math.Round(n.Kilometres));
    }

    /// <summary>The mode being played: the review, the daily round of its date, or the first region whose flag is set.</summary>
    private string Mode()
    {
        var decks = SceneObject.Require<RandomCountry>();
        if (decks.review)
            return ReviewMode;
        if (decks.daily)
            return Daily.DailyRound.Mode(decks.dailyDate);
        foreach (var info in Regions.All)
        {
            if (decks.Flag(info.Region))
                return info.Key;
        }
        return "None";
    }
}
