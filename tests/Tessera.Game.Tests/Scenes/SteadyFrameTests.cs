using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Board;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scenes;

/// <summary>
/// A steady frame (the menu at rest, the board at rest, a piece dragged from cell to cell) allocates nothing:
/// garbage made 60 times a second is what makes a frame stutter when the collector runs.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void The_main_menu_at_rest_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(host.Runtime);
        host.Step(4); // the title's drop and the buttons' entrance finish
        Assert.Equal(SceneNames.MainMenu, host.Runtime.CurrentScene);
        Assert.Equal(0, AllocatedOver(host.Frame));
    }

    [Fact]
    public void The_board_at_rest_allocates_nothing()
    {
        var game = new BoardGame();
        game.Host.Step(2);
        Assert.Equal(0, AllocatedOver(game.Host.Frame));
    }

    [Fact]
    public void Dragging_a_piece_across_the_board_allocates_nothing()
    {
        var game = new BoardGame();
        game.Run("fill 0-9,20-25", "tray Sq4 T1 I1");
        var piece = game.Rt.FindWithTag("MovingItem1")!;
        var probe = piece.Collider!.Offset * Tray.HeldScale + new Vector2(0, 150);
        var a = BoardCells.Centre(44) - probe;
        var b = BoardCells.Centre(45) - probe;
        game.Host.Press(piece.LocalPosition.X, 100);
        game.Host.Step(1);
        bool flip = false;
        // Each frame the pointer crosses into the next cell: one preview ends, another starts.
        Assert.Equal(0, AllocatedOver(() =>
        {
            flip = !flip;
            game.Host.PointerMove(flip ? a : b);
            game.Host.Frame();
        }));
        Assert.NotNull(game.Controller.HeldPiece);
    }

    /// <summary>
    /// The least any of three windows of 120 frames allocated: garbage made every frame shows in each of them,
    /// while a one-off of the runtime's own (a method compiled again at a higher tier while the machine is
    /// busy) lands in one window at most.
    /// </summary>
    private static long AllocatedOver(Action frame)
    {
        for (int i = 0; i < 30; i++) frame(); // whatever the first frames fill in for good
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
