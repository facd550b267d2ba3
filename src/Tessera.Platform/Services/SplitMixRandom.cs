namespace Tessera.Platform;

/// <summary>
/// SplitMix64: a fixed, tiny algorithm, so one seed gives the same game on every .NET version and platform.
/// </summary>
public sealed class SplitMixRandom : IRandom
{
    private ulong _state;

    public SplitMixRandom(ulong seed) => _state = seed;

    /// <summary>Where the sequence stands: a generator seeded with it draws the same from here on (a game's record starts there).</summary>
    public ulong State => _state;

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Rejection keeps the draw exactly uniform.
        ulong limit = ulong.MaxValue - ulong.MaxValue % span;
        ulong v;
        do v = NextULong(); while (v >= limit);
        return (int)(minInclusive + (long)(v % span));
    }
}
