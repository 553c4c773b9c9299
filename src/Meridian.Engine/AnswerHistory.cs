namespace Meridian.Engine;

/// <summary>How a judged question ended.</summary>
public enum AnswerOutcome
{
    /// <summary>The asked country itself was tapped.</summary>
    Full,

    /// <summary>A neighbour of the asked country was tapped.</summary>
    Near,

    /// <summary>Another country, or the ocean, was tapped.</summary>
    Miss,

    /// <summary>The countdown ran out before a tap.</summary>
    TimeUp,
}

/// <summary>One judged question.</summary>
public sealed record AnswerRecord
{
    /// <param name="atUtc">When the question was judged, in UTC.</param>
    /// <param name="mode">The mode it was asked in ("Europe", "World", "Review").</param>
    /// <param name="asked">The asked country's key.</param>
    /// <param name="tapped">The tapped country's key; null for the ocean, a country without a key, or no tap.</param>
    /// <param name="outcome">How it ended.</param>
    /// <param name="seconds">Seconds from when the globe took clicks to the tap; null when nothing was tapped.</param>
    /// <param name="distanceKm">Great-circle kilometres from the tapped point to the asked country's nearest land; null when nothing was tapped.</param>
    /// <param name="kind">The kind of question by its key ("find", "flag", "capital", "name"): lower-case letters.</param>
    public AnswerRecord(DateTime atUtc, string mode, string asked, string? tapped, AnswerOutcome outcome, double? seconds, double? distanceKm,
        string kind = FindKind)
    {
        if (atUtc.Kind != DateTimeKind.Utc)
            throw new ArgumentException("An answer's time is kept in UTC.", nameof(atUtc));
        ArgumentException.ThrowIfNullOrEmpty(mode);
        ArgumentException.ThrowIfNullOrEmpty(asked);
        if (tapped is { Length: 0 })
            throw new ArgumentException("A tapped country without a key is recorded as null.", nameof(tapped));
        if (!Enum.IsDefined(outcome))
            throw new ArgumentOutOfRangeException(nameof(outcome), outcome, "Not an outcome.");
        if (seconds is { } s && !(s >= 0 && double.IsFinite(s)))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Seconds are finite and not negative.");
        if (distanceKm is { } d && !(d >= 0 && double.IsFinite(d)))
            throw new ArgumentOutOfRangeException(nameof(distanceKm), distanceKm, "A distance is finite and not negative.");
        if (string.IsNullOrEmpty(kind) || !kind.All(char.IsAsciiLetterLower))
            throw new ArgumentException($"\"{kind}\" is not the key of a kind of question.", nameof(kind));
        AtUtc = atUtc;
        Mode = mode;
        Kind = kind;
        Asked = asked;
        Tapped = tapped;
        Outcome = outcome;
        Seconds = seconds;
        DistanceKm = distanceKm;
    }

    /// <summary>The kind of every answer given before there were other kinds of question: find the named country.</summary>
    public const string FindKind = "find";

    public DateTime AtUtc { get; }
    public string Mode { get; }
    public string Asked { get; }
    public string? Tapped { get; }
    public AnswerOutcome Outcome { get; }
    public double? Seconds { get; }
    public double? DistanceKm { get; }

    /// <summary>The kind of question by its key: <see cref="FindKind"/>, "flag", "capital" or "name".</summary>
    public string Kind { get; }

    /// <summary>A miss or a time-up: the country was not found.</summary>
    public bool IsMiss => Outcome is AnswerOutcome.Miss or AnswerOutcome.TimeUp;
}

/// <summary>
/// Every judged question of the player, oldest first. The host keeps it in the progress file; tests use
/// <see cref="MemoryAnswerHistory"/>.
/// </summary>
public interface IAnswerHistory
{
    /// <summary>Every answer so far, oldest first, including any that the file has not taken yet.</summary>
    IReadOnlyList<AnswerRecord> Answers { get; }

    /// <summary>
    /// Records a judged question and writes it through at once. It never throws for a failed write: play goes on,
    /// the store reports the failure as it does for a counter, keeps the answer and writes it again later.
    /// </summary>
    void Add(AnswerRecord answer);
}

/// <summary>A history held in memory only (headless tests, How to play).</summary>
public sealed class MemoryAnswerHistory : IAnswerHistory
{
    private readonly List<AnswerRecord> answers = [];

    public MemoryAnswerHistory(IEnumerable<AnswerRecord>? earlier = null)
    {
        if (earlier != null)
            answers.AddRange(earlier);
    }

    public IReadOnlyList<AnswerRecord> Answers => answers;

    public void Add(AnswerRecord answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        answers.Add(answer);
    }
}
