using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.Keyboard;

/// <summary>A rectangle's outline made of four thin bars: the keyboard cursor and the focus ring.</summary>
public static class Outline
{
    private static readonly string[] Sides = { "Top", "Bottom", "Left", "Right" };

    public static SceneObject Create(SceneObject parent, string name, Rgba color, float thickness)
    {
        var root = Ui.Node(parent, name, Vector2.Zero, Vector2.Zero);
        foreach (var side in Sides)
        {
            var bar = Ui.Plate(root, name + side, Vector2.Zero, Vector2.Zero, null, color);
            bar.Image!.Roundness = 0.5f;
        }
        root.Size = new Vector2(thickness, thickness);
        root.ActiveSelf = false;
        return root;
    }

    /// <summary>Lays the outline around a rectangle of its parent's space, <paramref name="margin"/> outside it.</summary>
    public static void Fit(SceneObject outline, Vector2 centre, Vector2 size, float margin)
    {
        float t = outline.Size.X;
        var outer = size + new Vector2(2 * margin);
        outline.LocalPosition = new Vector3(centre, 0);
        var bars = outline.Children;
        bars[0].LocalPosition = new Vector3(0, outer.Y / 2, 0);
        bars[1].LocalPosition = new Vector3(0, -outer.Y / 2, 0);
        bars[2].LocalPosition = new Vector3(-outer.X / 2, 0, 0);
        bars[3].LocalPosition = new Vector3(outer.X / 2, 0, 0);
        bars[0].Size = bars[1].Size = new Vector2(outer.X + t, t);
        bars[2].Size = bars[3].Size = new Vector2(t, outer.Y + t);
    }
}
