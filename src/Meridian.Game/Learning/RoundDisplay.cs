using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The round so far in the question bar: the question's number, the streak of full hits and the coins won.</summary>
public sealed class RoundDisplay : Component
{
    public Round round = new();
    public TextLabel number = null!;
    public TextLabel soFar = null!;

    // What the labels show, so that they are written again only when it changes.
    private (int Asked, int Streak, int Coins) shown = (-1, -1, -1);

    protected override void OnFrame()
    {
        var now = (round.Asked, round.Streak, round.Coins);
        if (now == shown)
            return;
        if (now.Asked != shown.Asked)
            number.Show("round.question", now.Asked);
        if ((now.Streak, now.Coins) != (shown.Streak, shown.Coins))
            soFar.Show("round.soFar", now.Coins, now.Streak); // counted by its coins, the first argument
        shown = now;
    }
}
