/*
 * Turns a polyline's points into window pixels and sends them to raylib, fill first so that the
 * line lies over it. SceneRenderer's walk calls Draw when sending a frame and Record when writing
 * one down. A value that changes what Draw shows must also be added in Record, or two different
 * frames could compare equal.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Window;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>Draws an object's <see cref="Polyline"/>: the fill below it as triangles, then the line with round joins.</summary>
internal static class PolylineDrawing
{
    public static void Draw(Polyline line, Vector3 pos, Vector3 scale, Viewport vp)
    {
        var points = line.Points;
        if (points.Count == 0) return;
        Vector2 ToWindow(Vector2 p) => vp.LayoutToWindow(pos.X + scale.X * p.X, pos.Y + scale.Y * p.Y);

        if (line.Fill is { A: > 0 } fill)
        {
            var colour = SceneRenderer.ToColor(fill);
            for (int i = 1; i < points.Count; i++)
            {
                // Each segment's strip down to FillToY is split along the diagonal from a to b0.
                Vector2 a = ToWindow(points[i - 1]), b = ToWindow(points[i]);
                Vector2 a0 = ToWindow(points[i - 1] with { Y = line.FillToY }), b0 = ToWindow(points[i] with { Y = line.FillToY });
                Triangle(a, b, b0, colour);
                Triangle(a, b0, a0, colour);
            }
        }

        // Thickness follows the vertical scales only: width 4 at scale 0.5 and ScaleY 2 gives 4
        // pixels. At zero the fill, already drawn, still shows.
        float width = line.Width * MathF.Abs(scale.Y) * vp.ScaleY;
        if (width <= 0 || line.Color.A <= 0) return;
        var ink = SceneRenderer.ToColor(line.Color);
        var previous = ToWindow(points[0]);
        // A lone point skips the loop and shows as this dot.
        Raylib.DrawCircleV(previous, width / 2, ink);
        for (int i = 1; i < points.Count; i++)
        {
            var next = ToWindow(points[i]);
            Raylib.DrawLineEx(previous, next, width, ink);
            Raylib.DrawCircleV(next, width / 2, ink);
            previous = next;
        }
    }

    /// <summary>Writes down what <see cref="Draw"/> would draw from (see <see cref="FrameRecord"/>).</summary>
    public static void Record(FrameRecord r, Polyline line, Vector3 pos, Vector3 scale, Viewport vp)
    {
        // Tells this entry from SceneRenderer's own, which start with 1 to 4.
        r.Add(5);
        r.Add(pos); r.Add(scale);
        r.Add(vp.X); r.Add(vp.Y); r.Add(vp.ScaleX); r.Add(vp.ScaleY);
        r.Add(line.Width); r.Add(SceneRenderer.ToColor(line.Color)); r.Add(line.FillToY);
        r.Add(line.Fill is { } fill ? SceneRenderer.ToColor(fill) : default);
        r.Add(line.Fill != null);
        r.Add(line.Points.Count);
        foreach (var p in line.Points) r.Add(p);
    }

    /// <summary>Raylib culls a triangle whose corners do not run counter-clockwise on screen: put them in that order.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // With y growing downward, a positive cross is clockwise: (0,0), (10,0), (10,10) gives
        // 100, so b and c swap.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0) return;
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, colour);
    }
}
