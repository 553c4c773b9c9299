using BenchmarkDotNet.Running;

// Run all benchmarks, or pick some: dotnet run -c Release --project bench/Meridian.Benchmarks -- --filter '*Raycast*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
