using Meridian.Engine;

namespace Meridian.Game;

/// <summary>Shows, once at start, the panel of every region mode that is set.</summary>
public sealed class CheckMode : Component
{
    public SceneObject globe = null!;
    public SceneObject NorthAmericaMode = null!;
    public SceneObject SouthAmericaMode = null!;
    public SceneObject EuropeMode = null!;
    public SceneObject AsiaMode = null!;
    public SceneObject AfricaMode = null!;
    public SceneObject WorldMode = null!;

    protected override void OnStart()
    {
        var decks = globe.Require<RandomCountry>();
        foreach (var info in Regions.All)
        {
            if (decks.Flag(info.Region))
                Panel(info.Region).SetActive(true);
        }
    }

    private SceneObject Panel(Region region) => region switch
    {
        Region.NorthAmerica => NorthAmericaMode,
        Region.SouthAmerica => SouthAmericaMode,
        Region.Europe => EuropeMode,
        Region.Asia => AsiaMode,
        Region.Africa => AfricaMode,
        Region.World => WorldMode,
        _ => throw new ArgumentOutOfRangeException(nameof(region)),
    };
}

/// <summary>Opens the named scene in place of this one when a control asks.</summary>
public sealed class LoadLevel : Component
{
    public string levelName = "";

    public void Load() => Runtime.LoadScene(levelName);
}

/// <summary>Passes straight on to the named scene as soon as its scene starts.</summary>
public sealed class Loading : Component
{
    public string levelName = "";

    protected override void OnStart() => Runtime.LoadScene(levelName);
}
