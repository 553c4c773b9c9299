using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// One round: the questions from a region (or the review) being chosen on the mode panel to the player's going back
/// to the menu. The question bar shows it as it goes, and the round summary sums it up.
/// </summary>
public sealed class Round
{
    private readonly List<string> missed = [];

    /// <summary>Questions asked so far (a replay asks again), the one on screen included.</summary>
    public int Asked { get; private set; }

    /// <summary>Questions judged: full hits, near hits, misses and time-ups.</summary>
    public int Questions => Full + Near + Miss + TimeUp;

    public int Full { get; private set; }
    public int Near { get; private set; }
    public int Miss { get; private set; }
    public int TimeUp { get; private set; }

    /// <summary>The coins the hits of the round won (the award each window shows).</summary>
    public int Coins { get; private set; }

    /// <summary>Full hits in a row up to the last answer, and the longest such run of the round.</summary>
    public int Streak { get; private set; }
    public int BestStreak { get; private set; }

    /// <summary>The fewest seconds a find (a full or a near hit) took, from when the globe took clicks; null before the first.</summary>
    public double? FastestFind { get; private set; }

    /// <summary>
    /// The keys of the countries the round did not find in the end: each it missed or let time out on and did not find
    /// later in the round (a replay's find takes it off), once, in the order first missed.
    /// </summary>
    public IReadOnlyList<string> Missed => missed;

    private readonly List<string> kinds = [];

    /// <summary>The kinds of question (their keys) the round's answers were given in, each once, in the order first met.</summary>
    public IReadOnlyList<string> Kinds => kinds;

    /// <summary>Set once the round has been summed up, so it is summed up once only.</summary>
    public bool Summarised { get; set; }

    /// <summary>A question is on screen.</summary>
    public void Ask() => Asked++;

    /// <summary>Counts a judged question, with the coins its window awards.</summary>
    public void Take(AnswerRecord answer, int coins)
    {
        ArgumentNullException.ThrowIfNull(answer);
        switch (answer.Outcome)
        {
            case AnswerOutcome.Full: Full++; break;
            case AnswerOutcome.Near: Near++; break;
            case AnswerOutcome.Miss: Miss++; break;
            default: TimeUp++; break;
        }
        Coins += coins;
        if (!kinds.Contains(answer.Kind, StringComparer.Ordinal))
            kinds.Add(answer.Kind);
        Streak = answer.Outcome == AnswerOutcome.Full ? Streak + 1 : 0;
        BestStreak = Math.Max(BestStreak, Streak);
        if (answer.Outcome is AnswerOutcome.Full or AnswerOutcome.Near && answer.Seconds is { } s && !(s >= FastestFind))
            FastestFind = s;
        if (answer.IsMiss && !missed.Contains(answer.Asked, StringComparer.Ordinal))
            missed.Add(answer.Asked);
        else if (answer.Outcome is AnswerOutcome.Full or AnswerOutcome.Near)
            missed.Remove(answer.Asked);
    }
}

/// <summary>
/// The rounds of one run of the game, kept from one load of the game scene to the next, so that the menu a round went
/// back to can sum it up.
/// </summary>
public sealed class Rounds
{
    /// <summary>The round being played (empty until a question is answered).</summary>
    public Round Current { get; private set; } = new();

    /// <summary>
    /// Starts a new round, and gives the one before when it has an answer and has not been summed up yet (the game
    /// scene, loaded again by Menu, shows it over the menu).
    /// </summary>
    public Round? Begin()
    {
        var last = Current;
        Current = new Round();
        return last.Questions > 0 && !last.Summarised ? last : null;
    }
}
