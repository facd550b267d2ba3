/*
 * Checks that piece footprints begin at offset 0 and that the two ways of testing a fit, one
 * anchor or the whole board at once, agree on random boards.
 */
using Tessera.Rules.Board;
using Tessera.Rules.Deal;
using Tessera.Rules.Pieces;

namespace Tessera.Rules.Tests;

public class FitTests
{
    [Fact]
    public void Every_footprint_starts_at_its_anchor() => Assert.All(PieceCatalog.All, k => Assert.Equal(0, k.Steps[0]));

    [Fact]
    public void The_fit_at_one_anchor_agrees_with_the_fit_over_the_whole_board()
    {
        var random = new SplitMix64(42);
        for (int round = 0; round < 200; round++)
        {
            var empty = CellMask.Zero;
            // A higher density leaves fewer empty cells: at 3, draws of 3 to 9 leave about 70%
            // empty.
            int density = random.Range(1, 10);
            for (int n = 0; n < 100; n++)
                if (random.Range(0, 10) >= density) empty |= PieceMasks.Bit(n);
            foreach (var kind in PieceCatalog.All)
            {
                var anchors = PieceMasks.FittingAnchors(kind, empty);
                for (int a = -1; a <= 100; a++)
                {
                    // Anchors -1 and 100 lie just off the board and must be refused.
                    bool expected = a is >= 0 and < 100 && (anchors & PieceMasks.Bit(a)) != CellMask.Zero;
                    Assert.True(expected == PieceMasks.FitsAt(kind, a, empty), $"{kind.Name} at {a}, round {round}");
                }
            }
        }
    }
}
