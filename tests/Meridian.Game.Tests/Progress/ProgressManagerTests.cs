/*
 * Drives the AddCoins operations into a store that refuses sets, into counters that were never
 * loaded, and into values near int.MaxValue. A counter is raised in memory first and then written
 * as a whole, so memory may run ahead of the store until a later set succeeds. The counters are
 * static, hence the reset after each test.
 */
namespace Meridian.Game.Tests.Progress;

/// <summary>What the counters do when the store or the numbers do not cooperate.</summary>
public sealed class ProgressManagerTests : IDisposable
{
    public void Dispose() => ProgressManager.ResetCountersForTests();

    [Fact]
    public void A_refused_set_leaves_the_counter_raised_in_memory_logs_once_and_is_written_by_the_next_increment()
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["Coins"] = 125 });
        int saves = world.Store.SaveCount;
        world.Store.FailSet = key => new IOException($"disk full ({key})");

        world.Add.AddCoins10(); // nothing thrown: the caller goes on with its job
        world.Add.AddCoins5();

        // Memory holds 125 + 10 + 5 = 140 while the store keeps 125, and a refused set is not
        // followed by a save.
        Assert.Equal(140, ProgressManager.coins);
        Assert.Equal(125, world.Store.GetInt("Coins", 0));
        Assert.Equal(saves, world.Store.SaveCount);
        Assert.Contains("disk full (Coins)", Assert.Single(world.Log.Warnings), StringComparison.Ordinal);

        world.Store.FailSet = null;
        world.Add.AddCoins5();
        // The running total is written, not the last step, so 140 + 5 = 145 also brings in the 15
        // coins refused before.
        Assert.Equal(145, world.Store.Saved["Coins"]);

        world.Store.FailSet = _ => new IOException("disk full again");
        world.Add.AddCoins5();
        Assert.Equal(2, world.Log.Warnings.Count); // a new run of failures is told again
    }

    [Fact]
    public void An_increment_before_any_load_fails_with_a_clear_error()
    {
        ProgressManager.ResetCountersForTests();

        var e = Assert.Throws<InvalidOperationException>(new AddCoins().AddCoins5);

        Assert.Contains("ProgressManager", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row 15 is added with only 10 left to the top, so the sum would overflow by 5;
    /// the clamped value must reach the store as well.
    /// </summary>
    [Theory]
    [InlineData("Coins", nameof(AddCoins.AddCoins15), int.MaxValue - 10)]
    [InlineData("Coins", nameof(AddCoins.AddCoins30), int.MaxValue)]
    [InlineData("World", nameof(AddCoins.AddWorld), int.MaxValue)]
    public void A_counter_at_the_top_of_the_range_stays_there_instead_of_wrapping_below_zero(string key, string operation, int start)
    {
        var world = new ProgressWorld(new Dictionary<string, int> { [key] = start });

        var increment = typeof(AddCoins).GetMethod(operation)!.CreateDelegate<Action>(world.Add);
        increment();

        Assert.Equal(int.MaxValue, ProgressManager.Get(key));
        Assert.Equal(int.MaxValue, world.Store.Saved[key]);
    }
}
