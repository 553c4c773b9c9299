using System.Numerics;
using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The keyboard's aim: while a question takes clicks, a crosshair over the globe's middle that the arrow keys turn the
/// globe under and +/- zoom to. It is called up by Space or by the first turn or zoom key, and stays for the scene's
/// later questions until the mouse is pressed again. Enter, with no button in focus and no dialog open, answers the
/// country under it through the same tap delivery as a click there (<see cref="InputState.TapAt"/>): its rings, the reach
/// round it and the asked country first.
/// </summary>
public sealed class Crosshair : Component
{
    /// <summary>The globe whose question it answers.</summary>
    public SceneObject Globe { get; set; } = null!;

    /// <summary>The crosshair shown on screen, its middle where Enter taps.</summary>
    public SceneObject Mark { get; set; } = null!;

    private bool called;

    /// <summary>Whether the crosshair is shown now.</summary>
    public bool Shown => Mark.ActiveSelf;

    protected override void OnFrame()
    {
        var game = Globe.Require<GameGlobe>();
        bool takes = game.Question > 0 && game.Outcome == QuestionOutcome.Open
            && Globe.GetComponent<SphereCollider>() is not { Enabled: true } && Runtime.Ui.ModalScope() == null;
        if (Input.PointerWentDown)
            called = false;
        bool free = Runtime.Ui.Focused == null;
        if (takes && free && (Input.WasPressed(Key.Space) || Input.Turn != Vector2.Zero || Input.ZoomKeySteps != 0 || Input.ZoomKeyHeld != 0))
            called = true;
        bool show = takes && called;
        if (Mark.ActiveSelf != show)
            Mark.SetActive(show);
        if (show && free && Input.WasPressed(Key.Enter) && Mark.GetComponent<UiRect>() is { } rect)
            Input.TapAt(Runtime.Ui.RectOf(rect).Center);
    }
}
