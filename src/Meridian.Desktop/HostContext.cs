using Meridian.Desktop.Cli;
using Meridian.Engine;

namespace Meridian.Desktop;

/// <summary>What the host hands to the game when it asks for the scenes.</summary>
/// <param name="Options">The command line, checked.</param>
/// <param name="AssetsDirectory">The folder of the game's assets (fonts, geography) beside the program.</param>
/// <param name="Log">The engine's log (meridian.log in the data folder).</param>
public sealed record HostContext(HostOptions Options, string AssetsDirectory, ILog Log)
{
    public string DataDirectory => Options.DataDirectory;
}
