using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>How the current question has ended, if it has: a question has one outcome, the first of a judged tap or the time-up.</summary>
public enum QuestionOutcome
{
    /// <summary>No answer yet and time left: a tap is judged, the countdown may run out.</summary>
    Open,
    /// <summary>A tap was judged: the countdown stopped at the tap and can no longer time out.</summary>
    Judged,
    /// <summary>The countdown ran out: the board takes no taps until the next question or a replay.</summary>
    TimedOut,
}

/// <summary>
/// The countdown and the question's meeting place: the countdown of the current question, the start request
/// (<see cref="game"/>) and its sequence, and the shared home of the question's windows, of <see cref="stopTimer"/>
/// and of the board signal <see cref="replay"/>. It also keeps the question's one outcome:
/// a judged tap stops the countdown for good, and a time-up closes the board to taps (the globe's sphere collider,
/// when it has one, takes them) until a new question or a replay opens it again.
/// </summary>
public sealed class GameGlobe : Component
{
    public const string ReplaySignal = "Replay";
    public const string GameSignal = "Game";

    public bool game;
    public SceneObject gameUi = null!;
    public SceneObject textWriter = null!;
    public SceneObject outlineEffect = null!;
    public SceneObject timeupWindow = null!;
    public SceneObject win100Window = null!;
    public SceneObject win50Window = null!;
    public SceneObject loseWindow = null!;
    public bool stopTimer;
    public float gameTimer;
    public TextLabel textTimer = null!;
    public SceneObject countryFon = null!;
    public SceneObject countriesGame = null!;
    public string? replay;

    /// <summary>How the current question has ended; <see cref="QuestionOutcome.Open"/> while it is in play.</summary>
    public QuestionOutcome Outcome { get; private set; }

    /// <summary>The questions opened in this scene so far (a new question, a replay or a start request each open one); 0 before the first.</summary>
    public int Question { get; private set; }

    /// <summary>The country whose tap (or typed name) was judged in this question, if one was; null for a time-up or a name that is nobody's.</summary>
    public SceneObject? Answered { get; private set; }

    /// <summary>Where the judged tap met the globe, in the globe's own frame (as the countries' outlines are given); null without one.</summary>
    public Vector3? AnsweredPoint { get; internal set; }

    /// <summary>Game time (seconds) at which the current question opened, and at which its tap was judged.</summary>
    public double OpenedAt { get; private set; }
    public double JudgedAt { get; private set; }

    /// <summary>Start request, for an on-screen button.</summary>
    public void GameTrue() => game = true;

    /// <summary>A question begins: it is open to one outcome, and the board takes taps again once its start lets them through.</summary>
    public void OpenQuestion()
    {
        Outcome = QuestionOutcome.Open;
        Answered = null;
        AnsweredPoint = null;
        OpenedAt = Time.Now;
        Question++;
    }

    /// <summary>
    /// A tap on <paramref name="country"/> is the question's outcome: the countdown stops here and cannot time out.
    /// False, and nothing changes, when the question already has its outcome.
    /// </summary>
    public bool Judge(SceneObject country)
    {
        if (Outcome != QuestionOutcome.Open)
            return false;
        Outcome = QuestionOutcome.Judged;
        Answered = country;
        JudgedAt = Time.Now;
        stopTimer = true;
        return true;
    }

    /// <summary>
    /// An answer that names no country (a typed name that is nobody's) is the question's outcome, a miss: the countdown
    /// stops here. False, and nothing changes, when the question already has its outcome.
    /// </summary>
    public bool JudgeWithoutCountry()
    {
        if (Outcome != QuestionOutcome.Open)
            return false;
        Outcome = QuestionOutcome.Judged;
        Answered = null;
        JudgedAt = Time.Now;
        stopTimer = true;
        return true;
    }

    /// <summary>With its outcome decided, the question takes no more taps: the sphere collider over the board takes them.</summary>
    public void CloseBoard()
    {
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null)
            sphere.Enabled = true;
    }

    protected override void OnFrame()
    {
        if (game)
        {
            stopTimer = false;
            OpenQuestion();
            StartSequence(StartUiandTimer());
            game = false;
        }
        if (stopTimer)
            return;
        gameTimer -= Time.DeltaTime;
        if (gameTimer <= 0f)
        {
            Outcome = QuestionOutcome.TimedOut;
            CloseBoard();
            timeupWindow.SetActive(true);
            outlineEffect.SetActive(false);
            stopTimer = true;
            Analytics.Report("Lose_TimeUp");
        }
        else
        {
            // Whole seconds left, truncated toward zero: 42.5 shows 42, 0.4 shows 0. The shown second changes
            // to 4, 3, 2, 1 and 0 as each of the last five begins.
            int shown = (int)gameTimer;
            if (shown < Rules.TickingSeconds && shown < (int)(gameTimer + Time.DeltaTime))
                Sounds.Play(SoundCue.Tick);
            textTimer.Text = Digits.Of(shown);
        }
    }

    private IEnumerator<Wait> StartUiandTimer()
    {
        yield return Wait.Seconds((float)Rules.PracticeStart.PanelsAfter);
        countriesGame.SetActive(true);
        countryFon.SetActive(false);
        yield return Wait.Seconds((float)Rules.PracticeStart.InterfaceAfter);
        gameUi.SetActive(true);
        yield return Wait.Seconds((float)Rules.PracticeStart.NameAfter);
        textWriter.Require<TextWriter>().write = true;
    }
}
