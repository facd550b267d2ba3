using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The placement preview, one per board cell. While a dragged piece's anchor probe overlaps this cell, the
/// cell computes the footprint from itself on every fixed step, paints it in the piece's colour when the
/// piece fits, and records the verdict for the drop: <see cref="Shared.isReplace"/> (true = a release now is
/// refused) and <see cref="Shared.listObjName"/> (the cells a release now fills, anchor first). When the probe
/// leaves, the painted cells that are still empty return to the empty look. Only images change here; tags
/// and line counters never do.
/// </summary>
public sealed class HightlightOnboard : Behaviour
{
    /// <summary>Class-wide preview result, alive for the whole process.</summary>
    public sealed class Shared
    {
        public readonly List<string> listObjName = new();
        public bool isReplace = true;
    }

    public static Shared Of(Runtime rt) => rt.ClassState<Shared>();
    public static bool IsReplace(Runtime rt) => Of(rt).isReplace;
    public static List<string> listNameObjPublic(Runtime rt) => Of(rt).listObjName;

    /// <summary>The name of the last cell composed by this behaviour.</summary>
    public string objName = "";

    /// <summary>Bumped by every clear animation of this cell, so an older animation knows it is superseded.</summary>
    internal int clearGeneration;

    public override void OnOverlapStay(Collider other)
    {
        var s = Of(Runtime);
        var cell = Owner;
        if (cell.Tag != BoardCells.EmptySlot)
        {
            s.isReplace = true;
            return;
        }
        s.listObjName.Clear();
        int a = BoardCells.NumberOf(cell.Name);

        var kind = PieceCatalog.Lookup(other.Owner.Name);
        if (kind == null || a < 0)
        {
            s.isReplace = true;
            return;
        }
        var sprites = LoadDataClassic.Of(Runtime).listSprite;

        switch (kind.Name)
        {
            case "I1":
                Paint(cell, sprites[6]);
                s.isReplace = false;
                Add(s, cell.Name);
                return;

            case "I21":
            case "I22":
            {
                if (kind.Name == "I22" && a % 10 == 9)
                {
                    s.isReplace = true;
                    return;
                }
                int b = kind.Name == "I21" ? a + 10 : a + 1;
                Add(s, cell.Name);
                var other2 = BoardCells.Find(Runtime, b);
                if (BoardCells.IsEmpty(other2))
                {
                    Add(s, other2!.Name);
                    s.isReplace = false;
                    Paint(cell, sprites[4]);
                    Paint(other2, sprites[4]);
                }
                else s.isReplace = true;
                return;
            }

            default:
                if (!kind.AnchorInRange(a))
                {
                    s.isReplace = true;
                    return;
                }
                foreach (var step in kind.Steps) Add(s, BoardCells.NameOf(a + step)!);
                if (!getIsReplace())
                    foreach (var name in s.listObjName)
                        Paint(Runtime.Find(name), sprites[kind.Colour]);
                return;
        }
    }

    public override void OnOverlapEnd(Collider other)
    {
        var s = Of(Runtime);
        var empty = LoadDataClassic.Of(Runtime).element_default;
        foreach (var name in s.listObjName)
        {
            var cell = Runtime.Find(name);
            // A cell that the drop just cleared is playing its clear animation, which ends on the empty look
            // by itself; wiping it here would leave a dark gap in the flash exactly where the piece landed.
            if (BoardCells.IsEmpty(cell) && !IsClearEffect(cell!.Image?.Sprite)) Paint(cell, empty);
        }
        s.isReplace = true;
    }

    /// <summary>Checks the listed cells after the anchor: all present and empty, or the release is refused.</summary>
    public bool getIsReplace()
    {
        var s = Of(Runtime);
        for (int i = 1; i < s.listObjName.Count; i++)
        {
            if (BoardCells.IsEmpty(Runtime.Find(s.listObjName[i])))
            {
                s.isReplace = false;
                continue;
            }
            s.isReplace = true;
            break;
        }
        return s.isReplace;
    }

    private static bool IsClearEffect(Sprite? sprite) => sprite == Sprites.Effect1 || sprite == Sprites.Effect2;

    private void Add(Shared s, string name)
    {
        objName = name;
        s.listObjName.Add(name);
    }

    private static void Paint(SceneObject? cell, Sprite sprite)
    {
        if (cell == null) return;
        cell.Image ??= new Image();
        cell.Image.Sprite = sprite;
    }
}
