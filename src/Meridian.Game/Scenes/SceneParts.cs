using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>The result windows both globe scenes show, with the labels that name the tapped country.</summary>
internal sealed record ResultWindows(
    SceneObject Win100, TextLabel Win100Name,
    SceneObject Win50, TextLabel Win50Name,
    SceneObject Lose, TextLabel LoseName,
    SceneObject Timeup)
{
    public static ResultWindows Build(UiKit ui, SceneObject canvas)
    {
        var (win100, win100Name) = ui.Window(canvas, "Correct!", "result.full", t => t.FullHit, Feedback.Correct);
        var (win50, win50Name) = ui.Window(canvas, "Close!", "result.near", t => t.NearHit, Feedback.Close);
        var (lose, loseName) = ui.Window(canvas, "Not quite", "result.miss", t => t.Miss, Feedback.Wrong);
        var (timeup, _) = ui.Window(canvas, "Time's up!", "result.timeUp", t => t.Miss, Feedback.Wrong);
        return new ResultWindows(win100, win100Name, win50, win50Name, lose, loseName, timeup);
    }
}

/// <summary>The question machinery that the game scene and the practice scene share.</summary>
internal static class SceneParts
{
    /// <summary>
    /// The globe's components for questions: the countdown, the decks, the decaying spin (off until the first drag),
    /// the scale-in, the sphere collider that takes every click while a question starts, and the idle spin.
    /// </summary>
    public static (GameGlobe Game, RandomCountry Decks) QuestionGlobe(SceneObject globe, float spinAfterDrag, string? replay = null)
    {
        var game = globe.AddComponent(new GameGlobe { stopTimer = true, gameTimer = GameGlobe.QuestionSeconds, replay = replay });
        var decks = globe.AddComponent<RandomCountry>();
        globe.AddComponent(new GlobeRotation { rotationSpeed = spinAfterDrag }).Enabled = false;
        globe.AddComponent(new GlobeRotationMode { rotationSpeed = 0f, minScale = 0.2f, maxScale = GlobeBuilder.GlobeScale + 0.05f });
        globe.AddComponent(new SphereCollider { Radius = World.LandRadius + 0.02f }).Enabled = false;
        globe.AddComponent(new IdleSpinner { DegreesPerSecond = 7f });
        return (game, decks);
    }

    /// <summary>
    /// A country's question components: its tap handling with the shared looks and a lock list of every country,
    /// its record with its name in the current language, and its neighbours.
    /// </summary>
    public static CountryWriter DressCountry(SceneObject o, CountryData c, GlobeParts parts, QuestionBoard board, AnswerLooks looks, SceneObject startManager)
    {
        o.AddComponent<GlobeMarker>().Wire(board, startManager, looks, parts.Countries);
        // The country is asked and named in the language being played; its object keeps its name in every language.
        string nameKey = GameTexts.CountryKey(c.Id);
        var record = o.AddComponent<CountryWriter>().Wire(board, o.Scene.Runtime.Texts[nameKey]);
        record.NameKey = nameKey;
        o.AddComponent<TargetCountry>().Wire(c.Neighbours.Select(n => parts.Countries[n]), parts.AllCountries);
        return record;
    }
}
