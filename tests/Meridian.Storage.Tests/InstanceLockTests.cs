/*
 * Runs InstanceLock.TryAcquire on a temporary folder from this process and from CrashWriter child
 * processes, which print whether they got the lock. False comes with a null handle and means
 * another copy holds the folder; true comes with a handle whose IsHeld tells whether a lock really
 * guards it. A holder is disposed or killed before the next attempt that is meant to succeed.
 */
namespace Meridian.Storage.Tests;

/// <summary>Two processes on one data folder: the second is kept out while the first lives, even when the first is killed.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Environments => ["as usual", "with .NET's own file locking switched off"];

    /// <summary>
    /// The variable makes .NET skip its own file locks, so a child's lock cannot rest on those. It
    /// is set for the children and not for this process.
    /// </summary>
    private static Dictionary<string, string?>? Env(string environment) =>
        environment == "as usual" ? null : new() { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_second_process_is_refused_until_the_first_is_killed(string environment)
    {
        using var first = CrashWriter.Start(Env(environment), "--hold-lock", folder.Path);
        // Waiting for this line makes sure the child has the lock before the test tries for it.
        Assert.Equal("locked", first.ReadLine());

        Assert.False(InstanceLock.TryAcquire(folder.Path, out var refused));
        Assert.Null(refused);
        using (var second = CrashWriter.Start(Env(environment), "--hold-lock", folder.Path))
        {
            Assert.Equal("already running", second.ReadLine());
            Assert.Equal(1, second.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        first.KillAndDrain(); // SIGKILL: no chance to release anything
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var taken));
        using (taken)
        {
            Assert.True(taken!.IsHeld);
            // The other direction: this process holds the lock and a child is refused.
            using var third = CrashWriter.Start(Env(environment), "--hold-lock", folder.Path);
            Assert.Equal("already running", third.ReadLine());
        }

        using var fourth = CrashWriter.Start(Env(environment), "--hold-lock", folder.Path);
        Assert.Equal("locked", fourth.ReadLine()); // released by Dispose
    }

    [Fact]
    public void A_read_only_data_folder_is_guarded_by_a_lock_in_the_runtime_folder()
    {
        string data = Directory.CreateDirectory(folder.Join("data")).FullName;
        string runtime = Directory.CreateDirectory(folder.Join("runtime")).FullName;
        Protection.ReadOnlyFolder(data);

        Assert.True(InstanceLock.TryAcquire(data, out var first, runtime));
        using (first)
        {
            Assert.True(first!.IsHeld);
            Assert.Equal(runtime, Path.GetDirectoryName(first.Path));
            Assert.False(InstanceLock.TryAcquire(data, out var second, runtime)); // a second copy is kept out
            Assert.Null(second);
        }
        Assert.True(InstanceLock.TryAcquire(data, out var again, runtime));
        again!.Dispose();
        Protection.Release(data);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_a_lock_file_and_no_runtime_folder_runs_unguarded_and_says_why()
    {
        Protection.ReadOnlyFolder(folder.Path);

        // True here means the game may start, not that it is guarded: the handle has IsHeld false
        // and gives the reason in Problem.
        Assert.True(InstanceLock.TryAcquire(folder.Path, out var handle));
        using (handle)
        {
            Assert.False(handle!.IsHeld);
            Assert.Contains("XDG_RUNTIME_DIR", handle.Problem);
        }
        Protection.Release(folder.Path);
        Assert.Empty(folder.Names());
    }
}
