using System.Runtime.InteropServices;

namespace Meridian.Storage;

/// <summary>What a path names, told without opening it.</summary>
public enum FileKindOf
{
    Missing,
    Regular,
    Folder,
    /// <summary>A named pipe: opening it for reading waits for a writer, for ever if none comes.</summary>
    Fifo,
    Device,
    Socket,
}

/// <summary>
/// Tells a regular file from a named pipe, a device or a socket before anything opens it: opening a named pipe
/// waits for the other end, and a device or a socket is never a file the game wrote. Symbolic links are followed,
/// as opening the path would.
/// </summary>
/// <remarks>
/// .NET reports every one of these as an ordinary file, so on Linux and macOS the type comes from the runtime's own
/// <c>stat</c> shim (libSystem.Native, the one System.IO itself calls), whose file status keeps the mode at a fixed
/// place with the type bits in the usual S_IFMT layout. On Windows none of these can stand at a file's path.
/// </remarks>
public static class FileKind
{
    public static FileKindOf Of(string path)
    {
        if (OperatingSystem.IsWindows())
            return Directory.Exists(path) ? FileKindOf.Folder : File.Exists(path) ? FileKindOf.Regular : FileKindOf.Missing;
        var status = new byte[StatusBytes];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the shim the type cannot be told: take what .NET sees.
            return Directory.Exists(path) ? FileKindOf.Folder : File.Exists(path) ? FileKindOf.Regular : FileKindOf.Missing;
        }
        if (result != 0)
            return Directory.Exists(path) ? FileKindOf.Folder : File.Exists(path) ? FileKindOf.Regular : FileKindOf.Missing;
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            TypeRegular => FileKindOf.Regular,
            TypeFolder => FileKindOf.Folder,
            TypeFifo => FileKindOf.Fifo,
            TypeCharacterDevice or TypeBlockDevice => FileKindOf.Device,
            TypeSocket => FileKindOf.Socket,
            _ => FileKindOf.Device,
        };
    }

    /// <summary>"a named pipe (FIFO)", "a device", … for a message; null for a regular file or nothing.</summary>
    public static string? Describe(FileKindOf kind) => kind switch
    {
        FileKindOf.Folder => "a folder",
        FileKindOf.Fifo => "a named pipe (FIFO)",
        FileKindOf.Device => "a device",
        FileKindOf.Socket => "a socket",
        _ => null,
    };

    // The runtime's FileStatus: int Flags, int Mode, then ids, sizes and times; more than enough room is given.
    private const int StatusBytes = 256;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharacterDevice = 0x2000;
    private const int TypeFolder = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeSocket = 0xC000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
