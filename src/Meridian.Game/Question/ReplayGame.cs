using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The replay: asks the current question again after a time-up or a miss (same country, same neighbours).</summary>
public sealed class ReplayGame : Component
{
    public SceneObject textWriter = null!;
    public TextLabel textCountry = null!;
    public SceneObject gameGlobe = null!;
    public SceneObject marker = null!;
    public SceneObject countryFon = null!;
    public SceneObject countryGame = null!;
    public SceneObject timeupWindow = null!;
    public SceneObject loseWindow = null!;
    public SceneObject gameUi = null!;
    public SceneObject outlineEffect = null!;

    /// <summary>Puts the board back as a question begins and runs the start sequence again; no country is drawn and no record is touched.</summary>
    public void Replay()
    {
        Board.Reset([timeupWindow, loseWindow], bannerBeforeSpin: false, beforeSignal: null);
        StartSequence(StartUiandTimer());
    }

    private QuestionStart Board => new(gameGlobe, textWriter, textCountry, marker, countryFon, countryGame, gameUi, outlineEffect);

    private IEnumerator<Wait> StartUiandTimer() => Board.Sequence();
}
