using System.Globalization;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Modes.Survival;

/// <summary>
/// The bombs of Survival. A bomb is a filled cell tagged "Bomb" whose counter lives only in its label, the
/// text "TextX" + cell number tagged "TextSurvival" (empty while the cell holds no bomb).
/// </summary>
public static class Bombs
{
    public const string BombTag = "Bomb";
    public const string DiamondTag = "Diamond";
    public const string LabelTag = "TextSurvival";

    public static int CellNumber(SceneObject cell) =>
        int.Parse(cell.Name.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Gives every cell its bomb label, as an empty text over the cell.</summary>
    public static List<SceneObject> AddLabels(Runtime rt, IEnumerable<SceneObject> cells)
    {
        var labels = new List<SceneObject>();
        foreach (var cell in cells)
        {
            var label = rt.Create("TextX" + CellNumber(cell), cell);
            label.Tag = LabelTag;
            label.Size = cell.Size;
            label.Text = new Text { Value = "", Size = MathF.Max(12, cell.Size.Y * 0.55f), Color = Rgba.White };
            label.LocalPosition = Vector3.Zero;
            labels.Add(label);
        }
        return labels;
    }
}
