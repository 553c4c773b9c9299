using Meridian.Engine;

namespace Meridian.Desktop.Loop;

/// <summary>What a turn of the player's loop does, from how the window is seen.</summary>
internal readonly record struct AttentionTurn(bool Draws, int Fps);

/// <summary>
/// How much of the machine the game takes while nobody looks at it. While the window is minimised or hidden no
/// frame is drawn or played and the game's clock stands still (the countdown pauses, as the pause menu pauses it);
/// the loop only looks at the window's events a few times a second. While another window has the focus, frames are
/// drawn at <see cref="UnfocusedFps"/> a second. Both end as soon as the player is back.
/// </summary>
internal sealed class Attention(IClock clock, int playFps)
{
    public const int UnfocusedFps = 15;

    /// <summary>How long the loop sleeps between looks at a minimised window's events.</summary>
    public const double AsleepSeconds = 0.1;

    /// <summary>Whether the clock was stopped here, so that only this lets it run again.</summary>
    private bool stoppedClock;

    public AttentionTurn Next(bool minimisedOrHidden, bool focused)
    {
        if (minimisedOrHidden)
        {
            if (!clock.IsPaused)
            {
                clock.Pause();
                stoppedClock = true;
            }
            return new AttentionTurn(false, 0);
        }
        if (stoppedClock)
        {
            clock.Resume();
            stoppedClock = false;
        }
        return new AttentionTurn(true, focused ? playFps : Math.Min(playFps, UnfocusedFps));
    }
}
