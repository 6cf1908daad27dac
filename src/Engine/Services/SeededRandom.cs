/*
 * Expands an integer seed into two state words, which every draw advances through `Next`. The same
 * seed and the same order of calls therefore give the same results.
 */
namespace TwistMatch.Engine.Services;

/// <summary>A deterministic xorshift128+ generator.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _s0;
    private ulong _s1;

    public SeededRandom(int seed)
    {
        Reseed(seed);
    }

    public void Reseed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref z);
        _s1 = SplitMix(ref z);
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    private ulong Next()
    {
        ulong s1 = _s0;
        ulong s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    public int Range(int min, int max)
    {
        // An empty range returns without using a draw, so later results do not shift.
        if (max <= min)
        {
            return min;
        }
        // Subtracting as long keeps the full int range from overflowing.
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, so the largest result is 16777215/16777216, below 1.
    /// </summary>
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// Dividing by 2^24 − 1 instead lets the largest draw reach exactly 1.
    /// </summary>
    public float ValueInclusive() => (Next() >> 40) / (float)((1UL << 24) - 1);

    public float Range(float min, float max) => min + (max - min) * ValueInclusive();
}
