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

    /// <summary>Runs a program to its end (<see cref="ChildProcess.Run"/>).</summary>
    /// <param name="environment">When given, the whole environment of the child: nothing else is inherited.</param>
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null) =>
        ChildProcess.Run(program, args, timeout, environment?.ToDictionary(e => e.Key, e => (string?)e.Value), bare: environment != null);

    /// <summary>Starts a program (<see cref="ChildProcess.Start"/>).</summary>
    /// <param name="environment">When given, the whole environment of the child: nothing else is inherited.</param>
    public static ChildProcess Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null) =>
        ChildProcess.Start(program, args, environment?.ToDictionary(e => e.Key, e => (string?)e.Value), bare: environment != null);
}
