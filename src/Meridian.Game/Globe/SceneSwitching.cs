using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The mode badge: shows, once at start, the panel of every region mode that is set. The panels
/// (<c>NorthAmericaMode</c>, …) and <c>Panel</c> are generated from the region rows of catalogue.csv.
/// </summary>
public sealed partial class CheckMode : Component
{
    public SceneObject globe = null!;

    protected override void OnStart()
    {
        var decks = globe.Require<RandomCountry>();
        foreach (var info in Regions.All)
        {
            if (decks.Flag(info.Region))
                Panel(info.Region).SetActive(true);
        }
    }
}

/// <summary>The scene switch: opens the named scene in place of this one when a control asks.</summary>
public sealed class LoadLevel : Component
{
    public string levelName = "";

    public void Load() => Runtime.LoadScene(levelName);
}

/// <summary>The boot's pass-through: passes straight on to the named scene as soon as its scene starts.</summary>
public sealed class Loading : Component
{
    public string levelName = "";

    protected override void OnStart() => Runtime.LoadScene(levelName);
}
