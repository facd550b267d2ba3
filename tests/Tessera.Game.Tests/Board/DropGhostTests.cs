using Tessera.Game.Board;
using Tessera.Platform;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// What the board shows for a piece in hand, by mouse or by keys: its landing in its colour where it fits,
/// its footprint marked refused where it does not, the lines a drop would clear, and the piece's own squares
/// out of the way while it hovers over the board.
/// </summary>
public class DropGhostTests
{
    private static DropGhost Ghost(BoardGame g) => g.Controller.View.Ghost;

    private static string Marked(BoardGame g, GhostMark look) =>
        string.Join(",", Enumerable.Range(0, 100).Where(n => Ghost(g).MarkAt(n) == look));

    private static bool MarkShown(BoardGame g, int n) => g.Rt.Find("DropMark" + n)?.IsShown == true;

    private static bool SquaresShown(SceneObject piece) => piece.Children.All(s => s.IsShown);

    /// <summary>Takes the slot's piece with its key and moves the cursor from the centre cell to the cell.</summary>
    private static void HoldByKeys(BoardGame g, int slot, int cell)
    {
        g.Run("key " + slot switch { 1 => "One", 2 => "Two", _ => "Three" });
        int at = Tessera.Game.Shell.Keyboard.KeyboardPlay.StartCell;
        for (; at / 10 < cell / 10; at += 10) g.Run("key Up");
        for (; at / 10 > cell / 10; at -= 10) g.Run("key Down");
        for (; at % 10 < cell % 10; at++) g.Run("key Right");
        for (; at % 10 > cell % 10; at--) g.Run("key Left");
        g.Run("step 0.1");
    }

    // Set-up, piece, anchor: the cells marked refused and the cells marked as cleared by a drop there.
    [Theory]
    [InlineData("55", "Sq4", 44, "44,45,54,55", "")]                     // one filled cell under the piece
    [InlineData("44", "T1", 44, "43,44,45,54", "")]                      // a filled anchor
    [InlineData("", "I22", 39, "39", "")]                                // the second cell would be on the next row
    [InlineData("", "Z3", 85, "85,95,96", "")]                           // off the top: only the cells on the board
    [InlineData("40-43,46-49", "I22", 44, "", "40,41,42,43,44,45,46,47,48,49")]
    [InlineData("1-9", "I1", 0, "", "0,1,2,3,4,5,6,7,8,9")]
    [InlineData("1-9,10,20,30,40,50,60,70,80,90", "I1", 0, "", "0,1,2,3,4,5,6,7,8,9,10,20,30,40,50,60,70,80,90")]
    // Column 6 looks full once the piece is down, but clearing cell by cell leaves it standing.
    [InlineData("40-46,48,49,7,17,27,37,67,77,87,97,6,16,26,36,66,76,86,96", "Ag24", 57, "",
        "7,17,27,37,40,41,42,43,44,45,46,47,48,49,57,67,77,87,97")]
    public void By_mouse_the_board_marks_a_refused_footprint_and_the_lines_a_drop_would_clear(
        string filled, string kind, int anchor, string refused, string clears)
    {
        var g = new BoardGame();
        if (filled != "") g.Run("fill " + filled);
        g.Run($"tray {kind} I1 I1");
        var piece = g.Slot(1)!;
        g.HoldOver(1, anchor);

        Assert.Equal(refused, Marked(g, GhostMark.Refused));
        Assert.Equal(clears, Marked(g, GhostMark.Clears));
        Assert.All(refused.Split(',', StringSplitOptions.RemoveEmptyEntries).Concat(clears.Split(',', StringSplitOptions.RemoveEmptyEntries)),
            n => Assert.True(MarkShown(g, int.Parse(n)), "mark of cell " + n + " is not drawn"));
        Assert.False(SquaresShown(piece)); // the piece hides none of the cells it is judged on

        // Off the board: no marks, and the piece is drawn again.
        g.Host.Move(360, 40);
        g.Host.Frames(4);
        Assert.Equal("", Marked(g, GhostMark.Refused) + Marked(g, GhostMark.Clears));
        Assert.True(SquaresShown(piece));
    }

    [Fact]
    public void By_keys_a_spot_that_does_not_fit_is_marked_and_Enter_there_keeps_the_piece_in_hand_with_its_marks()
    {
        var g = new BoardGame();
        g.Run("fill 55", "tray T1 Sq4 I22");
        var piece = g.Slot(2)!;
        HoldByKeys(g, 2, 44);
        Assert.Equal("44,45,54,55", Marked(g, GhostMark.Refused));
        Assert.False(SquaresShown(piece));

        g.Run("key Enter", "step 0.2");
        Assert.Same(piece, g.Controller.HeldPiece);
        Assert.Equal("44,45,54,55", Marked(g, GhostMark.Refused));

        // One cell down and left it fits: painted in its colour, no refused mark left.
        g.Run("key Left", "key Up", "key Up", "step 0.1");
        Assert.Equal("", Marked(g, GhostMark.Refused));
        Assert.All(new[] { 63, 64, 73, 74 }, n => Assert.Equal("element7", g.Image(n)));

        // Put back: at home and drawn, nothing marked.
        g.Run("key Escape", "step 0.1");
        Assert.True(SquaresShown(piece));
        Assert.Equal("", Marked(g, GhostMark.Refused) + Marked(g, GhostMark.Clears));
    }

    [Fact]
    public void By_keys_the_lines_a_drop_would_clear_are_marked_until_the_drop_clears_them()
    {
        var g = new BoardGame();
        g.Run("fill 40-43,46-49", "tray T1 I22 I1");
        HoldByKeys(g, 2, 44);
        Assert.Equal("40,41,42,43,44,45,46,47,48,49", Marked(g, GhostMark.Clears));

        g.Run("key Enter", "step 0.3");
        Assert.Equal(17, g.Session.Score);
        Assert.Equal("", Marked(g, GhostMark.Clears));
        Assert.All(Enumerable.Range(0, 100), n => Assert.False(MarkShown(g, n)));
        Assert.True(SquaresShown(g.Slot(1)!) && SquaresShown(g.Slot(2)!) && SquaresShown(g.Slot(3)!));
    }

    [Fact]
    public void A_mouse_drop_refused_sends_the_piece_home_drawn()
    {
        var g = new BoardGame();
        g.Run("fill 55", "tray Sq4 I1 I1");
        var piece = g.Slot(1)!;
        g.HoldOver(1, 44);
        Assert.False(SquaresShown(piece));
        g.Host.Release(piece.LocalPosition.X, piece.LocalPosition.Y);
        Assert.True(SquaresShown(piece));
        g.Host.Frames(3);
        Assert.True(SquaresShown(piece));
        Assert.Equal("", Marked(g, GhostMark.Refused));
    }
}
