using System.Diagnostics;

namespace Meridian.Desktop.Tests;

/// <summary>
/// A cache folder of its own for every game a test starts, so that no test reads or writes the user's
/// <c>~/.cache/meridian</c>. Each is filled with links to the files of one warm cache that the test run builds once (the
/// world's meshes and the globe's faces), so that a game does not build them again; a game that writes its own cache
/// replaces the link by a rename and leaves the warm files as they are.
/// </summary>
internal static class TestCache
{
    private static readonly string Root = Path.Join(Path.GetTempPath(), "meridian-tests-cache-" + Guid.NewGuid().ToString("N"));

    /// <summary>The warm cache, built by one short run of the game; null where no screen can be had (the faces need a window).</summary>
    private static readonly Lazy<string?> Warm = new(() =>
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Root);
        string home = Path.Join(Root, "warm");
        if (SharedScreen.Display is not { } display)
            return null;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_CACHE_HOME"] = home;
        start.Environment["XDG_CONFIG_HOME"] = Path.Join(Root, "config");
        foreach (var a in new[] { GameProcess.Program, "--bench-frames", "2", "--data-dir", Path.Join(Root, "data"), "--no-analytics" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        return Path.Join(home, "meridian");
    });

    /// <summary>Shader programs compiled by the driver, kept for the whole test run (the driver's own cache, not the game's).</summary>
    public static string DriverCache => Path.Join(Root, "driver");

    /// <summary>
    /// A new folder to give a game as its <c>XDG_CACHE_HOME</c>, holding links to the warm cache's files; remove it
    /// with <see cref="Remove"/> once the game has ended.
    /// </summary>
    public static string NewHome()
    {
        string home = Path.Join(Root, Guid.NewGuid().ToString("N"));
        string own = Path.Join(home, "meridian");
        Directory.CreateDirectory(own);
        if (Warm.Value is { } warm && Directory.Exists(warm))
        {
            foreach (var file in Directory.EnumerateFiles(warm, "*.bin"))
                File.CreateSymbolicLink(Path.Join(own, Path.GetFileName(file)), file);
        }
        return home;
    }

    public static void Remove(string home)
    {
        try
        {
            if (Directory.Exists(home))
                Directory.Delete(home, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
