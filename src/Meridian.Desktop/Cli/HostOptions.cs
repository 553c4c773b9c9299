namespace Meridian.Desktop.Cli;

/// <summary>What the command line asked for, checked and with the defaults filled in.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The player's data folder (progress, analytics, log), as a full path; not created yet.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The seed of the game's random draws; null picks one at start.</summary>
    public int? Seed { get; init; }

    /// <summary>The player's settings folder (settings.json), as a full path; not created yet.</summary>
    public string ConfigDirectory { get; init; } = "";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>The window's size was given (<c>--size</c>): the remembered size and place are not used, nor saved.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Theme, language and sound for this run only, over the stored settings (<c>--theme</c>, <c>--lang</c>, <c>--mute</c>).</summary>
    public string? Theme { get; init; }
    public string? Language { get; init; }
    public bool Mute { get; init; }
    public bool NoAnalytics { get; init; }
    public bool Verbose { get; init; }

    /// <summary>Draw <see cref="Frames"/> frames, save the picture here (PNG) and exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>Steps of scripted play (for screenshots and demonstrations), fed to the game before the pointer is.</summary>
    public string? Script { get; init; }

    /// <summary>Write the answer history into this new CSV file and exit, without a window.</summary>
    public string? ExportHistory { get; init; }

    /// <summary>Play this many frames as fast as they go, print the frame times and exit.</summary>
    public int? BenchFrames { get; init; }
}
