using Tessera.Rules.Board;
using Tessera.Rules.Pieces;

namespace Tessera.Rules.Deal;

/// <summary>
/// Every draw a game makes, from one seeded generator, in the order the game makes them:
/// - the first deal: three draws over the whole catalogue, slots 1, 2, 3;
/// - each accepted drop: the refill (over the refill list, limited by the score before the drop's points),
///   then the mode's special cells of that drop, each one draw over the plain filled cells: Classic's gem,
///   Survival's bomb and then its diamond, Time Attack's diamond.
/// A pick among plain filled cells never takes the last one when there are two or more, and draws nothing
/// when there is none or one.
/// </summary>
public sealed class Dealer
{
    private readonly SplitMix64? _own;
    private readonly IDraws _random;

    public Dealer(ulong seed) => _random = _own = new SplitMix64(seed);

    /// <summary>A dealer that draws from a source it does not own (a host's random source); it has no <see cref="State"/>.</summary>
    public Dealer(IDraws draws) => _random = draws;

    /// <summary>Where the generator stands: a dealer given the same state deals the same from here.</summary>
    public ulong State
    {
        get => Own.State;
        set => Own.State = value;
    }

    private SplitMix64 Own => _own ?? throw new InvalidOperationException("the dealer draws from a source it does not own");

    /// <summary>A kind of the first deal.</summary>
    public PieceKind FirstDeal() => PieceCatalog.All[_random.Range(0, PieceCatalog.All.Count)];

    /// <summary>The refill after a drop, drawn with the score before the drop's points.</summary>
    public PieceKind Refill(int scoreBeforeDrop) =>
        PieceCatalog.All[PieceCatalog.RefillOrder[_random.Range(0, PieceCatalog.RefillRange(scoreBeforeDrop))]];

    /// <summary>One of the board's plain filled cells for a gem, a bomb or a diamond; −1 when there is none.</summary>
    public int PickPlainFilled(BoardState board)
    {
        int count = board.PlainFilledCount;
        if (count == 0) return -1;
        return board.PlainFilledCell(_random.Range(0, count - 1));
    }
}
