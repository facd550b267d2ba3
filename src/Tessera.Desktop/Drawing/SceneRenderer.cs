using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Art;
using Tessera.Desktop.Window;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Draws the scene tree into a viewport: depth-first in hierarchy order (later siblings on top), skipping
/// inactive objects and objects scaled to 0, with everything below them. Images are textured quads over the
/// object's world rectangle tinted by their colour; texts are centred (or aligned) on the object's position.
/// </summary>
public sealed class SceneRenderer(SpriteTextures textures, GameFont font) : IDisposable
{
    private Backdrop? _backdrop;
    // While set, the draw calls are written into it instead of being sent (see Record).
    private FrameRecord? _record;

    /// <summary>
    /// Writes down what <see cref="Background"/> then <see cref="Draw"/> would send for this frame, sending
    /// nothing, so that a frame equal to the last can be copied instead. Sprites and glyphs first used by the
    /// frame are made here, as drawing would.
    /// </summary>
    public void Record(FrameRecord into, Viewport vp, Runtime rt)
    {
        _record = into;
        try
        {
            into.Add(Rlgl.GetFramebufferWidth());
            into.Add(Rlgl.GetFramebufferHeight());
            Background(vp, rt);
            Draw(rt, vp);
            // What the textures hold: a sprite or a glyph made since the last frame changes a picture in place.
            into.Add(textures.Waiting);
            into.Add(font.Glyphs.Source is GlyphAtlas atlas ? atlas.GlyphCount : 0);
        }
        finally
        {
            _record = null;
        }
    }

    /// <summary>
    /// Makes the background's picture for this viewport ahead of drawing (outside any drawing), once a scene
    /// shows it: the menu, which hides it, opens without it.
    /// </summary>
    public void Prepare(Viewport vp, Runtime scene)
    {
        if (HiddenBackground.By(scene, vp)) return;
        _backdrop ??= new Backdrop(PaintBackground);
        _backdrop.Prepare(vp.Width, vp.Height);
    }

    /// <summary>
    /// Clears the window to the bars and paints the game's background into the viewport, unless the scene's
    /// first picture is an opaque panel over the whole viewport (the menu's own backdrop), which would hide
    /// every pixel of it.
    /// </summary>
    public void Background(Viewport vp, Runtime? scene = null, bool clearWindow = true)
    {
        if (_record is { } r)
        {
            r.Add(vp.X); r.Add(vp.Y); r.Add(vp.Width); r.Add(vp.Height);
            r.Add(scene != null && HiddenBackground.By(scene, vp));
            r.AddRef(_backdrop);
            return;
        }
        if (clearWindow) Raylib.ClearBackground(ToColor(Palette.Bars));
        if (scene != null && HiddenBackground.By(scene, vp)) return;
        if (_backdrop?.Draw(vp) != true) PaintBackground(vp);
    }

    private static void PaintBackground(Viewport vp)
    {
        Raylib.DrawRectangleGradientV(vp.X, vp.Y, vp.Width, vp.Height, ToColor(Palette.SkyTop), ToColor(Palette.SkyBottom));
        // Two faint pools of light give the night some depth without drawing the eye. They are cut to the
        // viewport only when bars surround it: the window cuts them anyway, and each change of the cut sends
        // what is batched so far to the GPU as draw calls of their own.
        bool cut = !FillsTarget(vp);
        if (cut) Raylib.BeginScissorMode(vp.X, vp.Y, vp.Width, vp.Height);
        Raylib.DrawCircleGradient(vp.X + (int)(vp.Width * 0.2f), vp.Y + (int)(vp.Height * 0.12f), vp.Width * 0.75f,
            ToColor(Palette.GlowHigh), ToColor(Palette.GlowHigh.WithAlpha(0)));
        Raylib.DrawCircleGradient(vp.X + (int)(vp.Width * 0.9f), vp.Y + (int)(vp.Height * 0.85f), vp.Width * 0.7f,
            ToColor(Palette.GlowLow), ToColor(Palette.GlowLow.WithAlpha(0)));
        if (cut) Raylib.EndScissorMode();
    }

    /// <summary>Whether the viewport is the whole of what is drawn into (the window, or a screenshot's texture).</summary>
    private static bool FillsTarget(Viewport vp) =>
        vp.X == 0 && vp.Y == 0 && vp.Width == Rlgl.GetFramebufferWidth() && vp.Height == Rlgl.GetFramebufferHeight();

    // The colour-blind setting, read once a frame: piece tiles are drawn with their glyphs.
    private bool _patterns;
    // What the popups' covers drawn so far this frame let through (1 = nothing dimmed yet).
    private float _clear;

