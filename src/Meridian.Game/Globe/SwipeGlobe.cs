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

/// <summary>
/// The menu's starter: the first moving touch leaves the idle state and opens the mode panel; <see cref="Back"/> (the
/// panel's Back button) closes the panel and brings the idle state back, to be left again by the next swipe.
/// </summary>
public sealed class SwipeGlobeMode : Component
{
    public SceneObject globe = null!;
    public SceneObject outlineEffect = null!;
    public SceneObject menuUI = null!;
    public SceneObject modeUI = null!;

    protected override void OnFrame()
    {
        if (Swipe.FirstTouchMoved(Input))
            Leave();
    }

    /// <summary>Leaves the idle state for the mode panel, as a swipe does (the game scene opened for "Play for real" starts here).</summary>
    public void Leave()
    {
        globe.Require<IdleSpinner>().Enabled = false;
        globe.Require<GlobeRotation>().Enabled = true;
        outlineEffect.SetActive(false);
        menuUI.SetActive(false);
        modeUI.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>For the mode panel's Back button: the panel closes, the idle menu comes back over the slowly turning globe.</summary>
    public void Back()
    {
        globe.Require<GlobeRotation>().Enabled = false;
        globe.Require<IdleSpinner>().Enabled = true;
        outlineEffect.SetActive(true);
        modeUI.SetActive(false);
        menuUI.SetActive(true);
        SceneObject.SetActive(true);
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
