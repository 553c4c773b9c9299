using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The practice's starter: the first moving touch leaves the idle state, shows a tip and raises the start request (<c>game</c>).</summary>
public sealed class SwipeGlobe : Component
{
    public SceneObject globe = null!;
    public SceneObject menuUI = null!;
    public List<SceneObject> counrtiesPopular = [];
    private int r;

    protected override void OnFrame()
    {
        if (!Swipe.FirstTouchMoved(Input))
            return;
        r = Random.Next(counrtiesPopular.Count);
        counrtiesPopular[r].SetActive(true);
        globe.Require<IdleSpinner>().Enabled = false;
        globe.Require<GlobeRotation>().Enabled = true;
        globe.Require<GameGlobe>().game = true;
        menuUI.SetActive(false);
        SceneObject.SetActive(false);
    }
}

/// <summary>The menu's starter: the first moving touch leaves the idle state and opens the mode panel.</summary>
public sealed class SwipeGlobeMode : Component
{
    public SceneObject globe = null!;
    public SceneObject outlineEffect = null!;
    public SceneObject menuUI = null!;
    public SceneObject modeUI = null!;

    protected override void OnFrame()
    {
        if (!Swipe.FirstTouchMoved(Input))
            return;
        globe.Require<IdleSpinner>().Enabled = false;
        globe.Require<GlobeRotation>().Enabled = true;
        outlineEffect.SetActive(false);
        menuUI.SetActive(false);
        modeUI.SetActive(true);
        SceneObject.SetActive(false);
    }
}

internal static class Swipe
{
    /// <summary>
    /// Only the first touch counts, and only in the frame in which it moved; turning the globe with the arrow keys
    /// counts as a swipe too, so that the game can be started from the keyboard.
    /// </summary>
    public static bool FirstTouchMoved(InputState input) =>
        input.TouchCount >= 1 && input.GetTouch(0).Phase == TouchPhase.Moved || input.Turn != System.Numerics.Vector2.Zero;
}