    public void Draw(Runtime rt, Viewport vp)
    {
        _patterns = rt.Prefs.GetInt(Tessera.Game.Shell.Keys.ColourBlindTiles.Name) == 1;
        _clear = 1;
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Vector3.Zero, Vector3.One, vp);
    }

    private void Visit(SceneObject o, Vector3 parentPos, Vector3 parentScale, Viewport vp)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
        var pos = parentPos + parentScale * o.LocalPosition;
        var scale = parentScale * o.LocalScale;
        if (o.Image is { } image)
        {
            if (o.Behaviours.Count > 0 && ScreenCover.Is(o)) DrawCover(o, image, vp);
            else if (o.Behaviours.Count > 0 && CoverShade.Is(o)) DrawShade(image, pos, scale, o.Size, vp);
            else DrawImage(image, pos, scale, o.Size, vp);
        }
        if (o.Polyline is { } line)
        {
            if (_record != null) PolylineDrawing.Record(_record, line, pos, scale, vp);
            else PolylineDrawing.Draw(line, pos, scale, vp);
        }
        if (o.Text is { } text && text.Value.Length > 0) DrawText(text, pos, scale, o.Size, vp);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], pos, scale, vp);
    }

    /// <summary>A popup's dim: the whole picture, as strong as its panel is open, whatever the panel's scale.</summary>
    private void DrawCover(SceneObject o, Tessera.Platform.Image image, Viewport vp)
    {
        float alpha = image.Color.A * ScreenCover.StrengthOf(o);
        if (alpha <= 0) return;
        _clear *= 1 - alpha;
        if (_record is { } r)
        {
            r.Add(1); r.Add(ToColor(image.Color with { A = alpha }));
            return;
        }
        Raylib.DrawRectangle(vp.X, vp.Y, vp.Width, vp.Height, ToColor(image.Color with { A = alpha }));
    }

    /// <summary>A plate over something drawn above the panels, as dark as the covers drawn before it.</summary>
    private void DrawShade(Tessera.Platform.Image image, Vector3 pos, Vector3 scale, Vector2 size, Viewport vp)
    {
        if (_clear >= 1) return;
        DrawImage(image, pos, scale, size, vp, image.Color with { A = 1 - _clear });
    }

    private void DrawImage(Tessera.Platform.Image image, Vector3 pos, Vector3 scale, Vector2 size, Viewport vp, Rgba? colour = null)
    {
        var c = colour ?? image.Color;
        float w = MathF.Abs(size.X * scale.X) * vp.ScaleX, h = MathF.Abs(size.Y * scale.Y) * vp.ScaleY;
        if (w <= 0 || h <= 0 || c.A <= 0) return;
        var centre = vp.LayoutToWindow(pos.X, pos.Y);
        var dest = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        var tint = ToColor(c);
        var sprite = image.Sprite;
        if (_patterns && sprite != null && Tessera.Game.Assets.Sprites.PatternOf(sprite) is { } pattern) sprite = pattern;
        if (sprite != null && textures.TryGet(sprite, out var entry))
        {
            var source = entry.Source;
            if (_record is { } r)
            {
                r.Add(2); r.Add(entry.Texture); r.Add(source); r.Add(dest); r.Add(tint);
                r.AddRef(entry.Art); r.Add(IsPicture(sprite)); r.Add(image.Roundness); r.Add(vp.ScaleX);
                return;
            }
            if (entry.Art.IsNineSlice) NineSlice(entry, dest, entry.Art.SliceUnits * vp.ScaleX, tint);
            else if (IsPicture(sprite) && image.Roundness > 0) RoundedQuad.Draw(entry.Texture, source, dest, image.Roundness * MathF.Min(w, h), tint);
            else Raylib.DrawTexturePro(entry.Texture, source, dest, Vector2.Zero, 0, tint);
            return;
        }
        float roundness = Math.Clamp(image.Roundness * 2, 0, 1);
        if (_record is { } plain)
        {
            plain.Add(3); plain.Add(dest); plain.Add(tint); plain.Add(roundness);
            return;
        }
        if (roundness <= 0) Raylib.DrawRectangleRec(dest, tint);
        else Raylib.DrawRectangleRounded(dest, roundness, 16, tint);
    }

    /// <summary>
    /// A player's picture (or its placeholder) is cut to its image's rounded corners, as a plain panel is, so it
    /// fits its rounded frame; other sprites carry their own shapes.
    /// </summary>
    private static bool IsPicture(Sprite sprite) => sprite.Png != null || sprite.Name == Tessera.Game.Assets.Sprites.Avatar.Name;

    /// <summary>A plate stretched to any size: its corners keep their shape, its edges and middle stretch.</summary>
    private static void NineSlice(SpriteTextures.Entry e, Rectangle dest, float border, Color tint)
    {
        float b = e.Art.SliceBorder;
        float d = MathF.Min(border, MathF.Min(dest.Width, dest.Height) / 2);
        // A middle squeezed harder than the corners would be sampled from a coarser mip level than they are,
        // and its blurred edge would stick out between them as a nub at each end of a short plate: it takes
        // only as many source pixels, from the picture's centre, as it has room for at the corners' scale.
        float perPixel = d > 0 ? b / d : 1;
        float midW = MathF.Min(e.Art.Width - 2 * b, (dest.Width - 2 * d) * perPixel);
        float midH = MathF.Min(e.Art.Height - 2 * b, (dest.Height - 2 * d) * perPixel);
        float ox = e.Source.X, oy = e.Source.Y;
        ReadOnlySpan<float> sx = [ox, ox + b, ox + (e.Art.Width - midW) / 2, ox + (e.Art.Width + midW) / 2, ox + e.Art.Width - b, ox + e.Art.Width];
        ReadOnlySpan<float> sy = [oy, oy + b, oy + (e.Art.Height - midH) / 2, oy + (e.Art.Height + midH) / 2, oy + e.Art.Height - b, oy + e.Art.Height];
        ReadOnlySpan<float> dx = [dest.X, dest.X + d, dest.X + dest.Width - d, dest.X + dest.Width];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + d, dest.Y + dest.Height - d, dest.Y + dest.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
                if (w <= 0 || h <= 0) continue;
                // Slice k of the source runs from entry 2k to entry 2k + 1.
                var src = new Rectangle(sx[2 * i], sy[2 * j], sx[2 * i + 1] - sx[2 * i], sy[2 * j + 1] - sy[2 * j]);
                Raylib.DrawTexturePro(e.Texture, src, new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
            }
    }

    private void DrawText(Text text, Vector3 pos, Vector3 scale, Vector2 size, Viewport vp)
    {
        float px = text.Size * MathF.Abs(scale.Y) * vp.ScaleY;
        if (px < 1 || text.Color.A <= 0) return;
        float spacing = px * 0.02f;
        var glyphs = font.Glyphs;
        var value = text.Value;
        float room = MathF.Abs(size.X * scale.X) * vp.ScaleX;
        if (text.Fit == TextFit.Ellipsis && room > 0) value = Ellipsized(value, px, spacing, room);
        var line = glyphs.Lay(value);
        var measure = glyphs.Measure(line, px, spacing);
        if (text.Fit == TextFit.Shrink && room > 0 && measure.X > room)
        {
            // Width grows with the pixel height (spacing is a fixed share of it): one division makes it fit.
            float fit = TextFitter.ShrinkScale(measure.X, room);
            px *= fit;
            spacing *= fit;
            measure = glyphs.Measure(line, px, spacing);
        }
        var anchor = vp.LayoutToWindow(pos.X, pos.Y);
        float x = text.Align switch
        {
            TextAlign.Left => anchor.X,
            TextAlign.Right => anchor.X - measure.X,
            _ => anchor.X - measure.X / 2,
        };
        float y = anchor.Y - measure.Y / 2;
        // A faint drop shadow keeps light text readable over bright tiles.
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(70 * text.Color.A));
        if (_record is { } r)
        {
            r.Add(4); r.AddRef(line); r.Add(x); r.Add(y); r.Add(px); r.Add(spacing); r.Add(shadow); r.Add(ToColor(text.Color));
            return;
        }
        glyphs.Draw(line, new Vector2(x, y + px * 0.05f), px, spacing, shadow);
        glyphs.Draw(line, new Vector2(x, y), px, spacing, ToColor(text.Color));
    }

    // Cut texts by text, pixel height and room (whole pixels): a row's name is cut once, not every frame.
    private readonly Dictionary<(string, int, int), string> _ellipsized = new();

    private string Ellipsized(string value, float px, float spacing, float room)
    {
        var key = (value, (int)px, (int)room);
        if (_ellipsized.TryGetValue(key, out var cut)) return cut;
        if (_ellipsized.Count >= FontGlyphs.MaxCachedStrings) _ellipsized.Clear();
        cut = TextFitter.Ellipsize(value, room, s => font.Glyphs.MeasureWidth(s, px, spacing));
        _ellipsized[key] = cut;
        return cut;
    }

    /// <summary>Lines of small text on a dark strip at the window's top-left corner (the F3 frame stats).</summary>
    public void DrawOverlay(string text)
    {
        const float px = 16, spacing = 1;
        var line = font.Glyphs.Lay(text);
        var size = font.Glyphs.Measure(line, px, spacing);
        Raylib.DrawRectangle(0, 0, (int)size.X + 16, (int)size.Y + 12, new Color((byte)0, (byte)0, (byte)0, (byte)170));
        font.Glyphs.Draw(line, new Vector2(8, 6), px, spacing, Color.White);
    }

    public static Color ToColor(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static Color ToColor(Paint c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public void Dispose() => _backdrop?.Dispose();
}
