namespace Tessera.Rules.Deal;

/// <summary>
/// SplitMix64: a fixed, tiny algorithm, so one seed gives the same game on every .NET version, platform and
/// machine (the game's own random source is this very algorithm, so a seed means the same game in both).
/// </summary>
public sealed class SplitMix64 : IDraws
{
    private ulong _state;

    public SplitMix64(ulong seed) => _state = seed;

    /// <summary>The whole state of the generator: a copy of it continues the same sequence.</summary>
    public ulong State { get => _state; set => _state = value; }

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A uniform integer in [minInclusive, maxExclusive); an empty range draws nothing and gives minInclusive.</summary>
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
