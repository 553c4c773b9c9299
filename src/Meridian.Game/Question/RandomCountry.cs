using Meridian.Engine;
using Meridian.Game.Kinds;

namespace Meridian.Game;

/// <summary>
/// The dealer: starts every new question from the decks it keeps. It holds a mode flag per region, one deck per region
/// of the countries still to be asked in this scene, and the index of the country drawn last. The decks
/// (<c>northAmericaRandom</c>, …), the flags (<c>northAmerica</c>, …), the selectors (<c>NorthAmericaTrue</c>, …) and
/// the per-region lookups <c>Flag</c>, <c>Deck</c> and <c>Selector</c> are generated from the region rows of
/// catalogue.csv.
/// </summary>
public sealed partial class RandomCountry : Component
{
    public List<SceneObject> counrtiesReset = [];
    public SceneObject marker = null!;
    public SceneObject gameUi = null!;
    public SceneObject win100Window = null!;
    public SceneObject win50Window = null!;
    public SceneObject timeupWindow = null!;
    public SceneObject loseWindow = null!;
    public SceneObject countryFon = null!;
    public SceneObject countryGame = null!;
    public SceneObject textWriter = null!;
    public TextLabel textCountry = null!;
    public SceneObject outlineEffect = null!;
    public SceneObject complitedWindow = null!;
    public TextLabel complitedMode = null!;
    public int r;

    /// <summary>
    /// The review: its flag, set by <see cref="ReviewTrue"/> beside (never with) a region's, and its deck, the countries
    /// due for review when it was chosen. It is drawn from and emptied like a region's deck, but no region counts what
    /// it finds; when it is empty <see cref="reviewDoneWindow"/> opens in place of the completion window.
    /// </summary>
    public bool review;
    public List<SceneObject> reviewRandom = [];
    public SceneObject reviewDoneWindow = null!;

    /// <summary>The kind of each card of <see cref="reviewRandom"/>, entry by entry: a review asks a card in its own kind.</summary>
    public List<QuestionKind> reviewKinds = [];

    /// <summary>Mode selector of the review.</summary>
    public void ReviewTrue()
    {
        review = true;
        Analytics.Report("Mode_Review");
    }

    /// <summary>
    /// The daily round: its flag, set by <see cref="DailyTrue"/> beside (never with) a region's or the review's, its
    /// date, and its questions in order with their kinds. The questions are asked in order, each once, from the first
    /// one the history holds no answer to (<see cref="dailyAnswered"/> counts them), so that a round left midway goes
    /// on where it was left; when every one is answered <see cref="dailyDoneWindow"/> opens.
    /// </summary>
    public bool daily;
    public DateOnly dailyDate;
    public List<SceneObject> dailyRandom = [];
    public List<QuestionKind> dailyKinds = [];
    public SceneObject dailyDoneWindow = null!;
    public Func<int> dailyAnswered = () => 0;

    /// <summary>Mode selector of the daily round.</summary>
    public void DailyTrue()
    {
        daily = true;
        Analytics.Report("Mode_Daily");
    }

    /// <summary>The kind the regions are played in (the player's choice on the mode panel), and the kind of the question on screen.</summary>
    public QuestionKind chosenKind;
    public QuestionKind kind;

    /// <summary>The country drawn last (the answer of the question on screen, and of its replays); null before the first draw.</summary>
    public SceneObject? asked;

    /// <summary>Whether a country can be asked in a kind (a flag only by its own country); every country in every kind without it.</summary>
    public Func<SceneObject, QuestionKind, bool>? canAsk;
}
