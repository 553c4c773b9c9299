using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

/// <summary>
/// The question's start, shared by a new question and a replay: the board they put back before a question starts (the
/// globe's countdown, spin and sphere collider, the typewriter and its label, the tap marker, the panels and the
/// outline effect), and the start sequence they share.
/// </summary>
internal readonly struct QuestionStart(
    SceneObject globe, SceneObject textWriter, TextLabel textCountry, SceneObject marker,
    SceneObject countryFon, SceneObject countryGame, SceneObject gameUi, SceneObject outlineEffect)
{
    /// <summary>
    /// Closes <paramref name="windows"/> and the question panels, empties the question label and stops any typing into it, shows the outline, sets the
    /// countdown to the question's seconds and lets it run, hides the marker, restarts the spin, shows the banner, runs
    /// <paramref name="beforeSignal"/>, opens the question to its one outcome and turns the board signal to "Replay",
    /// so every country puts its look back.
    /// </summary>
    /// <param name="windows">The windows to close, in order.</param>
    /// <param name="bannerBeforeSpin">
    /// Whether the banner is shown (and the question bar hidden) before the marker is hidden and the spin restarted, as a
    /// new question does it, or after the spin, as a replay does.
    /// </param>
    /// <param name="beforeSignal">What the operation does between the spin and the board signal (a new question resets the records and draws).</param>
    public void Reset(ReadOnlySpan<SceneObject> windows, bool bannerBeforeSpin, Action? beforeSignal)
    {
        var game = globe.Require<GameGlobe>();
        var rotation = globe.Require<GlobeRotation>();

        foreach (var window in windows)
            window.SetActive(false);
        gameUi.SetActive(false);
        textCountry.Text = "";
        // A name of the question before that is still being typed stops here (a writer's typing ends with its object),
        // so the label stays empty until this question's name is typed.
        textWriter.SetActive(false);
        textWriter.SetActive(true);
        outlineEffect.SetActive(true);
        game.gameTimer = Rules.QuestionSeconds;
        game.stopTimer = false;
        if (bannerBeforeSpin)
            ShowBanner();
        marker.SetActive(false);
        rotation.rotationSpeed = GlobeRotation.FullSpeed;
        rotation.repeatRotation = true;
        rotation.Enabled = true;
        if (!bannerBeforeSpin)
            ShowBanner();
        beforeSignal?.Invoke();
        globe.GetComponent<KindShow>()?.Reset();
        game.OpenQuestion();
        game.replay = GameGlobe.ReplaySignal;
    }

    /// <summary>
    /// Ends the questions of a finished deck: closes <paramref name="windows"/> and the question panels, empties the
    /// question label and stops any typing into it, sets the countdown to 43 s and holds it, hides the marker and turns the
    /// board signal to "Replay", so every country puts its look back. No question opens: the spin stays as it was, no
    /// banner shows, no name is typed, and the sphere collider takes every tap, so that nothing behind the completion
    /// window can be answered.
    /// </summary>
    public void Finish(ReadOnlySpan<SceneObject> windows)
    {
        var game = globe.Require<GameGlobe>();
        foreach (var window in windows)
            window.SetActive(false);
        gameUi.SetActive(false);
        countryFon.SetActive(false);
        countryGame.SetActive(false);
        textCountry.Text = "";
        textWriter.SetActive(false);
        textWriter.SetActive(true);
        game.gameTimer = Rules.QuestionSeconds;
        game.stopTimer = true;
        marker.SetActive(false);
        game.CloseBoard();
        game.replay = GameGlobe.ReplaySignal;
    }

    private void ShowBanner()
    {
        countryFon.SetActive(true);
        countryGame.SetActive(false);
    }

    /// <summary>
    /// The start's timeline (<see cref="Rules.Start"/>): at once the globe's sphere collider takes every tap; then the
    /// question panels show (1.9 s); then the typewriter names the country (a capital question types the capital; a
    /// flag or name-it question shows what it asks by in place of typing) and the board signal turns to "Game" (3.0 s);
    /// then the sphere collider lets taps through to the countries (4.1 s), unless the question is answered by a typed name.
    /// </summary>
    public IEnumerator<Wait> Sequence()
    {
        globe.Require<SphereCollider>().Enabled = true;
        yield return Wait.Seconds((float)Rules.Start.PanelsAfter);
        countryGame.SetActive(true);
        countryFon.SetActive(false);
        gameUi.SetActive(true);
        yield return Wait.Seconds((float)Rules.Start.NameAfter);
        var kinds = globe.GetComponent<KindShow>();
        if (kinds?.Ask() ?? true)
            textWriter.Require<TextWriter>().write = true;
        globe.Require<GameGlobe>().replay = GameGlobe.GameSignal;
        yield return Wait.Seconds((float)Rules.Start.ClicksAfter);
        globe.Require<SphereCollider>().Enabled = kinds?.TypesTheAnswer ?? false;
    }
}
