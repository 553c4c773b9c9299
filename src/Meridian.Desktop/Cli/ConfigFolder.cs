namespace Meridian.Desktop.Cli;

/// <summary>Where the player's settings live: the twin of <see cref="DataFolder"/> for settings.json.</summary>
public static class ConfigFolder
{
    private static readonly PlayerFolder Rule = new("--config-dir", "~/.config/meridian", "settings", "XDG_CONFIG_HOME", [".config"],
        env => env.GetVariable("APPDATA") is { } appData && !string.IsNullOrWhiteSpace(appData) && Path.IsPathRooted(appData) ? appData : env.LocalApplicationData,
        "the application settings folder");

    /// <summary>
    /// The folder for a <c>--config-dir</c> value, or the default: <c>$XDG_CONFIG_HOME/meridian</c>, else
    /// <c>~/.config/meridian</c> on Linux; the application settings folder elsewhere (<c>%APPDATA%\Meridian</c> on
    /// Windows, the application support folder on macOS). Returns null with a one-line reason when no usable path comes out.
    /// </summary>
    public static string? Resolve(string? option, HostEnvironment env, out string? error) => Rule.Resolve(option, env, out error);
}
