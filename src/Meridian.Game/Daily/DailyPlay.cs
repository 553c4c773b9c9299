using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game.Daily;

/// <summary>
/// The daily round from the menu: <see cref="Play"/> deals today's ten questions (UTC) into the daily deck and asks the
/// first one not answered yet, or, once all ten are answered, shows the day's result. The result window gives the
/// score, the line a player shares (<see cref="DailyRound.ResultLine"/>), which Copy puts on the clipboard, and the days
/// played in a row; the menu's line says those days too.
/// </summary>
public sealed class DailyPlay : Component
{
    public RandomCountry Decks { get; set; } = null!;
    public SceneObject Globe { get; set; } = null!;

    /// <summary>The country objects by their outline id, for the draw's countries.</summary>
    public IReadOnlyDictionary<string, SceneObject> Countries { get; set; } = new Dictionary<string, SceneObject>();
    public Func<PlayableCountry, QuestionKind, bool> Askable { get; set; } = (_, _) => true;

    /// <summary>What the daily round puts away (the menu, the swipe that opens the regions) and shows (its badge).</summary>
    public SceneObject Menu { get; set; } = null!;
    public SceneObject Swipe { get; set; } = null!;
    public SceneObject Badge { get; set; } = null!;
    public SceneObject OutlineEffect { get; set; } = null!;

    /// <summary>The result windows' Replay buttons: a daily question is asked once.</summary>
    public SceneObject[] Replays { get; set; } = [];

    /// <summary>The result window and its lines: the score, the line to share, the days in a row, and Copy's label.</summary>
    public SceneObject Window { get; set; } = null!;
    public TextLabel Score { get; set; } = null!;
    public TextLabel Line { get; set; } = null!;
    public TextLabel Days { get; set; } = null!;
    public TextLabel CopyLabel { get; set; } = null!;

    /// <summary>The menu's line under the Daily button: the days played in a row.</summary>
    public TextLabel MenuLine { get; set; } = null!;

    /// <summary>The round this scene plays, summed up by the result window rather than by the round summary.</summary>
    public Round Round { get; set; } = new();

    private bool filled;

    private DateOnly Today => DateOnly.FromDateTime(Runtime.Calendar.GetUtcNow().UtcDateTime);

    private int InARow() => DailyRound.DaysInARow(DailyRound.PlayedDates(History.Answers), Today);

    protected override void OnStart()
    {
        int run = InARow();
        if (run > 0)
            MenuLine.Show("daily.inARow", run);
        else
            MenuLine.Show("daily.menu");
    }

    /// <summary>For the menu's Daily button: today's round from its first unanswered question, or its result.</summary>
    public void Play()
    {
        var today = Today;
        Decks.dailyDate = today;
        Decks.dailyRandom.Clear();
        Decks.dailyKinds.Clear();
        foreach (var q in DailyRound.Draw(today, Catalogue.Playable, Askable))
        {
            Decks.dailyRandom.Add(Countries[q.Country.OutlineId]);
            Decks.dailyKinds.Add(q.Kind);
        }
        Decks.dailyAnswered = () => DailyRound.Answers(History.Answers, today).Count;
        Menu.SetActive(false);
        Swipe.SetActive(false);
        if (Decks.dailyAnswered() >= DailyRound.Length)
        {
            Window.SetActive(true);
            return;
        }
        Globe.Require<IdleSpinner>().Enabled = false;
        Globe.Require<GlobeRotation>().Enabled = true;
        OutlineEffect.SetActive(false);
        foreach (var r in Replays)
            r.SetActive(false);
        Badge.SetActive(true);
        Decks.DailyTrue();
        Decks.NextCountry();
    }

    protected override void OnFrame()
    {
        if (Window.ActiveInHierarchy == filled)
            return;
        filled = Window.ActiveInHierarchy;
        if (filled)
            Fill();
    }

    // The day's result: every question answered, in order.
    private void Fill()
    {
        Round.Summarised = true;
        var date = Decks.dailyDate;
        var outcomes = DailyRound.Answers(History.Answers, date).Select(a => a.Outcome).ToList();
        Score.Show("daily.score", outcomes.Count(o => o == AnswerOutcome.Full), outcomes.Count);
        Line.Write(DailyRound.ResultLine(date, outcomes));
        Days.Show("daily.inARow", InARow());
        CopyLabel.Show("daily.copy");
    }

    /// <summary>For the result window's Copy button: the line to share on the clipboard.</summary>
    public void Copy()
    {
        Runtime.Clipboard.SetText(Line.Text);
        CopyLabel.Show("daily.copied");
    }
}
