using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// Keeps the board's own notes out of the windows' way: while any of <see cref="windows"/> is open, every object of
/// <see cref="hidden"/> (hints, tips, the question's Menu button, which each window has one of its own of) is hidden;
/// once they are all closed, those that were showing come back.
/// </summary>
public sealed class WindowClearance : Component
{
    public SceneObject[] windows = [];
    public SceneObject[] hidden = [];

    private bool[] wasShown = [];
    private bool open;

    protected override void OnFrame()
    {
        bool now = false;
        foreach (var w in windows)
            now |= w.ActiveInHierarchy;
        if (now == open)
            return;
        open = now;
        if (now)
        {
            wasShown = new bool[hidden.Length];
            for (int i = 0; i < hidden.Length; i++)
            {
                wasShown[i] = hidden[i].ActiveSelf;
                hidden[i].SetActive(false);
            }
        }
        else
        {
            for (int i = 0; i < hidden.Length && i < wasShown.Length; i++)
            {
                if (wasShown[i])
                    hidden[i].SetActive(true);
            }
        }
    }
}
