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
    public const string Start = "10";

    public static SceneObject? Label(Runtime rt, SceneObject cell) => rt.Find("TextX" + CellNumber(cell));

    public static int CellNumber(SceneObject cell) =>
        int.Parse(cell.Name.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Gives every cell its bomb label, as an empty text over the cell.</summary>
    public static void AddLabels(Runtime rt, IEnumerable<SceneObject> cells)
    {
        foreach (var cell in cells)
        {
            var label = rt.Create("TextX" + CellNumber(cell), cell);
            label.Tag = LabelTag;
            label.Size = cell.Size;
            label.Text = new Text { Value = "", Size = MathF.Max(12, cell.Size.Y * 0.55f), Color = Rgba.White };
            label.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Counts every live bomb down by one, in the order the scene lists them. Returns true as soon as one
    /// reaches 0; bombs not yet visited then keep their value.
    /// </summary>
    public static bool CountDown(Runtime rt)
    {
        foreach (var bomb in rt.FindAllWithTag(BombTag))
        {
            if (Label(rt, bomb) is not { Text: { } t }) continue;
            if (!int.TryParse(t.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)) continue;
            t.Value = (c - 1).ToString(CultureInfo.InvariantCulture);
            if (c == 1) return true;
        }
        return false;
    }
}
