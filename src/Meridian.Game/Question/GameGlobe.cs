using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The countdown of the current question, the start request and its sequence, and the shared home of the
/// question's windows, flags and the board signal <see cref="replay"/>.
/// </summary>
public sealed class GameGlobe : Component
{
    /// <summary>Seconds a question lasts.</summary>
    public const float QuestionSeconds = 43f;

    /// <summary>Each of the last this many seconds of the countdown begins with a tick.</summary>
    public const int TickingSeconds = 5;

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

    /// <summary>Start request, for an on-screen button.</summary>
    public void GameTrue() => game = true;

    protected override void OnFrame()
    {
        if (game)
        {
            stopTimer = false;
            StartSequence(StartUiandTimer());
            game = false;
        }
        if (stopTimer)
            return;
        gameTimer -= Time.DeltaTime;
        if (gameTimer <= 0f)
        {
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
            if (shown < TickingSeconds && shown < (int)(gameTimer + Time.DeltaTime))
                Sounds.Play(SoundCue.Tick);
            textTimer.Text = Digits.Of(shown);
        }
    }

    private IEnumerator<Wait> StartUiandTimer()
    {
        yield return Wait.Seconds(1.9f);
        countriesGame.SetActive(true);
        countryFon.SetActive(false);
        yield return Wait.Seconds(0.1f);
        gameUi.SetActive(true);
        yield return Wait.Seconds(1.0f);
        textWriter.Require<TextWriter>().write = true;
    }
}
