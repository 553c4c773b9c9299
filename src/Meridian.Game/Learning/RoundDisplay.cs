using Meridian.Engine;

namespace Meridian.Game;

/// <summary>The round's scoreboard: the round so far in the question bar (the question's number, the streak of full hits and the coins won).</summary>
public sealed class RoundDisplay : Component
{
    public Round Round { get; set; } = new();
    public TextLabel Number { get; set; } = null!;
    public TextLabel SoFar { get; set; } = null!;

    // What the labels show, so that they are written again only when it changes.
    private (int Asked, int Streak, int Coins) shown = (-1, -1, -1);

    protected override void OnFrame()
    {
        var now = (Round.Asked, Round.Streak, Round.Coins);
        if (now == shown)
            return;
        if (now.Asked != shown.Asked)
            Number.Show("round.question", now.Asked);
        if ((now.Streak, now.Coins) != (shown.Streak, shown.Coins))
            SoFar.Show("round.soFar", now.Coins, now.Streak); // counted by its coins, the first argument
        shown = now;
    }
}
