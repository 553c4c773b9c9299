using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>
/// The terminal the game was started from, if any. On Windows the game is a windowed program, which starts with no
/// console: started from one (cmd, PowerShell), it attaches to it, so that --help, --version and the one-line
/// errors are read there; double-clicked, it opens none.
/// </summary>
internal static partial class Terminal
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareRead = 1, ShareWrite = 2, OpenExisting = 3;

    private static bool windowsConsole;

    /// <summary>Whether someone at a terminal reads the error stream (else a desktop dialog says what stops the start).</summary>
    public static bool Present => OperatingSystem.IsWindows() ? windowsConsole : !Console.IsErrorRedirected;

    /// <summary>
    /// On Windows, gives the streams that lead nowhere to the console of the parent process, when it has one. A
    /// stream already redirected (to a file or a pipe) stays where it goes. Call it before anything is written.
    /// </summary>
    public static void AttachOnWindows()
    {
        if (!OperatingSystem.IsWindows())
            return;
        bool outFree = Unset(GetStdHandle(StdOutput)), errFree = Unset(GetStdHandle(StdError));
        if (!outFree && !errFree)
        {
            windowsConsole = true;
            return;
        }
        if (!AttachConsole(AttachParentProcess))
        {
            windowsConsole = !errFree;
            return;
        }
        windowsConsole = true;
        if (outFree)
            SetStdHandle(StdOutput, CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0));
        if (errFree)
            SetStdHandle(StdError, CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0));
    }

    private static bool Unset(nint handle) => handle == 0 || handle == -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
