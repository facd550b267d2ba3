using System.Numerics;
using Tessera.Desktop.Window;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Whether a scene hides the background completely: the first thing it draws is an opaque plain panel over
/// the whole viewport (the menu's and the game-over screen's own backdrop). Painting the background under it
/// would cost the software renderer a full window of pixels for nothing anyone sees.
/// </summary>
public static class HiddenBackground
{
    public static bool By(Runtime rt, Viewport vp)
    {
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (FirstDrawn(roots[i], Vector3.Zero, Vector3.One, vp) is { } hides) return hides;
        return false;
    }

    /// <summary>
    /// Walks the tree in the renderer's order to the first thing drawn, and says whether it hides the viewport
    /// (null when nothing at or below this object is drawn). Anything it is not sure of counts as not hiding.
    /// </summary>
    private static bool? FirstDrawn(SceneObject o, Vector3 parentPos, Vector3 parentScale, Viewport vp)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return null;
        var pos = parentPos + parentScale * o.LocalPosition;
        var scale = parentScale * o.LocalScale;
        if (o.Image is { } image)
        {
            if (o.Behaviours.Count > 0 && (ScreenCover.Is(o) || CoverShade.Is(o))) return false;
            float w = MathF.Abs(o.Size.X * scale.X) * vp.ScaleX, h = MathF.Abs(o.Size.Y * scale.Y) * vp.ScaleY;
            if (w > 0 && h > 0 && image.Color.A > 0)
            {
                // A plain panel drawn without blending anything through: no picture, no rounded corners, and a
                // colour that reaches the GPU fully opaque.
                if (image.Sprite != null || image.Roundness > 0 || SceneRenderer.ToColor(image.Color).A != 255) return false;
                var centre = vp.LayoutToWindow(pos.X, pos.Y);
                return centre.X - w / 2 <= vp.X && centre.Y - h / 2 <= vp.Y
                    && centre.X + w / 2 >= vp.X + vp.Width && centre.Y + h / 2 >= vp.Y + vp.Height;
            }
        }
        if (o.Text is { Value.Length: > 0 }) return false;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FirstDrawn(children[i], pos, scale, vp) is { } hides) return hides;
        return null;
    }
}
