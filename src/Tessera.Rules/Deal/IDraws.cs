namespace Tessera.Rules.Deal;

/// <summary>
/// Where a dealer's draws come from: a game's own <see cref="SplitMix64"/>, or the random source of a host
/// that runs the same algorithm from the same seed, so both deal alike.
/// </summary>
public interface IDraws
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); an empty range draws nothing and gives minInclusive.</summary>
    int Range(int minInclusive, int maxExclusive);
}
