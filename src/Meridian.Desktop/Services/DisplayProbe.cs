using System.Runtime.InteropServices;

namespace Meridian.Desktop.Services;

/// <summary>
/// Asks the X server for a connection before the window library does: the library crashes the process when it
/// cannot open a display, so the game checks first and says what is wrong.
/// </summary>
/// <remarks>
/// The connection is held until the window is open. An X server with no other client (a bare Xvfb) resets when its
/// last client leaves and refuses connections while it does, so closing the probe at once could make the window
/// library's own connection fail a moment later.
/// </remarks>
internal sealed partial class DisplayProbe : IDisposable
{
    private nint connection;

    private DisplayProbe(nint connection) => this.connection = connection;

    /// <summary>Opens the probe's connection; <paramref name="problem"/> is null when a window can be tried, else why not.</summary>
    public static DisplayProbe Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
            return new DisplayProbe(0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "there is no display to open the window on (DISPLAY is not set); run the game from a desktop session, or under xvfb-run";
            return new DisplayProbe(0);
        }
        try
        {
            nint connection = XOpenDisplay(null);
            if (connection == 0)
                problem = $"the display '{display}' cannot be opened (is the X server running, and may this user use it)";
            return new DisplayProbe(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library to ask: let the window library try.
            return new DisplayProbe(0);
        }
    }

    /// <summary>Closes the probe's connection; call it once the window library holds its own.</summary>
    public void Dispose()
    {
        if (connection != 0)
            XCloseDisplay(connection);
        connection = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
