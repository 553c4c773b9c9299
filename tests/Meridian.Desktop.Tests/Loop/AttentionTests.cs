/*
 * Checks how Attention turns the window's state into a drawing decision and a frame rate, and how
 * it pauses the clock while the window is out of sight.
 */
using Meridian.Desktop.Loop;
using Meridian.Engine;

namespace Meridian.Desktop.Tests.Loop;

public class AttentionTests
{
    /// <summary>
    /// Being minimised outweighs focus: both such rows draw nothing, at rate 0. The 60 is the rate
    /// given to the constructor.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, 60)]
    [InlineData(false, false, true, Attention.UnfocusedFps)]
    [InlineData(true, true, false, 0)]
    [InlineData(true, false, false, 0)]
    public void The_window_s_state_sets_whether_a_frame_is_drawn_and_how_often(bool minimised, bool focused, bool draws, int fps)
    {
        var turn = new Attention(new ManualClock(), 60).Next(minimised, focused);

        Assert.Equal(new AttentionTurn(draws, fps), turn);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_window_is_minimised_and_runs_on_when_it_is_back()
    {
        var clock = new ManualClock();
        var attention = new Attention(clock, 60);
        clock.Advance(1);

        attention.Next(minimisedOrHidden: true, focused: false);
        clock.Advance(30);
        // A second minimised turn must leave the clock paused; neither 30 s advance counts.
        attention.Next(minimisedOrHidden: true, focused: false);
        clock.Advance(30);
        Assert.Equal(1, clock.Seconds);

        // This call itself sets the clock going again, so the next half second brings 1 to 1.5.
        Assert.True(attention.Next(minimisedOrHidden: false, focused: true).Draws);
        clock.Advance(0.5);
        Assert.Equal(1.5, clock.Seconds);
    }

    [Fact]
    public void A_clock_the_pause_menu_stopped_stays_stopped_after_the_window_is_back()
    {
        var clock = new ManualClock();
        var attention = new Attention(clock, 60);
        // Paused before the window goes away, so its return must not undo a pause that Attention
        // didn't make.
        clock.Pause();

        attention.Next(minimisedOrHidden: true, focused: false);
        attention.Next(minimisedOrHidden: false, focused: true);

        Assert.True(clock.IsPaused);
    }
}
