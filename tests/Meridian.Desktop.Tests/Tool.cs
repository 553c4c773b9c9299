/*
 * Finds a program on PATH and runs it to its end under a time limit. Run builds its start
 * information through Start, which a caller can also use alone to keep hold of the process itself.
 */
using System.Diagnostics;

namespace Meridian.Desktop.Tests;

/// <summary>Programs of the system that the tests find on PATH and drive.</summary>
internal static class Tool
{
    public static string? Find(string name)
    {
        // Folders are tried in PATH order and the first match wins. The name is used as given, so
        // an extension must be part of it.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Join(dir, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <param name="environment">When given, the whole environment of the child: nothing else is inherited.</param>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var process = Process.Start(Start(program, args, environment))!;
        // Both streams are read while the child runs. Otherwise a child that fills one pipe would
        // block on writing, and the wait below would run into its timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout.TotalSeconds:F0} s.");
        }
        // Result waits for the end of each stream, so nothing written late is lost. Standard error
        // follows standard output; the two are not interleaved.
        return (process.ExitCode, output.Result + error.Result);
    }

    public static ProcessStartInfo Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (environment != null)
        {
            start.Environment.Clear();
            foreach (var (name, value) in environment)
                start.Environment[name] = value;
        }
        return start;
    }
}
