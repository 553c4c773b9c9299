using System.Reflection;
using Meridian.Engine;
using Meridian.Game;

// The robustness tests kill with SIGKILL, lock with flock and protect files with Unix permissions or chattr.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]

namespace Meridian.Storage.Tests;

/// <summary>Tests that use the static progress counters of ProgressManager run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class ProgressCounters
{
    public const string Name = "progress counters";

    public static void Reset() =>
        typeof(ProgressManager).GetMethod("ResetCountersForTests", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);

    /// <summary>A scene with the progress object, its ProgressManager started (the load).</summary>
    public static AddCoins LoadScene(Runtime runtime)
    {
        var progress = runtime.NewScene("Progress").CreateObject("Progress");
        progress.AddComponent<ProgressManager>();
        var add = progress.AddComponent<AddCoins>();
        runtime.Step(1 / 64f);
        return add;
    }
}

/// <summary>Answers of every kind, made up by number: the same number gives the same answer.</summary>
public static class SampleAnswers
{
    public static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    public static AnswerRecord Make(int n) => (n % 4) switch
    {
        0 => new AnswerRecord(Start.AddMinutes(n), "Europe", "FranceEu", "FranceEu", AnswerOutcome.Full, 2.5 + (n % 7), 0),
        1 => new AnswerRecord(Start.AddMinutes(n), "World", "Canada", "USAWorld", AnswerOutcome.Near, 6.125, 12.75),
        2 => new AnswerRecord(Start.AddMinutes(n), "Review", "Chile", null, AnswerOutcome.Miss, 11.0, 1240.5 + n),
        _ => new AnswerRecord(Start.AddMinutes(n).AddMilliseconds(n % 1000), "SouthAmerica", "Peru", null, AnswerOutcome.TimeUp, null, null),
    };
}

/// <summary>The crash writer (tests/Meridian.CrashWriter), built beside the tests and run as a child process.</summary>
public static class CrashWriter
{
    public static ChildProcess Start(params string[] args) => Start(null, args);

    /// <param name="environment">Variables to set for the child.</param>
    public static ChildProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Meridian.CrashWriter.dll");
        Assert.True(File.Exists(dll), $"The crash writer was not built beside the tests: {dll}");
        // Its standard input stays open: the lock holder waits for it to close.
        return ChildProcess.Start(ChildProcess.Dotnet, [dll, .. args], environment, keepInput: true);
    }
}

/// <summary>A test that needs the immutable attribute (root): skipped, with the reason, elsewhere.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Protection.UsesImmutableAttribute)
            Skip = "Needs root: only the immutable attribute makes an open file fail to write.";
    }
}

/// <summary>A theory that needs the immutable attribute (root): skipped, with the reason, elsewhere.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!Protection.UsesImmutableAttribute)
            Skip = "Needs root: only the immutable attribute makes an open file fail to write.";
    }
}
