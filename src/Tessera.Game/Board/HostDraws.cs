using Tessera.Platform;
using Tessera.Rules.Deal;

namespace Tessera.Game.Board;

/// <summary>
/// The host's random source as the rules' draw source: the scene deals through the rules' own
/// <see cref="Dealer"/>, so the order and the ranges of every draw are written once.
/// </summary>
public sealed class HostDraws(IRandom random) : IDraws
{
    public int Range(int minInclusive, int maxExclusive) => random.Range(minInclusive, maxExclusive);

    /// <summary>A dealer drawing from the host's random source.</summary>
    public static Dealer Dealer(IRandom random) => new(new HostDraws(random));
}
