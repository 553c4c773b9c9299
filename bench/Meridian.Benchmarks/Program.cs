using BenchmarkDotNet.Running;

namespace Meridian.Benchmarks;

public static class Program
{
    // Run all benchmarks, or pick some: dotnet run -c Release --project bench/Meridian.Benchmarks -- --filter '*Raycast*'
    // The window runs (under a virtual screen, see bench/question.sh): ... -- window frames 600 | window views DIR
    // The answer history's write against a counter's, interleaved: ... -- history 2000
    // An answer through the real game scene (pick, distance, write) against a counter's write: ... -- history-game 300
    // A start with a long answer history against one without, interleaved: ... -- long-history 1000000 5
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
            return WindowRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "history")
            return HistoryBenchmarks.Interleaved(args[1..]);
        if (args.Length > 0 && args[0] == "long-history")
            return LongHistoryBenchmarks.Interleaved(args[1..]);
        if (args.Length > 0 && args[0] == "history-game")
            return HistoryBenchmarks.ThroughTheGame(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

/// <summary>The game's assets as the desktop game loads them: the outline file beside the program, through the user's mesh cache.</summary>
internal static class BenchAssets
{
    public static Meridian.Game.Scenes.GameAssets Load() => Meridian.Game.Scenes.GameAssets.From(
        Meridian.Desktop.Services.WorldFiles.Load(Meridian.Geography.World.DefaultPath,
            Meridian.Desktop.Cli.CacheFolder.Resolve(Meridian.Desktop.Cli.HostEnvironment.Current)));
}
