/*
 * Checks how a build stamp is split: the part before the plus sign is the number, including any
 * pre-release tag, and the part after it is the commit, cut to seven characters, or null when
 * empty.
 */
namespace Meridian.Game.Tests;

public class GameVersionTests
{
    [Theory]
    [InlineData("1.0.0+9a0af96ec4deaf8db710a9fb2104875e3b948e88", "1.0.0", "9a0af96", "Meridian 1.0.0 (9a0af96)")]
    [InlineData("2.1.0-beta.2+abc", "2.1.0-beta.2", "abc", "Meridian 2.1.0-beta.2 (abc)")]
    [InlineData("1.4.2", "1.4.2", null, "Meridian 1.4.2")]                 // built outside a git checkout
    [InlineData("1.4.2+", "1.4.2", null, "Meridian 1.4.2")]
    [InlineData(null, "0.0.0", null, "Meridian 0.0.0")]                    // no stamp at all
    [InlineData("  ", "0.0.0", null, "Meridian 0.0.0")]
    public void The_stamped_version_reads_as_a_number_and_a_short_commit(string? stamp, string number, string? commit, string shown)
    {
        var version = GameVersion.Parse(stamp);

        Assert.Equal((number, commit), (version.Number, version.Commit));
        Assert.Equal(shown, version.ToString());
    }

    [Fact]
    public void This_build_carries_a_version_number()
    {
        var current = GameVersion.Current;

        Assert.Matches(@"^\d+\.\d+\.\d+", current.Number);
        // 0.0.0 is what a missing stamp gives and it would pass the pattern above, so it is ruled
        // out separately.
        Assert.NotEqual("0.0.0", current.Number);
    }
}
