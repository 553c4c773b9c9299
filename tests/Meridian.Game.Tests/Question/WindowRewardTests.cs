namespace Meridian.Game.Tests.Question;

public class WindowRewardTests
{
    [Theory]
    [InlineData(false, false, 1)] // open when the game ends: paid then
    [InlineData(true, false, 1)]  // paid by a button and still open at the end (a Next that failed): not again
    [InlineData(true, true, 2)]   // paid, closed and opened again: owed afresh
    public void A_windows_coins_are_paid_once_each_time_it_opens(bool paidByButton, bool reopened, int awards)
    {
        var w = new TestWorld();
        var window = w.Object("window");
        int paid = 0;
        var reward = w.Object("progress").AddComponent(new WindowReward { Window = window, Award = () => paid++ });
        w.Step();
        if (paidByButton)
            reward.Pay();
        if (reopened)
        {
            window.SetActive(false);
            w.Step();
            window.SetActive(true);
            w.Step();
        }

        w.Runtime.EndGame();

        Assert.Equal(awards, paid);
    }
}
