namespace Meridian.Desktop.Cli;

/// <summary>Where the player's settings live: the twin of <see cref="DataFolder"/> for settings.json.</summary>
public static class ConfigFolder
{
    /// <summary>
    /// The folder for a <c>--config-dir</c> value, or the default: <c>$XDG_CONFIG_HOME/meridian</c>, else
    /// <c>~/.config/meridian</c> on Linux; the application settings folder elsewhere (<c>%APPDATA%\Meridian</c> on
    /// Windows, the application support folder on macOS). Returns null with a one-line reason when no usable path comes out.
    /// </summary>
    public static string? Resolve(string? option, HostEnvironment env, out string? error)
    {
        error = null;
        string? home = env.GetVariable("HOME");
        if (option != null)
        {
            if (string.IsNullOrWhiteSpace(option))
            {
                error = "--config-dir: the path is empty; give a folder such as ~/.config/meridian.";
                return null;
            }
            string path = option.Trim();
            if ((path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) && !string.IsNullOrEmpty(home))
                path = Path.Join(home, path[1..]);
            return Full(path, "--config-dir", ref error);
        }

        if (env.IsLinux)
        {
            // XDG asks for relative values to be ignored.
            string? xdg = env.GetVariable("XDG_CONFIG_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                return Full(Path.Join(xdg, DataFolder.AppFolderName), "XDG_CONFIG_HOME", ref error);
            if (!string.IsNullOrWhiteSpace(home))
                return Full(Path.Join(home, ".config", DataFolder.AppFolderName), "HOME", ref error);
            error = "no settings folder: neither XDG_CONFIG_HOME nor HOME is set; give one with --config-dir.";
            return null;
        }

        string? appData = env.GetVariable("APPDATA");
        string? root = !string.IsNullOrWhiteSpace(appData) && Path.IsPathRooted(appData) ? appData : env.LocalApplicationData;
        if (string.IsNullOrWhiteSpace(root))
        {
            error = "no settings folder: the application settings folder is unknown; give one with --config-dir.";
            return null;
        }
        return Full(Path.Join(root, "Meridian"), "the application settings folder", ref error);
    }

    private static string? Full(string path, string source, ref string? error)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{source}: '{path}' is not a usable path ({e.Message})";
            return null;
        }
    }
}
