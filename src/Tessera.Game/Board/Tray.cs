using System.Numerics;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The three tray slots under the board. A piece's tag says which slot it belongs to, also while it is still
/// sliding there; positions are local to the tray's parent, whose origin is the layout's bottom-left corner.
/// </summary>
public static class Tray
{
    public const float SlotY = 135f;
    public const float TrayScale = 10f;
    public const float HeldScale = 13.5f;
    /// <summary>The most a tray piece may span either way: a five-long bar stays inside its slot and the tray's panel.</summary>
    public const float MaxSpan = 200f;

    /// <summary>Copies kept of each piece kind: three slots and one removed piece.</summary>
    public const int PiecesPerKind = 4;

    /// <summary>
    /// Tray pieces in the scene at once, at most: the three in the slots and the one just dropped (removed at
    /// the end of the frame), and one to spare.
    /// </summary>
    public const int PiecesAtOnce = 5;

    private static readonly string[] Tags = { "", "MovingItem1", "MovingItem2", "MovingItem3" };

    public static string TagOf(int slot) => Tags[slot];

    /// <summary>x of slot 1, 2 or 3: a sixth, a half and five sixths of the layout width.</summary>
    public static float SlotX(float layoutWidth, int slot) => slot switch
    {
        1 => layoutWidth / 6,
        2 => layoutWidth / 2,
        _ => 5 * layoutWidth / 6,
    };

    /// <summary>The slot a tray tag names (1 to 3), or 0.</summary>
    public static int SlotOfTag(string tag) => tag switch
    {
        "MovingItem1" => 1,
        "MovingItem2" => 2,
        "MovingItem3" => 3,
        _ => 0,
    };

    /// <summary>
    /// Puts a tray piece of the template at its slot, named exactly as the template, at tray scale. It comes from
    /// the template's pool: a kind can be in all three slots and, for the rest of a frame, on its way out.
    /// </summary>
    public static SceneObject CreatePiece(Runtime rt, SceneObject template, SceneObject? parent, int slot, Vector3 position)
    {
        var piece = CopyPool.For(template, PiecesPerKind).Take(rt, parent, template.Name, TagOf(slot));
        piece.LocalScale = ScaleFor(piece);
        piece.LocalPosition = position;
        return piece;
    }

    /// <summary>A piece let go without a drop goes back to where it was picked up, at tray size.</summary>
    public static void PutBack(SceneObject piece, Vector3 origin)
    {
        piece.LocalPosition = origin;
        piece.LocalScale = ScaleFor(piece);
        // Its squares stepped aside while it hovered over the board; at home it is drawn whole again.
        DropGhost.ShowSquares(piece, true);
    }

    /// <summary>Tray size: three quarters of the board's, smaller only for a piece that would not fit its slot.</summary>
    public static Vector3 ScaleFor(SceneObject piece)
    {
        float span = MathF.Max(piece.Size.X, piece.Size.Y);
        float scale = span * TrayScale > MaxSpan ? MaxSpan / span : TrayScale;
        return new Vector3(scale, scale, 1);
    }
}
