namespace Meridian.Testing;

/// <summary>What a test run may be told through the environment: the long campaigns' sizes and seeds.</summary>
public static class TestEnvironment
{
    /// <summary>The whole number in <paramref name="variable"/>, or <paramref name="otherwise"/> when it is not set to one.</summary>
    public static int Number(string variable, int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) ? n : otherwise;

    /// <summary>The variable that seeds the kill campaigns' draws in place of their fixed seeds.</summary>
    public const string KillSeed = "MERIDIAN_KILL_SEED";

    /// <summary>A kill campaign's seed: <see cref="KillSeed"/> when it is set, else the campaign's fixed one.</summary>
    public static int KillSeedOr(int fixedSeed) => Number(KillSeed, fixedSeed);

    /// <summary>How a failure names the seed it ran with.</summary>
    public static string Replay(int seed) => $"seed {seed} ({KillSeed}={seed} plays the same draws)";
}
