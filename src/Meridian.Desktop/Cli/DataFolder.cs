namespace Meridian.Desktop.Cli;

/// <summary>What the data folder rules read from the machine: environment variables and the platform.</summary>
public sealed record HostEnvironment(Func<string, string?> GetVariable, bool IsLinux, string LocalApplicationData)
{
    public static HostEnvironment Current { get; } = new(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify))
    {
        IsWindows = OperatingSystem.IsWindows(),
    };

    /// <summary>Windows rather than macOS, when not Linux: only what --help says of the folders differs.</summary>
    public bool IsWindows { get; init; }
}

/// <summary>Where the player's progress, analytics and log live, and the check that the folder can be written.</summary>
public static class DataFolder
{
    public const string AppFolderName = "meridian";

    private static readonly PlayerFolder Rule = new("--data-dir", "~/.local/share/meridian", "data", "XDG_DATA_HOME", [".local", "share"],
        env => env.LocalApplicationData, "the local application data folder");

    /// <summary>
    /// The folder for a <c>--data-dir</c> value, or the default: <c>$XDG_DATA_HOME/meridian</c>, else
    /// <c>~/.local/share/meridian</c> on Linux; the local application data folder elsewhere.
    /// Returns null with a one-line reason when no usable path comes out.
    /// </summary>
    public static string? Resolve(string? option, HostEnvironment env, out string? error) => Rule.Resolve(option, env, out error);

    /// <summary>
    /// Creates the folder if it is missing and checks that a file can be written there; nothing already in it is
    /// touched. Returns a one-line reason when the folder cannot be used at all (it is a file, or it cannot be made).
    /// A folder that exists but cannot be written (a read-only disk or folder) can still be played from: its reason
    /// is given in <paramref name="readOnly"/>, and nothing will be saved.
    /// </summary>
    public static string? Prepare(string folder, out string? readOnly)
    {
        readOnly = null;
        int bytes = System.Text.Encoding.UTF8.GetByteCount(Path.Join(folder, LongestProgressName));
        if (bytes > MaxSqlitePath)
        {
            return $"--data-dir: the folder's path is too long for the progress file: {System.Text.Encoding.UTF8.GetByteCount(folder)} bytes, "
                + $"and SQLite takes a path of at most {MaxSqlitePath} bytes, so at most {MaxSqlitePath - (bytes - System.Text.Encoding.UTF8.GetByteCount(folder))} for the folder; choose a shorter one.";
        }
        if (File.Exists(folder))
            return $"--data-dir: '{folder}' is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"--data-dir: cannot create the folder '{folder}' ({e.Message.TrimEnd('.')}).";
        }
        try
        {
            // A probe file with a name no player file has; it is gone again when the stream closes.
            string probe = Path.Join(folder, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readOnly = $"the data folder '{folder}' cannot be written ({e.Message.TrimEnd('.')})";
        }
        return null;
    }

    /// <summary>The longest name SQLite gives a file of the progress (its rollback journal).</summary>
    private const string LongestProgressName = "progress.db-journal";

    /// <summary>The longest path SQLite opens on Linux and macOS (its unix file layer's limit, less the ending).</summary>
    internal const int MaxSqlitePath = 511;

    /// <summary>
    /// The user's own folder for runtime files, where the instance lock goes when the data folder cannot hold one:
    /// <c>$XDG_RUNTIME_DIR</c> on Linux (the shared /tmp is not the user's alone), the user's temporary folder elsewhere.
    /// </summary>
    public static string? RuntimeFolder(HostEnvironment env)
    {
        if (!env.IsLinux)
            return Path.GetTempPath();
        string? dir = env.GetVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrWhiteSpace(dir) && Path.IsPathRooted(dir) && Directory.Exists(dir) ? dir : null;
    }
}

/// <summary>
/// How one of the player's folders is found: the command line's option (a leading <c>~</c> is the home folder), else
/// on Linux <c>$XDG_…/meridian</c> or a folder under HOME, else <c>Meridian</c> in an application folder of the platform.
/// </summary>
/// <param name="Option">The option that names the folder, as the messages say it.</param>
/// <param name="Example">A folder the message for an empty option suggests.</param>
/// <param name="What">What the folder holds, as the messages say it ("data", "settings").</param>
/// <param name="XdgVariable">The XDG variable of its base folder on Linux.</param>
/// <param name="UnderHome">Its base folder under HOME on Linux when the variable is not set.</param>
/// <param name="OtherRoot">The application folder it lies in elsewhere.</param>
/// <param name="OtherRootName">What the messages call that folder.</param>
internal sealed record PlayerFolder(string Option, string Example, string What, string XdgVariable, string[] UnderHome,
    Func<HostEnvironment, string?> OtherRoot, string OtherRootName)
{
    /// <summary>The folder for the option's value, or the default; null with a one-line reason when no usable path comes out.</summary>
    public string? Resolve(string? option, HostEnvironment env, out string? error)
    {
        error = null;
        // Like a relative XDG value, a relative HOME names no folder of the player's: it is ignored.
        string? home = env.GetVariable("HOME") is { } h && Path.IsPathRooted(h) ? h : null;
        if (option != null)
        {
            if (string.IsNullOrWhiteSpace(option))
            {
                error = $"{Option}: the path is empty; give a folder such as {Example}.";
                return null;
            }
            string path = option.Trim();
            if ((path == "~" || path.StartsWith("~/", StringComparison.Ordinal)) && !string.IsNullOrEmpty(home))
                path = Path.Join(home, path[1..]);
            return Full(path, Option, ref error);
        }

        if (env.IsLinux)
        {
            // XDG asks for relative values to be ignored.
            string? xdg = env.GetVariable(XdgVariable);
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                return Full(Path.Join(xdg, DataFolder.AppFolderName), XdgVariable, ref error);
            if (!string.IsNullOrWhiteSpace(home))
                return Full(Path.Join([home, .. UnderHome, DataFolder.AppFolderName]), "HOME", ref error);
            error = $"no {What} folder: neither {XdgVariable} nor HOME is set; give one with {Option}.";
            return null;
        }

        string? root = OtherRoot(env);
        if (string.IsNullOrWhiteSpace(root))
        {
            error = $"no {What} folder: {OtherRootName} is unknown; give one with {Option}.";
            return null;
        }
        return Full(Path.Join(root, "Meridian"), OtherRootName, ref error);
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
