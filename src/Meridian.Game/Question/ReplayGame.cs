using Meridian.Engine;

namespace Meridian.Game;

/// <summary>Asks the current question again after a time-up or a miss: same country, same neighbours.</summary>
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

    public void Replay()
    {
        var globe = gameGlobe.Require<GameGlobe>();
        var rotation = gameGlobe.Require<GlobeRotation>();
        timeupWindow.SetActive(false);
        loseWindow.SetActive(false);
        gameUi.SetActive(false);
        textCountry.Text = "";
        outlineEffect.SetActive(true);
        globe.gameTimer = GameGlobe.QuestionSeconds;
        globe.stopTimer = false;
        marker.SetActive(false);
        rotation.rotationSpeed = GlobeRotation.FullSpeed;
        rotation.repeatRotation = true;
        rotation.Enabled = true;
        countryFon.SetActive(true);
        countryGame.SetActive(false);
        globe.replay = GameGlobe.ReplaySignal;
        StartSequence(StartUiandTimer());
    }

    private IEnumerator<Wait> StartUiandTimer() => QuestionStart.Sequence(gameGlobe, countryGame, countryFon, gameUi, textWriter);
}
