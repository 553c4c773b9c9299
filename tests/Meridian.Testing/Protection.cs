using Meridian.Storage;

namespace Meridian.Testing;

/// <summary>
/// Makes files and folders unwritable at the OS level. Root ignores permission bits, so as root the immutable
/// attribute is used (<c>chattr +i</c>: no process may write, create or rename, root included); otherwise the
/// permission bits.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class Protection
{
    public static bool UsesImmutableAttribute => Environment.IsPrivilegedProcess;

    /// <summary>The folder and every file in it become read-only.</summary>
    public static void ReadOnlyFolder(string dir)
    {
        var files = Directory.GetFiles(dir);
        if (UsesImmutableAttribute)
        {
            Chattr("+i", [.. files, dir]);
            return;
        }
        foreach (var f in files)
            File.SetUnixFileMode(f, UnixFileMode.UserRead);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    /// <summary>One file becomes read-only (immutable as root).</summary>
    public static void ReadOnlyFile(string path)
    {
        if (UsesImmutableAttribute)
            Chattr("+i", [path]);
        else
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
    }

    /// <summary>The given files become immutable while they are open (root only: permission bits do not reach open files).</summary>
    public static void Immutable(params string[] paths) => Chattr("+i", paths);

    public static void Mutable(params string[] paths) => Chattr("-i", paths);

    /// <summary>Undoes any protection on the folder and everything in it.</summary>
    public static void Release(string dir)
    {
        if (!Directory.Exists(dir))
            return;
        // Only plain files and folders carry the protection; links are followed by chattr and chmod, so left alone.
        var entries = Directory.GetFileSystemEntries(dir)
            .Where(p => new FileInfo(p).LinkTarget == null && FileKind.Of(p) is FileKindOf.Regular or FileKindOf.Folder)
            .ToArray();
        if (UsesImmutableAttribute)
        {
            Chattr("-i", [dir, .. entries]);
        }
        else
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            foreach (var f in entries.Where(File.Exists))
                File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        foreach (var sub in entries.Where(Directory.Exists))
            Release(sub);
    }

    private static void Chattr(string change, string[] paths)
    {
        if (paths.Length == 0)
            return;
        var (code, said) = ChildProcess.Run("chattr", [change, .. paths], TimeSpan.FromMinutes(1));
        if (code != 0)
            throw new InvalidOperationException($"chattr {change} failed ({said.Trim()}); these tests need root on a file system with the immutable attribute.");
    }
}

/// <summary>Things that are not files, put where a file is expected.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class NotAFile
{
    /// <summary>
    /// "a named pipe", "a socket", "a folder" or "a link to /dev/…" at <paramref name="path"/>. A socket stays bound until the
    /// returned handle is disposed; the others return null.
    /// </summary>
    public static IDisposable? Make(string what, string path)
    {
        switch (what)
        {
            case "a named pipe":
                if (MakeFifo(path, 0x1B6) != 0)
                    throw new IOException($"mkfifo {path} failed (errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()})");
                return null;
            case "a socket":
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
                socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
                return socket;
            case "a folder":
                Directory.CreateDirectory(path);
                return null;
            case var link when link.StartsWith("a link to ", StringComparison.Ordinal):
                File.CreateSymbolicLink(path, link["a link to ".Length..]);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    /// <summary>Lets a reader stuck opening a named pipe go on: a writer comes and goes at once.</summary>
    public static void Unblock(string fifo)
    {
        using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);
}
