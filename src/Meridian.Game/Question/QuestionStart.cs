using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The start sequence that a new question and a replay share.</summary>
internal static class QuestionStart
{
    /// <summary>
    /// At once the globe's sphere collider takes every tap; at 1.9 s the question panels show; at 3.0 s the typewriter
    /// names the country and the board signal turns to "Game"; at 4.1 s the sphere collider lets taps through to the countries.
    /// </summary>
    public static IEnumerator<Wait> Sequence(SceneObject globe, SceneObject countryGame, SceneObject countryFon, SceneObject gameUi, SceneObject textWriter)
    {
        globe.Require<SphereCollider>().Enabled = true;
        yield return Wait.Seconds(1.9f);
        countryGame.SetActive(true);
        countryFon.SetActive(false);
        gameUi.SetActive(true);
        yield return Wait.Seconds(1.1f);
        textWriter.Require<TextWriter>().write = true;
        globe.Require<GameGlobe>().replay = GameGlobe.GameSignal;
        yield return Wait.Seconds(1.1f);
        globe.Require<SphereCollider>().Enabled = false;
    }
}
