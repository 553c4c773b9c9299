using Meridian.Testing;

namespace Meridian.Desktop.Tests;

/// <summary>
/// The globe's faces for the games the tests start: drawn once for the run by a short game of its own, then linked
/// into each game's own cache folder, so that a game does not build them again. A game that writes its own replaces
/// the link by a rename and leaves the shared file as it is.
/// </summary>
internal static class TestCache
{
    private static readonly string Root = Path.Join(Path.GetTempPath(), "meridian-tests-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>The folder of the drawn faces; null where no screen can be had (the faces need a window).</summary>
    private static readonly Lazy<string?> Faces = new(() =>
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);
        if (SharedScreen.Display is not { } display)
            return null;
        string home = Path.Join(Root, "faces");
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = null,
            ["XDG_CACHE_HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Join(Root, "config"),
            ["MESA_SHADER_CACHE_DIR"] = DriverCache,
        };
        var (code, _) = ChildProcess.Run(ChildProcess.Dotnet, [GameProcess.Program, "--bench-frames", "2", "--data-dir", Path.Join(Root, "data"), "--no-analytics"],
            TimeSpan.FromMinutes(2), env);
        return code == 0 ? Path.Join(home, "meridian") : null;
    });

    /// <summary>Shader programs compiled by the driver, kept for the whole test run (the driver's own cache, not the game's).</summary>
    public static string DriverCache => Path.Join(Root, "driver");

    /// <summary>Links the drawn faces into a game's own cache folder (nothing where they could not be drawn).</summary>
    public static void LinkFaces(string folder)
    {
        if (Faces.Value is not { } faces || !Directory.Exists(faces))
            return;
        foreach (var file in Directory.EnumerateFiles(faces, Meridian.Desktop.Services.MapsCache.FilePattern))
        {
            if (file.EndsWith(".bin", StringComparison.Ordinal))
                File.CreateSymbolicLink(Path.Join(folder, Path.GetFileName(file)), file);
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
