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
    public RandomCountry decks = null!;
    public SceneObject globe = null!;

    /// <summary>The country objects by their outline id, for the draw's countries.</summary>
    public IReadOnlyDictionary<string, SceneObject> countries = new Dictionary<string, SceneObject>();
    public Func<PlayableCountry, QuestionKind, bool> askable = (_, _) => true;

    /// <summary>What the daily round puts away (the menu, the swipe that opens the regions) and shows (its badge).</summary>
    public SceneObject menu = null!;
    public SceneObject swipe = null!;
    public SceneObject badge = null!;
    public SceneObject outlineEffect = null!;

    /// <summary>The result windows' Replay buttons: a daily question is asked once.</summary>
    public SceneObject[] replays = [];

    /// <summary>The result window and its lines: the score, the line to share, the days in a row, and Copy's label.</summary>
    public SceneObject window = null!;
    public TextLabel score = null!, line = null!, days = null!, copy = null!;

    /// <summary>The menu's line under the Daily button: the days played in a row.</summary>
    public TextLabel menuLine = null!;

    /// <summary>The round this scene plays, summed up by the result window rather than by the round summary.</summary>
    public Round round = new();

    private bool filled;

    private DateOnly Today => DateOnly.FromDateTime(Runtime.Calendar.GetUtcNow().UtcDateTime);

    private int InARow() => DailyRound.DaysInARow(DailyRound.PlayedDates(History.Answers), Today);

    protected override void OnStart()
    {
        int run = InARow();
        if (run > 0)
            menuLine.Show("daily.inARow", run);
        else
            menuLine.Show("daily.menu");
    }

    /// <summary>For the menu's Daily button: today's round from its first unanswered question, or its result.</summary>
    public void Play()
    {
        var today = Today;
        decks.dailyDate = today;
        decks.dailyRandom.Clear();
        decks.dailyKinds.Clear();
        foreach (var q in DailyRound.Draw(today, Catalogue.Playable, askable))
        {
            decks.dailyRandom.Add(countries[q.Country.OutlineId]);
            decks.dailyKinds.Add(q.Kind);
        }
        decks.dailyAnswered = () => DailyRound.Answers(History.Answers, today).Count;
        menu.SetActive(false);
        swipe.SetActive(false);
        if (decks.dailyAnswered() >= DailyRound.Length)
        {
            window.SetActive(true);
            return;
        }
        globe.Require<IdleSpinner>().Enabled = false;
        globe.Require<GlobeRotation>().Enabled = true;
        outlineEffect.SetActive(false);
        foreach (var r in replays)
            r.SetActive(false);
        badge.SetActive(true);
        decks.DailyTrue();
        decks.NextCountry();
    }

    protected override void OnFrame()
    {
        if (window.ActiveInHierarchy == filled)
            return;
        filled = window.ActiveInHierarchy;
        if (filled)
            Fill();
    }

    // The day's result: every question answered, in order.
    private void Fill()
    {
        round.Summarised = true;
        var date = decks.dailyDate;
        var outcomes = DailyRound.Answers(History.Answers, date).Select(a => a.Outcome).ToList();
        score.Show("daily.score", outcomes.Count(o => o == AnswerOutcome.Full), outcomes.Count);
        line.Write(DailyRound.ResultLine(date, outcomes));
        days.Show("daily.inARow", InARow());
        copy.Show("daily.copy");
    }

    /// <summary>For the result window's Copy button: the line to share on the clipboard.</summary>
    public void Copy()
    {
        Runtime.Clipboard.SetText(line.Text);
        copy.Show("daily.copied");
    }
}
