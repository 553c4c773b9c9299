namespace Meridian.Desktop.Tests.Packaging;

/// <summary>
/// An X server of its own (Xvfb on the first free display), open to local clients without a cookie, so that a
/// program started with an empty environment can use it given only DISPLAY.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly ChildProcess server;

    private VirtualScreen(ChildProcess server, string display)
    {
        this.server = server;
        Display = display;
    }

    public static string? Unavailable => Tool.Find("Xvfb") == null ? "No Xvfb (apt-get install xvfb; .ci/run does this)." : null;

    /// <summary>Such as ":101".</summary>
    public string Display { get; }

    public static VirtualScreen Start()
    {
        // With -displayfd the server picks a free display and writes its number once it is ready for clients;
        // -noreset keeps it from resetting (and refusing connections) each time its last client leaves.
        var server = Tool.Start(Tool.Find("Xvfb")!, ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"]);
        string said = server.ReadLine();
        if (!int.TryParse(said, out int number))
        {
            server.Dispose();
            throw new InvalidOperationException($"Xvfb did not say which display it opened: \"{said}\".");
        }
        return new VirtualScreen(server, ":" + number);
    }

    public void Dispose() => server.Dispose();
}
