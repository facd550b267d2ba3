using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Draws a texture cut to a rounded rectangle: a fan of triangles (quads with a corner doubled) around the rectangle's centre whose corners
/// follow quarter circles, each point taking the texture at the same place it would have in the square picture.
/// A picture (a player's avatar) then sits inside its rounded frame instead of poking out at the corners.
/// </summary>
public static class RoundedQuad
{
    private const int StepsPerCorner = 8;

    /// <summary>The outline, clockwise from the top edge's right end, in destination pixels.</summary>
    public static List<(float X, float Y)> Outline(Rectangle dest, float radius)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(dest.Width, dest.Height) / 2);
        var points = new List<(float, float)>(4 * (StepsPerCorner + 1));
        // Corner centres in window pixels (y grows downward) with the angle each quarter starts at.
        (float Cx, float Cy, float Start)[] corners =
        [
            (dest.X + dest.Width - r, dest.Y + r, -MathF.PI / 2),
            (dest.X + dest.Width - r, dest.Y + dest.Height - r, 0),
            (dest.X + r, dest.Y + dest.Height - r, MathF.PI / 2),
            (dest.X + r, dest.Y + r, MathF.PI),
        ];
        foreach (var (cx, cy, start) in corners)
            for (int i = 0; i <= StepsPerCorner; i++)
            {
                float a = start + MathF.PI / 2 * i / StepsPerCorner;
                points.Add((cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
            }
        return points;
    }

    public static void Draw(Texture2D texture, Rectangle source, Rectangle dest, float radius, Color tint)
    {
        var outline = Outline(dest, radius);
        float cx = dest.X + dest.Width / 2, cy = dest.Y + dest.Height / 2;
        Rlgl.CheckRenderBatchLimit(outline.Count * 4);
        // Quads, as raylib draws its textures: starting a batch of another kind would drop the texture set.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            // One triangle of the fan as a quad with its last corner doubled, wound as raylib's own shapes are.
            Vertex(texture, source, dest, cx, cy);
            Vertex(texture, source, dest, b.X, b.Y);
            Vertex(texture, source, dest, a.X, a.Y);
            Vertex(texture, source, dest, a.X, a.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Texture2D t, Rectangle source, Rectangle dest, float x, float y)
    {
        float u = (source.X + (x - dest.X) / dest.Width * source.Width) / t.Width;
        float v = (source.Y + (y - dest.Y) / dest.Height * source.Height) / t.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
