using Tessera.Game.Assets;

namespace Tessera.Game.Board.Control;

/// <summary>Survival's and Time Attack's gem: a filled cell turned into a diamond cell with its own tag.</summary>
internal static class DiamondCell
{
    public static void Place(BoardController controller)
    {
        int n = controller.PickPlainFilledCell();
        if (n < 0) return;
        controller.View.Paint(n, Sprites.Diamond);
        controller.Board.MakeDiamond(n);
        controller.View.ShowKind(n);
    }
}
