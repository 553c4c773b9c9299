using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The coins a result window shows, paid once each time it opens: by whichever of its buttons leaves it
/// (<see cref="Pay"/>), or, when the game ends while it is open (Quit, the window closed, a stop signal), then. It sits
/// on an object that stays active, so that it sees the window close and owes the coins afresh at its next opening.
/// </summary>
public sealed class WindowReward : Component
{
    /// <summary>The window that shows the coins.</summary>
    public SceneObject Window { get; set; } = null!;

    /// <summary>The award itself, through the progress write-through.</summary>
    public Action Award { get; set; } = null!;

    private bool paid;

    /// <summary>Pays the window's coins, unless they were paid since it opened.</summary>
    public void Pay()
    {
        if (paid)
            return;
        paid = true;
        Award();
    }

    protected override void OnFrame()
    {
        if (!Window.ActiveInHierarchy)
            paid = false;
    }

    protected override void OnGameEnd()
    {
        if (Window.ActiveInHierarchy)
            Pay();
    }
}
