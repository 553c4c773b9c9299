using Meridian.Desktop.Cli;
using Meridian.Engine;
using Meridian.Game;

namespace Meridian.Desktop;

/// <summary>What the host hands to the game when it asks for the scenes.</summary>
/// <param name="Options">The command line, checked.</param>
/// <param name="AssetsDirectory">The folder of the game's assets (fonts, geography) beside the program.</param>
/// <param name="Log">The engine's log (meridian.log in the data folder).</param>
public sealed record HostContext(HostOptions Options, string AssetsDirectory, ILog Log)
{
    /// <summary>The player's settings for this run: the stored ones with the command line's over them.</summary>
    public PlayerSettings Settings { get; init; } = new();

    /// <summary>The user's cache folder, for what the game builds from its assets and can build again; null when there is none.</summary>
    public string? CacheDirectory { get; init; }

    public string DataDirectory => Options.DataDirectory;
}
