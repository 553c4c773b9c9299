using System.Diagnostics;
using Meridian.Desktop.Tests.Window;

namespace Meridian.Desktop.Tests;

/// <summary>Runs the built game as a child process, in a virtual screen when it needs a window.</summary>
internal static class GameProcess
{
    public static string Program => typeof(DesktopHost).Assembly.Location;

    public static (int Code, string Output) Run(bool window, params string[] args) => RunProgram(Program, window, args);

    public static (int Code, string Output) RunProgram(string program, bool window, params string[] args) =>
        RunProgram(program, window, null, args);

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static (int Code, string Output) RunProgram(string program, bool window, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        // The player's own settings and locale stay out of the tests: a settings folder of the child's own, in English.
        string config = Path.Join(Path.GetTempPath(), "meridian-tests-config-" + Guid.NewGuid().ToString("N"));
        start.Environment["XDG_CONFIG_HOME"] = config;
        start.Environment["LANG"] = "C";
        start.Environment.Remove("LC_ALL");
        start.Environment.Remove("LC_MESSAGES");
        start.Environment.Remove("LANGUAGE");
        // A window goes to the run's one virtual screen (or the session's own); xvfb-run, which starts a server
        // for every run and can fail while cleaning up after it, is kept for machines without a bare Xvfb.
        string? display = window ? SharedScreen.Display : null;
        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        if (window && display == null && Display.XvfbRun != null)
        {
            start.FileName = Display.XvfbRun;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, program })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = dotnet;
            start.ArgumentList.Add(program);
        }
        foreach (var a in args)
            start.ArgumentList.Add(a);

        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not finish within two minutes.");
            }
            return (process.ExitCode, output.Result + error.Result);
        }
        finally
        {
            if (Directory.Exists(config))
                Directory.Delete(config, recursive: true);
        }
    }
}
