using Meridian.Engine;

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

    /// <summary>Mode selector of the review.</summary>
    public void ReviewTrue()
    {
        review = true;
        Analytics.Report("Mode_Review");
    }
}
