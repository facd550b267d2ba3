/*
 * Checks when a piece has no room left on the board, and how the tray shows it. The first two
 * tests put the question straight to the session's board; the last goes through real drops,
 * because a drop is what runs the check that sets the pieces' look and the count of those without
 * room.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;

namespace Tessera.Game.Tests.Board;

public class PlaceabilityTests
{
    // Empty cells of the board (everything else filled), and which kinds fit somewhere.
    [Theory]
    [InlineData("0-99", "I1 I21 I22 I31 I32 I41 I42 I51 I52 Ag21 Ag22 Ag23 Ag24 Ag31 Ag32 Ag33 Ag34 Sq4 Sq9 T1 T2 T3 T4 Z1 Z2 Z3 Z4", "")]
    [InlineData("0-2,10-12,20-22", "Sq9 Ag31 Ag34 Sq4 T1 Z1 I32", "I41 I42 I51 I52")]
    [InlineData("3,13,23,33,43,53,63,73,83,93", "I52 I41 I31 I21 I1", "I42 I51 I22 Sq4 Ag21 T1")]
    [InlineData("57", "I1", "I21 I22 T1 Sq4")]
    public void The_fit_test_finds_a_spot_exactly_when_one_exists(string empty, string fits, string fitsNowhere)
    {
        var g = new BoardGame();
        // Everything is filled before the listed cells are opened, so they are the only room. With
        // just column 3 open, the upright I52 fits but I22 finds no free neighbour to the right.
        g.Run("fill 0-99", "empty " + empty);
        var board = g.Session.Board;
        foreach (var kind in fits.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.False(board.FitsNowhere(PieceCatalog.Lookup(kind)!), kind + " should fit");
        foreach (var kind in fitsNowhere.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(board.FitsNowhere(PieceCatalog.Lookup(kind)!), kind + " should fit nowhere");
    }

    [Fact]
    public void Other_filled_tags_block_a_fit_like_FullSlot()
    {
        var g = new BoardGame();
        g.Run("fill 0-99", "empty 56,57");
        // Cell 57 is now a bomb, not a FullSlot, and still blocks: 56 alone is too little for the
        // two cells of I22.
        g.Session.Board.Set(57, CellKind.Bomb);
        Assert.True(g.Session.Board.FitsNowhere(PieceCatalog.Lookup("I22")!));
    }

    [Fact]
    public void The_no_fit_check_greys_what_fits_nowhere_and_restores_what_fits_again()
    {
        var g = new BoardGame(random: new TopRandom());
        // Empty: 0-3, 93, 94. I1 on 93 clears nothing; then only I42 finds a spot (row 0), Sq4 and the refill Z4 none.
        g.FillAllBut(0, 1, 2, 3, 93, 94);
        g.Run("tray I1 Sq4 I42", "drag 1 93");
        // Using the piece in slot 1 moves the other two down a slot, and the refill enters at slot
        // 3.
        Assert.Equal(("Sq4", "I42", "Z4"), (g.Slot(1)!.Name, g.Slot(2)!.Name, g.Slot(3)!.Name));
        Assert.Equal(BoardController.GreyedLook, g.Slot(1)!.GetChild(0).Image!.Color);
        Assert.Equal(BoardController.NormalLook, g.Slot(2)!.GetChild(0).Image!.Color);
        Assert.Equal(BoardController.GreyedLook, g.Slot(3)!.GetChild(0).Image!.Color);
        Assert.Equal(2, g.Controller.PiecesFittingNowhere);

        // Room for Sq4 again: the next drop's check gives it back its normal look.
        g.Run("empty 70,71,80,81", "drag 2 0");
        // I42 left from slot 2, so Sq4 keeps slot 1; the opened cells 70, 71, 80 and 81 are its
        // footprint at anchor 70.
        Assert.Equal("Sq4", g.Slot(1)!.Name);
        Assert.Equal(BoardController.NormalLook, g.Slot(1)!.GetChild(0).Image!.Color);
    }
}
