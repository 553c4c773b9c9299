
namespace Meridian.Storage.Tests;

/// <summary>The player's reset of progress while the game runs: the old file kept whole, fresh progress in its place, nothing lost when it cannot be moved.</summary>
public sealed class ProgressResetTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 20, 15, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string DbPath => folder.Join("progress.db");

    private ProgressSlot Open() => new(ProgressFiles.OpenOrRecover(DbPath, Now));

    [Fact]
    public void A_reset_keeps_the_old_progress_under_a_stamped_name_and_goes_on_with_empty_progress()
    {
        using var slot = Open();
        slot.SetInt("Coins", 40);
        slot.Save();
        slot.Add(SampleAnswers.Make(1));

        var reset = slot.Reset(Now);

        Assert.True(reset.Done, reset.Problem);
        Assert.Equal(folder.Join("progress.reset-20261223-201500.db"), reset.KeptAs);
        Assert.Equal(40, ProgressFile.Committed(reset.KeptAs!, "Coins"));
        Assert.Single(ProgressFile.Answers(reset.KeptAs!));
        Assert.Equal(0, slot.GetInt("Coins", 0));
        Assert.Empty(slot.Answers);

        // The fresh file takes the new progress, and a second reset in the same second overwrites nothing.
        slot.SetInt("Coins", 5);
        slot.Save();
        Assert.Equal(5, ProgressFile.Committed(DbPath, "Coins"));
        var again = slot.Reset(Now);
        Assert.Equal(folder.Join("progress.reset-20261223-201500-2.db"), again.KeptAs);
        Assert.Equal(40, ProgressFile.Committed(reset.KeptAs!, "Coins"));
        Assert.Equal(5, ProgressFile.Committed(again.KeptAs!, "Coins"));
    }

    [Fact]
    public void A_reset_that_cannot_move_the_file_opens_the_old_progress_again()
    {
        using var slot = Open();
        slot.SetInt("Coins", 40);
        slot.Save();
        // The folder takes no renames; the file itself stays writable, as SQLite keeps its memory-mapped index open.
        Protection.Immutable(folder.Path);
        try
        {
            var reset = slot.Reset(Now);

            Assert.False(reset.Done);
            Assert.NotNull(reset.Problem);
            Assert.Equal(40, slot.GetInt("Coins", 0));
        }
        finally
        {
            Protection.Release(folder.Path);
        }
        Assert.Equal(40, ProgressFile.Committed(DbPath, "Coins"));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("reset", StringComparison.Ordinal));
    }
}
