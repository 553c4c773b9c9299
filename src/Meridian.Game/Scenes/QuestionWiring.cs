using Meridian.Engine;
using Meridian.Geography;

namespace Meridian.Game.Scenes;

/// <summary>The looks a tap gives the board: the lock list's grey, and the green, orange and red of the answers.</summary>
internal sealed record AnswerLooks(Material Grey, Material Green, Material Orange, Material Red);

/// <summary>The objects that the question components refer to: the globe, the tap marker, the question panels, the result windows and the outline effect.</summary>
internal sealed record QuestionBoard(SceneObject Globe, SceneObject Marker, QuestionUi Ui, ResultWindows Windows, SceneObject Outline);

/// <summary>
/// One helper per question component that sets its references from the board, so that both globe scenes and the
/// tests' boards wire the components alike. Each returns the component it was given.
/// </summary>
internal static class QuestionWiring
{
    /// <summary>The countdown: its panels, its windows, the typewriter and the outline effect.</summary>
    public static GameGlobe Wire(this GameGlobe game, QuestionBoard b)
    {
        game.gameUi = b.Ui.Hud;
        game.textWriter = b.Ui.Writer.SceneObject;
        game.outlineEffect = b.Outline;
        game.timeupWindow = b.Windows.Timeup;
        game.win100Window = b.Windows.Win100;
        game.win50Window = b.Windows.Win50;
        game.loseWindow = b.Windows.Lose;
        game.textTimer = b.Ui.Timer;
        game.countryFon = b.Ui.Banner;
        game.countriesGame = b.Ui.Bar;
        return game;
    }

    /// <summary>
    /// The decks' question references, the completion window and the review's; the decks themselves are the scene's to
    /// fill (the review's when it is chosen).
    /// </summary>
    public static RandomCountry Wire(this RandomCountry decks, QuestionBoard b, SceneObject completed, TextLabel completedName, SceneObject? reviewDone = null)
    {
        decks.marker = b.Marker;
        decks.gameUi = b.Ui.Hud;
        decks.win100Window = b.Windows.Win100;
        decks.win50Window = b.Windows.Win50;
        decks.timeupWindow = b.Windows.Timeup;
        decks.loseWindow = b.Windows.Lose;
        decks.countryFon = b.Ui.Banner;
        decks.countryGame = b.Ui.Bar;
        decks.textWriter = b.Ui.Writer.SceneObject;
        decks.textCountry = b.Ui.Question;
        decks.outlineEffect = b.Outline;
        decks.complitedWindow = completed;
        decks.complitedMode = completedName;
        decks.reviewDoneWindow = reviewDone!;
        return decks;
    }

    /// <summary>
    /// The answer history's recorder: the distances it measures with, the round it counts into and the miss window's
    /// distance line.
    /// </summary>
    public static AnswerRecorder Wire(this AnswerRecorder recorder, LandDistance distances, Round round, TextLabel missLine)
    {
        recorder.Distances = distances;
        recorder.Round = round;
        recorder.MissLine = missLine;
        return recorder;
    }

    /// <summary>The replay control; it must sit on an object that stays active while its start sequence runs.</summary>
    public static ReplayGame Wire(this ReplayGame replay, QuestionBoard b)
    {
        replay.textWriter = b.Ui.Writer.SceneObject;
        replay.textCountry = b.Ui.Question;
        replay.gameGlobe = b.Globe;
        replay.marker = b.Marker;
        replay.countryFon = b.Ui.Banner;
        replay.countryGame = b.Ui.Bar;
        replay.timeupWindow = b.Windows.Timeup;
        replay.loseWindow = b.Windows.Lose;
        replay.gameUi = b.Ui.Hud;
        replay.outlineEffect = b.Outline;
        return replay;
    }

    /// <summary>A country's tap handling: the shared looks, the object every tap hides, and its lock list.</summary>
    public static GlobeMarker Wire(this GlobeMarker tap, QuestionBoard b, SceneObject startManager, AnswerLooks looks, SceneObject[] lockList)
    {
        tap.globe = b.Globe;
        tap.startManager = startManager;
        tap.marker = b.Marker;
        tap.greyMateliar = looks.Grey;
        tap.greenMateliar = looks.Green;
        tap.orangeMateliar = looks.Orange;
        tap.redMateliar = looks.Red;
        tap.countriesInactive = lockList;
        return tap;
    }

    /// <summary>A country's question record: the typewriter it names itself in and the windows' name labels.</summary>
    public static CountryWriter Wire(this CountryWriter record, QuestionBoard b, string displayName)
    {
        record.globe = b.Globe;
        record.textQuest = b.Ui.Writer.SceneObject;
        record.win100Country = b.Windows.Win100Name;
        record.win50Country = b.Windows.Win50Name;
        record.loseCountry = b.Windows.LoseName;
        record.nameCountry = displayName;
        return record;
    }

    /// <summary>A country's neighbours and the countries it tells which one is asked for; the answer is its own object.</summary>
    public static TargetCountry Wire(this TargetCountry target, IEnumerable<SceneObject> neighbours, List<SceneObject> allCountries)
    {
        target.needCountry = target.SceneObject;
        target.win50CountryRandom = [.. neighbours];
        target.allCountry = allCountries;
        return target;
    }

    /// <summary>A country's recorder, disabled until the country is found, with the flag of its catalogue key set when it has one.</summary>
    /// <exception cref="ArgumentException">The key is not a country key of the catalogue.</exception>
    public static CountryPrefs Wire(this CountryPrefs recorder, SceneObject globe, SceneObject progress, string? catalogueKey)
    {
        recorder.globe = globe;
        recorder.prefs = progress;
        if (catalogueKey != null && !recorder.SetFlag(catalogueKey))
            throw new ArgumentException($"\"{catalogueKey}\" is not a country key of the catalogue.", nameof(catalogueKey));
        recorder.Enabled = false;
        return recorder;
    }
}
