namespace Meridian.Game.Daily;

/// <summary>
/// SplitMix64 (Steele, Lea and Flood, "Fast splittable pseudorandom number generators", 2014; the form of Vigna's
/// reference C code): a 64-bit state that steps by the golden-ratio constant, each output the state mixed by two
/// multiply-xorshift rounds. It is written out here, rather than taken from the runtime, so that a seed gives the same
/// numbers on every machine and every version of .NET.
/// </summary>
public sealed class SplitMix64(ulong seed)
{
    private ulong state = seed;

    /// <summary>The next 64 bits.</summary>
    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// An integer in [0, <paramref name="n"/>), every value equally likely: outputs below 2^64 mod n, which would
    /// favour the small values, are drawn again, and the rest are taken modulo n.
    /// </summary>
    public int Below(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n);
        ulong bound = (ulong)n;
        ulong threshold = (0UL - bound) % bound;
        while (true)
        {
            ulong r = Next();
            if (r >= threshold)
                return (int)(r % bound);
        }
    }
}
