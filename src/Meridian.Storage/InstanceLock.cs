using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Meridian.Storage;

/// <summary>
/// Keeps a second copy of the game off the same data folder: an exclusive OS lock on <c>meridian.lock</c> in that
/// folder, held for as long as this object lives. The kernel drops the lock when the process ends in any way, SIGKILL
/// and crashes included, so a stale lock never keeps the player out.
/// </summary>
/// <remarks>
/// On Linux and macOS this is an advisory <c>flock</c> lock. .NET takes one itself for <see cref="FileShare.None"/>,
/// but that can be switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), so it is also taken here directly. On Windows
/// the share mode alone locks the file. The lock file is left in place on release: deleting it would let two copies
/// lock two different files of the same name.
/// </remarks>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "meridian.lock";

    private FileStream? stream;

    private InstanceLock(string path, FileStream? stream, string? problem)
    {
        Path = path;
        this.stream = stream;
        Problem = problem;
    }

    /// <summary>The full path of the lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// False when the lock file could not be created or opened at all (a read-only data folder). The game may then
    /// run unguarded: in such a folder no copy can write progress either. <see cref="Problem"/> says why.
    /// </summary>
    public bool IsHeld => stream != null;

    /// <summary>Why the lock is not held; null when it is.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock on <paramref name="dataDir"/> (creating the folder and the lock file when missing). The host calls
    /// it first thing, before opening the progress file, and keeps the handle until it exits. When the data folder
    /// cannot hold a lock file (it is read-only and has none yet), the lock is taken on a file named after the data
    /// folder in <paramref name="runtimeDir"/> instead (the user's runtime folder): every copy on that folder then
    /// meets there, since none of them can create the file in the data folder either.
    /// </summary>
    /// <returns>
    /// False when another process holds the lock: Meridian is already running on this folder, and the host says so
    /// and exits with a non-zero code. True otherwise, with the handle in <paramref name="lockHandle"/>.
    /// </returns>
    public static bool TryAcquire(string dataDir, out InstanceLock? lockHandle, string? runtimeDir = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        string folder = System.IO.Path.GetFullPath(dataDir);
        string path = System.IO.Path.Combine(folder, FileName);
        lockHandle = null;
        try
        {
            Directory.CreateDirectory(folder);
            return TryLock(OpenLockFile(path), path, out lockHandle);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (runtimeDir == null)
            {
                lockHandle = new InstanceLock(path, null, $"{e.Message.TrimEnd('.')}, and there is no runtime folder (XDG_RUNTIME_DIR) to lock in instead");
                return true;
            }
            string elsewhere = System.IO.Path.Combine(System.IO.Path.GetFullPath(runtimeDir), RuntimeName(folder));
            try
            {
                return TryLock(OpenLockFile(elsewhere), elsewhere, out lockHandle);
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                return false;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                lockHandle = new InstanceLock(path, null, $"{e.Message.TrimEnd('.')}, nor in the runtime folder: {again.Message}");
                return true;
            }
        }
    }

    /// <summary>The lock file's name in the runtime folder for a data folder: the same folder always gives the same name.</summary>
    internal static string RuntimeName(string fullDataDir) =>
        $"meridian-{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(fullDataDir)))[..16]}.lock";

    private static bool TryLock(FileStream stream, string path, out InstanceLock? lockHandle)
    {
        lockHandle = null;
        if (!OperatingSystem.IsWindows() && Flock(stream.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            stream.Dispose();
            if (errno == EWouldBlock)
                return false;
            // The file system does not lock (some network mounts): run on without a guard rather than not at all.
            lockHandle = new InstanceLock(path, null, $"the file system refused a lock on {path} (errno {errno})");
            return true;
        }
        lockHandle = new InstanceLock(path, stream, null);
        return true;
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    /// <summary>Opens for writing, or, when the file exists but may not be written, for reading: a lock needs neither.</summary>
    private static FileStream OpenLockFile(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    /// <summary>The error .NET gives for a file that another process has locked (EWOULDBLOCK on Unix, a sharing violation on Windows).</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult == EWouldBlock || (e.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int ErrorSharingViolation = 32;
    private const int ErrorLockViolation = 33;
    private static int EWouldBlock => OperatingSystem.IsLinux() ? 11 : 35;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
