using Meridian.Engine;

namespace Meridian.Game;

/// <summary>
/// The windows' clearance: keeps the board's own notes out of the windows' way. While any of <see cref="Windows"/> is
/// open, every object of <see cref="Hidden"/> (hints, tips, the question's Menu button, which each window has one of
/// its own of) is hidden; once they are all closed, those that were showing come back.
/// </summary>
public sealed class WindowClearance : Component
{
    public SceneObject[] Windows { get; set; } = [];
    public SceneObject[] Hidden { get; set; } = [];

    private bool[] wasShown = [];
    private bool open;

    protected override void OnFrame()
    {
        bool now = false;
        foreach (var w in Windows)
            now |= w.ActiveInHierarchy;
        if (now == open)
            return;
        open = now;
        if (now)
        {
            wasShown = new bool[Hidden.Length];
            for (int i = 0; i < Hidden.Length; i++)
            {
                wasShown[i] = Hidden[i].ActiveSelf;
                Hidden[i].SetActive(false);
            }
        }
        else
        {
            for (int i = 0; i < Hidden.Length && i < wasShown.Length; i++)
            {
                if (wasShown[i])
                    Hidden[i].SetActive(true);
            }
        }
    }
}
