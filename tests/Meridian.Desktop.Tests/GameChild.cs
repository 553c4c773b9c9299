using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Meridian.Desktop.Tests.Window;

namespace Meridian.Desktop.Tests;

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
    public static string? Display => Window.Display.HasDisplay ? Environment.GetEnvironmentVariable("DISPLAY") : Screen.Value?.Display;
}

/// <summary>The built game as a direct child process on the virtual screen, its output read as it comes.</summary>
internal sealed class GameChild : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly List<string> lines = [];
    private readonly SemaphoreSlim arrived = new(0);
    private string? cache;

    private GameChild(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static GameChild Start(params string[] args) => Start(null, args);

    /// <param name="environment">Variables to set for the game.</param>
    public static GameChild Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string display = SharedScreen.Display ?? throw new InvalidOperationException("No screen for the game's window.");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        // A cache folder of the game's own (see TestCache), unless the test gives one.
        string cache = TestCache.NewHome();
        start.Environment["XDG_CACHE_HOME"] = cache;
        start.Environment["MESA_SHADER_CACHE_DIR"] = TestCache.DriverCache;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        start.ArgumentList.Add(GameProcess.Program);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return new GameChild(Process.Start(start)!) { cache = cache };
    }

    /// <summary>Runs the game to its end on the shared virtual screen: its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var game = Start(environment, args);
        int code = game.WaitForExit(TimeSpan.FromMinutes(2));
        return (code, game.Output);
    }

    /// <inheritdoc cref="Run(IReadOnlyDictionary{string, string}?, string[])"/>
    public static (int Code, string Output) Run(params string[] args) => Run(null, args);

    public int Id => process.Id;

    /// <summary>Everything printed so far, both streams, a line at a time in the order read.</summary>
    public string Output
    {
        get
        {
            lock (lines)
                return output.ToString();
        }
    }

    /// <summary>Waits for a printed line that contains <paramref name="text"/>; false when the game ends or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan timeout) => WaitForLines(text, 1, timeout);

    /// <summary>Waits until <paramref name="count"/> printed lines contain <paramref name="text"/>; false when the game ends or the time runs out first.</summary>
    public bool WaitForLines(string text, int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        int seen = 0, found = 0;
        while (true)
        {
            lock (lines)
            {
                for (; seen < lines.Count; seen++)
                {
                    if (lines[seen].Contains(text, StringComparison.Ordinal) && ++found >= count)
                        return true;
                }
            }
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || (process.HasExited && !arrived.Wait(200)))
                return false;
            arrived.Wait(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the game to end by itself; true when it has.</summary>
    public bool Ended(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>Waits for the game to end and for its output to be read whole; its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"The game did not end within {timeout.TotalSeconds} s. It printed: {Output}");
        }
        process.WaitForExit(); // the output readers are done too
        return process.ExitCode;
    }

    /// <summary>Sends a signal to the game itself; false when it had ended already.</summary>
    public bool Signal(int signal) => !process.HasExited && Kill(process.Id, signal) == 0;

    public const int SigTerm = 15;
    public const int SigKill = 9;

    private void Add(string? line)
    {
        if (line == null)
            return;
        lock (lines)
        {
            lines.Add(line);
            output.AppendLine(line);
        }
        arrived.Release();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
        process.Dispose();
        arrived.Dispose();
        if (cache != null)
            TestCache.Remove(cache);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
