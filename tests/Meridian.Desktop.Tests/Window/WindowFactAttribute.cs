namespace Meridian.Desktop.Tests.Window;

/// <summary>How a test can open a real window here: a virtual screen through xvfb-run, the session's display, or not at all.</summary>
internal static class Display
{
    public static string? XvfbRun { get; } = Tool.Find("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Available => OperatingSystem.IsLinux() ? XvfbRun != null || HasDisplay : true;
}

/// <summary>A test that opens the game's window; skipped, saying why, where no screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available)
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb; .ci/run does this).";
    }
}

/// <summary>A table of cases that each open the game's window; skipped, saying why, where no screen can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available)
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb; .ci/run does this).";
    }
}
