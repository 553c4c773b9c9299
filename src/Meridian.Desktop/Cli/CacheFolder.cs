namespace Meridian.Desktop.Cli;

/// <summary>
/// Where the game keeps what it builds from its assets and can build again (the world's meshes): the user's cache
/// folder, never beside the data.
/// </summary>
public static class CacheFolder
{
    /// <summary>
    /// <c>$XDG_CACHE_HOME/meridian</c> when that is an absolute path, else <c>~/.cache/meridian</c> on Linux and
    /// <c>Meridian/cache</c> in the local application data folder elsewhere; null when there is no home to put one in.
    /// </summary>
    public static string? Resolve(HostEnvironment env)
    {
        string? xdg = env.GetVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, DataFolder.AppFolderName);
        if (!env.IsLinux)
            return string.IsNullOrEmpty(env.LocalApplicationData) ? null : Path.Combine(env.LocalApplicationData, "Meridian", "cache");
        string? home = env.GetVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", DataFolder.AppFolderName);
    }
}
