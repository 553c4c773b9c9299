using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>
/// Asks the X server for a connection before the window library does: the library crashes the process when it
/// cannot open a display, so the game checks first and says what is wrong.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display to open the window on (DISPLAY is not set); run the game from a desktop session, or under xvfb-run";
        try
        {
            nint connection = XOpenDisplay(null);
            if (connection == 0)
                return $"the display '{display}' cannot be opened (is the X server running, and may this user use it)";
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library to ask: let the window library try.
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
