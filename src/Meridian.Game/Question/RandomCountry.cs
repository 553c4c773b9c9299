using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// Starts every new question: the six region mode flags, one deck per region of the countries still to be asked
/// in this scene, and the index of the country drawn last.
/// </summary>
public sealed partial class RandomCountry : Component
{
    public List<SceneObject> northAmericaRandom = [];
    public List<SceneObject> southAmericaRandom = [];
    public List<SceneObject> europeRandom = [];
    public List<SceneObject> asiaRandom = [];
    public List<SceneObject> africaRandom = [];
    public List<SceneObject> worldRandom = [];
    public List<SceneObject> counrtiesReset = [];
    public bool northAmerica;
    public bool southAmerica;
    public bool europe;
    public bool asia;
    public bool africa;
    public bool world;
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

    /// <summary>The mode flag of a region.</summary>
    public ref bool Flag(Region region)
    {
        switch (region)
        {
            case Region.NorthAmerica: return ref northAmerica;
            case Region.SouthAmerica: return ref southAmerica;
            case Region.Europe: return ref europe;
            case Region.Asia: return ref asia;
            case Region.Africa: return ref africa;
            case Region.World: return ref world;
            default: throw new ArgumentOutOfRangeException(nameof(region));
        }
    }

    /// <summary>The deck of a region.</summary>
    public List<SceneObject> Deck(Region region) => region switch
    {
        Region.NorthAmerica => northAmericaRandom,
        Region.SouthAmerica => southAmericaRandom,
        Region.Europe => europeRandom,
        Region.Asia => asiaRandom,
        Region.Africa => africaRandom,
        Region.World => worldRandom,
        _ => throw new ArgumentOutOfRangeException(nameof(region)),
    };
}
