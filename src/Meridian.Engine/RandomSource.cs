namespace Meridian.Engine;

/// <summary>Pseudo-random integers in a half-open range.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [0, maxExclusive); 0 when <paramref name="maxExclusive"/> is 0.</summary>
    int Next(int maxExclusive);
}

/// <summary>A seeded source: the same seed gives the same draws.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Next(int maxExclusive) => random.Next(maxExclusive);
}

/// <summary>A source that returns the values it is given, in turn (tests).</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private readonly Queue<int> values = new(values);

    public void Enqueue(params int[] more)
    {
        foreach (var v in more)
            values.Enqueue(v);
    }

    public int Next(int maxExclusive)
    {
        if (values.Count == 0)
            return 0;
        int v = values.Dequeue();
        return maxExclusive <= 0 ? 0 : Math.Clamp(v, 0, maxExclusive - 1);
    }
}
