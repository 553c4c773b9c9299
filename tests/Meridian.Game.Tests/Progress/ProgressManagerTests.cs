namespace Meridian.Game.Tests.Progress;

/// <summary>What the counters do when the store or the numbers do not cooperate.</summary>
public sealed class ProgressManagerTests : IDisposable
{
    public void Dispose() => ProgressManager.ResetCountersForTests();

    [Fact]
    public void A_refused_set_leaves_the_counter_raised_in_memory_and_ends_the_increment()
    {
        var world = new ProgressWorld(new Dictionary<string, int> { ["Coins"] = 125 });
        int saves = world.Store.SaveCount;
        world.Store.FailSet = key => new IOException($"disk full ({key})");

        var e = Assert.Throws<IOException>(world.Add.AddCoins10);

        Assert.Equal("disk full (Coins)", e.Message);
        Assert.Equal(135, ProgressManager.coins);
        Assert.Equal(125, world.Store.GetInt("Coins", 0));
        Assert.Equal(saves, world.Store.SaveCount);
    }

    [Fact]
    public void An_increment_before_any_load_fails_with_a_clear_error()
    {
        ProgressManager.ResetCountersForTests();

        var e = Assert.Throws<InvalidOperationException>(new AddCoins().AddCoins5);

        Assert.Contains("ProgressManager", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Coins", nameof(AddCoins.AddCoins15), int.MaxValue - 10)]
    [InlineData("World", nameof(AddCoins.AddWorld), int.MaxValue)]
    public void A_counter_near_the_top_of_the_range_does_not_wrap_below_zero(string key, string operation, int start)
    {
        var world = new ProgressWorld(new Dictionary<string, int> { [key] = start });

        var increment = typeof(AddCoins).GetMethod(operation)!.CreateDelegate<Action>(world.Add);

        Assert.Throws<OverflowException>(increment);

        Assert.Equal(start, ProgressManager.Get(key));
        Assert.Empty(world.Store.SetKeys);
    }
}
