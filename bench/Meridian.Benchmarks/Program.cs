using BenchmarkDotNet.Running;

namespace Meridian.Benchmarks;

public static class Program
{
    // Run all benchmarks, or pick some: dotnet run -c Release --project bench/Meridian.Benchmarks -- --filter '*Raycast*'
    // The window runs (under a virtual screen, see bench/question.sh): ... -- window frames 600 | window views DIR
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
            return WindowRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
