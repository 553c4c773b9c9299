using Meridian.Desktop.Cli;
using Meridian.Desktop.Services;
using Meridian.Desktop.Tests.Window;
using Meridian.Geography;

namespace Meridian.Desktop.Tests;

/// <summary>
/// The built game as a child process. Each gets folders of its own, so that no test reads or writes the player's:
/// a settings folder, and a cache folder holding a copy of the world's mesh cache, built once for the run, and links
/// to the globe's faces, drawn once for the run where there is a screen (<see cref="TestCache"/>): a child starts as a
/// player's second start does, and nothing reaches <c>~/.cache/meridian</c>. It speaks English
/// whatever the machine's locale, and a window goes to the run's one virtual screen (or the session's own).
/// </summary>
internal static class GameProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The mesh cache of the run, built (or read) once, beside the tests.</summary>
    private static readonly Lazy<string> BuiltCache = new(() =>
    {
        string folder = Path.Join(AppContext.BaseDirectory, "world-cache");
        WorldFiles.Load(World.DefaultPath, folder);
        return folder;
    });

    public static string Program => typeof(DesktopHost).Assembly.Location;

    /// <summary>Runs the built game to its end: its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(bool window, params string[] args) => RunProgram(Program, window, null, args);

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static (int Code, string Output) Run(bool window, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunProgram(Program, window, environment, args);

    /// <summary>Runs a copy of the game, or the game itself, to its end.</summary>
    public static (int Code, string Output) RunProgram(string program, bool window, params string[] args) =>
        RunProgram(program, window, null, args);

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static (int Code, string Output) RunProgram(string program, bool window, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // A window goes to the run's one virtual screen (or the session's own); xvfb-run, which starts a server
        // for every run and can fail while cleaning up after it, is kept for machines without a bare Xvfb.
        string? display = window ? SharedScreen.Display : null;
        var folders = new TempFolder();
        var env = Environment(folders, display, environment);
        if (window && display == null && Display.XvfbRun != null)
            return ChildProcess.Run(Display.XvfbRun, ["-a", "-s", "-screen 0 1280x720x24", ChildProcess.Dotnet, program, .. args], Limit, env, owned: folders);
        return ChildProcess.Run(ChildProcess.Dotnet, [program, .. args], Limit, env, owned: folders);
    }

    /// <summary>Starts the built game as a direct child on the virtual screen, its output read as it comes (to be signalled or killed).</summary>
    public static ChildProcess Start(params string[] args) => Start(null, args);

    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    public static ChildProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string display = SharedScreen.Display ?? throw new InvalidOperationException("No screen for the game's window.");
        var folders = new TempFolder();
        return ChildProcess.Start(ChildProcess.Dotnet, [Program, .. args], Environment(folders, display, environment), owned: folders);
    }

    /// <summary>What the game's environment changes: its own settings and cache folders in <paramref name="folders"/>, English, the display; then <paramref name="extra"/>.</summary>
    private static Dictionary<string, string?> Environment(TempFolder folders, string? display, IReadOnlyDictionary<string, string?>? extra)
    {
        string cache = folders.Join("cache");
        string meshes = Path.Join(cache, DataFolder.AppFolderName);
        Directory.CreateDirectory(meshes);
        foreach (var built in Directory.GetFiles(BuiltCache.Value, WorldCache.FilePattern))
            File.Copy(built, Path.Join(meshes, Path.GetFileName(built)));
        TestCache.LinkFaces(meshes);
        var env = new Dictionary<string, string?>
        {
            ["XDG_CONFIG_HOME"] = folders.Join("config"),
            ["XDG_CACHE_HOME"] = cache,
            ["MESA_SHADER_CACHE_DIR"] = TestCache.DriverCache,
            ["LANG"] = "C",
            ["LC_ALL"] = null,
            ["LC_MESSAGES"] = null,
            ["LANGUAGE"] = null,
        };
        if (display != null)
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = null;
        }
        foreach (var (name, value) in extra ?? new Dictionary<string, string?>())
            env[name] = value;
        return env;
    }
}

/// <summary>
/// One virtual screen for the whole test run, so that the game can be started as a direct child, to be signalled
/// and killed itself rather than through xvfb-run.
/// </summary>
internal static class SharedScreen
{
    private static readonly Lazy<Packaging.VirtualScreen?> Screen = new(() =>
    {
        if (Packaging.VirtualScreen.Unavailable != null)
            return null;
        var screen = Packaging.VirtualScreen.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        return screen;
    });

    /// <summary>The DISPLAY for the game: the session's own, else the virtual screen; null when neither can be had.</summary>
    public static string? Display => Window.Display.HasDisplay ? System.Environment.GetEnvironmentVariable("DISPLAY") : Screen.Value?.Display;
}
