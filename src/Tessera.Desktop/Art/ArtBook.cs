/*
 * Paints each sprite in layers on a PixelCanvas. Draw turns a name into one drawing method, which
 * fills shapes from Shapes on a new canvas, and Art copies the pixels into a SpriteArt and
 * disposes the canvas. A shape is a function from a point to a distance, negative inside, so
 * shapes combine before they are filled. Later fills cover earlier ones, which is why shadows come
 * first and highlights last. Coordinates are pixels with y growing downwards.
 */
using System.Numerics;
using static Tessera.Desktop.Art.Shapes;

namespace Tessera.Desktop.Art;

/// <summary>
/// One generated picture: 8-bit straight RGBA rows, top row first. Plates that are drawn stretched to any
/// size carry a nine-slice border: <see cref="SliceBorder"/> pixels of the picture keep their shape on each
/// side, drawn <see cref="SliceUnits"/> layout units wide.
/// </summary>
public sealed record SpriteArt(string Name, int Width, int Height, byte[] Rgba, int SliceBorder = 0, float SliceUnits = 0)
{
    /// <summary>
    /// A border of 0, the default, means the picture is scaled as a whole.
    /// </summary>
    public bool IsNineSlice => SliceBorder > 0;
}

/// <summary>
/// Every sprite of the game, drawn by code: pure functions from a name to pixels, so the art can be checked
/// without a window.
/// </summary>
public static class ArtBook
{
    /// <summary>
    /// The drawing methods use literal coordinates on a 128-pixel grid, so a different size would
    /// not scale the art; it would leave it off centre.
    /// </summary>
    public const int Size = 128;
    private static readonly Vector2 Mid = new(Size / 2f, Size / 2f);

    /// <summary>
    /// Draw throws for a name it does not know, so a sprite added to this list needs a case there
    /// as well.
    /// </summary>
    public static IEnumerable<string> Names => Tessera.Game.Assets.Sprites.All.Select(s => s.Name);

    public static SpriteArt Draw(string name)
    {
        // The number sits between the 7 letters of "element" and the 8 characters of "-pattern":
        // "element3-pattern" has 16 characters, which leaves 1, the "3". A number outside 1 to 7
        // fails here and in the next test, and ends in the exception below.
        if (name.StartsWith("element", StringComparison.Ordinal) && name.EndsWith("-pattern", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(7, name.Length - 7 - 8), out var p) && p is >= 1 and <= 7)
            return Art(name, PatternTile(p));
        // Number 0 is the empty slot. The others index Palette.Pieces directly, with no shift by
        // one.
        if (name.StartsWith("element", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out var k) && k is >= 0 and <= 7)
            return k == 0 ? Art(name, EmptySlot()) : Art(name, Tile(Palette.Pieces[k]));
        // The two numbers after a plate are its slice border in pixels and in layout units. With
        // 44 of 128 pixels kept on each side, the middle 40 stretch, and the rounded corners,
        // which end by pixel 36, stay within the border.
        return name switch
        {
            "gems" => Art(name, GemTile()),
            "diamond" => Art(name, DiamondTile()),
            "bomb" => Art(name, BombTile()),
            "effect1" => Art(name, Flash()),
            "effect2" => Art(name, Sparkle()),
            "icon_pause" => Art(name, Glyph(c => c.Fill(Union(Capsule(new(46, 34), new(46, 94), 22), Capsule(new(82, 34), new(82, 94), 22)), Palette.Ink))),
            "icon_play" => Art(name, Glyph(c => c.Fill(Grow(Polygon(new(44, 30), new(44, 98), new(98, 64)), 6), Palette.Ink))),
            "icon_close" => Art(name, Glyph(c => c.Fill(Union(Capsule(new(38, 38), new(90, 90), 18), Capsule(new(90, 38), new(38, 90), 18)), Palette.Ink))),
            "icon_home" => Art(name, Glyph(Home)),
            "icon_settings" => Art(name, Glyph(Gear)),
            "icon_video" => Art(name, Glyph(Camera)),
            "icon_clock" => Art(name, Glyph(ClockFace)),
            "icon_shop" => Art(name, Glyph(Bag)),
            "icon_hand" => Art(name, Hand()),
            "icon_star" => Art(name, StarIcon()),
            "icon_trophy" => Art(name, Trophy()),
            "icon_podium" => Art(name, Glyph(Podium)),
            "icon_diamond" => Art(name, DiamondIcon()),
            "icon_avatar" => Art(name, Avatar()),
            "icon_music_on" => Art(name, Toggle(Palette.Blue, Note, off: false)),
            "icon_music_off" => Art(name, Toggle(Palette.Grey, Note, off: true)),
            "icon_sound_on" => Art(name, Toggle(Palette.Blue, c => Speaker(c, waves: true), off: false)),
            "icon_sound_off" => Art(name, Toggle(Palette.Grey, c => Speaker(c, waves: false), off: true)),
            "medal_gold" => Art(name, Medal(Palette.Gold, Paint.Hex(0xE8485C))),
            "medal_silver" => Art(name, Medal(Palette.Silver, Paint.Hex(0x4C7CF0))),
            "medal_bronze" => Art(name, Medal(Palette.Bronze, Paint.Hex(0x3DBE8A))),
            "panel" => Art(name, Plate(Palette.PanelBody, radius: 34, lip: 5, rim: 0.22f, gloss: 0.04f), 44, 40),
            "board_frame" => Art(name, Frame(), 44, 26),
            "button_green" => Art(name, Plate(Palette.Green, 30, 9), 44, 30),
            "button_blue" => Art(name, Plate(Palette.Blue, 30, 9), 44, 30),
            "button_orange" => Art(name, Plate(Palette.Orange, 30, 9), 44, 30),
            "button_red" => Art(name, Plate(Palette.Red, 30, 9), 44, 30),
            "button_grey" => Art(name, Plate(Palette.Grey, 30, 9), 44, 30),
            "dim" => Art(name, Dim()),
            _ => throw new ArgumentException($"no art for sprite \"{name}\"", nameof(name)),
        };
    }

    /// <summary>
    /// Takes over the canvas and disposes it once the pixels are read, so a caller must pass one
    /// that nothing else will use.
    /// </summary>
    private static SpriteArt Art(string name, PixelCanvas c, int slice = 0, float units = 0)
    {
        using (c) return new(name, c.Width, c.Height, c.ToRgba8(), slice, units);
    }

    /// <summary>
    /// The caller owns the canvas: it either returns it on the way to Art or, as Glyph does with
    /// its shadow, disposes it itself.
    /// </summary>
    private static PixelCanvas New() => new(Size, Size);

    /// <summary>
    /// Blends from top at y0 to bottom at y1, and the clamp holds the end colours beyond them. From
    /// 14 to 110, row 62 gives (62 - 14) / 96 = 0.5, an even mix. The two ends must differ, or the
    /// division is by zero.
    /// </summary>
    private static Func<Vector2, Paint> Vertical(Paint top, Paint bottom, float y0 = 0, float y1 = Size) =>
        p => Paint.Lerp(top, bottom, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    // ------------------------------------------------------------------ tiles

    /// <summary>A bevelled, rounded tile: a light rim on top, a darker lower lip, a soft gloss near the top.</summary>
    private static PixelCanvas Tile(Paint body)
    {
        var c = New();
        DrawTileBody(c, body);
        return c;
    }

    /// <summary>How wide a colour-blind glyph is at its widest, in pixels of the 128-pixel tile.</summary>
    public const float PatternGlyphSpan = 52;

    /// <summary>
    /// A piece colour's tile with its own glyph, so the seven colours differ in shape as well: disc, square,
    /// triangle, diamond, plus, ring, cross. Each glyph spans well over a third of the tile, so it reads on a
    /// small cell, and the tile leaves out the small highlight dot of the plain tiles, which a disc glyph would
    /// otherwise be taken for.
    /// </summary>
    private static PixelCanvas PatternTile(int colour)
    {
        // The number must be a valid index into Palette.Pieces; Draw passes only 1 to 7, so the
        // last arm of the switch below stands for 7.
        var c = New();
        DrawTileBody(c, Palette.Pieces[colour], highlight: false);
        // The tile's face is centred 3 pixels above the middle of the canvas, so the glyph is as
        // well.
        var m = Mid - new Vector2(0, 3);
        const float h = PatternGlyphSpan / 2;
        // Every glyph is built from h, which is 26, so changing PatternGlyphSpan resizes them
        // together. The square, for example, has a half side of 26 - 4 = 22 and is 44 pixels wide.
        Func<Vector2, float> glyph = colour switch
        {
            1 => Circle(m, h - 1),
            2 => RoundBox(m, new(h - 4, h - 4), 6),
            3 => Grow(Polygon(m + new Vector2(0, -h + 1), m + new Vector2(h - 2, h - 6), m + new Vector2(-h + 2, h - 6)), 2),
            4 => Grow(Polygon(m + new Vector2(0, -h), m + new Vector2(h, 0), m + new Vector2(0, h), m + new Vector2(-h, 0)), 1),
            5 => Union(Capsule(m - new Vector2(h - 8, 0), m + new Vector2(h - 8, 0), 14), Capsule(m - new Vector2(0, h - 8), m + new Vector2(0, h - 8), 14)),
            6 => Ring(m, h - 6, 12),
            _ => Union(Capsule(m - new Vector2(h - 8, h - 8), m + new Vector2(h - 8, h - 8), 12), Capsule(m + new Vector2(h - 8, -h + 8), m + new Vector2(-h + 8, h - 8), 12)),
        };
        // A dark rim under the white glyph keeps its edge sharp on the light colours (yellow, cyan) too.
        c.Fill(Grow(glyph, 3), Paint.Black.WithAlpha(0.40f), softness: 1.5f);
        // Painted after the rim, which is 3 pixels larger all round, so that only a dark band
        // stays visible outside the white.
        c.Fill(glyph, Paint.White.WithAlpha(0.94f));
        return c;
    }

    /// <summary>
    /// The shared base of the piece, gem and diamond tiles. Whatever lies on the tile has to be
    /// painted after this call, because the body covers the middle of the canvas.
    /// </summary>
    private static void DrawTileBody(PixelCanvas c, Paint body, float gloss = 0.30f, bool highlight = true)
    {
        // RoundBox takes half sizes, so 58 around the centre 64 covers pixels 6 to 122 and leaves
        // room for the shadow.
        var outer = RoundBox(Mid, new(58, 58), 22);
        c.Fill(Shift(outer, new(0, 3)), Paint.Black.WithAlpha(0.28f), softness: 4);
        c.Fill(outer, body.Shade(-0.38f));
        // Overlapping the shape with a copy moved up by 7 removes its lowest 7 pixels: 6 to 122
        // becomes 6 to 115. The dark fill underneath stays visible there as the lower lip.
        c.Fill(Intersect(outer, Shift(outer, new(0, -7))), Vertical(body.Shade(0.45f), body.Shade(0.05f), 6, 70));
        // The face covers rows 14 to 108, inside the 6 to 115 of the layer below, so a lighter rim
        // remains around it.
        var face = RoundBox(Mid - new Vector2(0, 3), new(48, 47), 15);
        c.Fill(face, Vertical(body.Shade(0.10f), body.Shade(-0.10f), 14, 110));
        // The ellipse reaches down to row 54, and the overlap with the face keeps the gloss off
        // the rim.
        var shine = Intersect(face, Ellipse(new(64, 16), new(62, 38)));
        c.Fill(shine, Paint.White.WithAlpha(gloss), softness: 2);
        if (highlight) c.Fill(Circle(new(32, 30), 6), Paint.White.WithAlpha(0.55f), softness: 3);
    }

    /// <summary>An empty slot: a dim rounded square, sunk into the board (dark inner top edge, faint lit bottom edge).</summary>
    private static PixelCanvas EmptySlot()
    {
        var c = New();
        var box = RoundBox(Mid, new(57, 57), 20);
        c.Fill(box, Palette.Slot.Shade(0.10f));
        c.Fill(Intersect(box, Shift(box, new(0, -3))), Palette.Slot.Shade(-0.45f));
        // Moving the copy down leaves the top 5 pixels, rows 7 to 12, to the dark fill before it,
        // which reads as the shaded edge of a hole. Moving it up would turn the slot into a raised
        // tile.
        c.Fill(Intersect(box, Shift(box, new(0, 5))), Vertical(Palette.Slot.Shade(-0.12f), Palette.Slot.Shade(0.04f), 10, 120));
        return c;
    }

    private static PixelCanvas GemTile()
    {
        var c = New();
        DrawTileBody(c, Paint.Hex(0x3A3F9A), gloss: 0.18f);
        // With radius 34 around row 62 the jewel spans rows 28 to 96, well within the tile's face.
        Jewel(c, Mid + new Vector2(0, -2), 34, Palette.Rose);
        return c;
    }

    private static PixelCanvas DiamondTile()
    {
        var c = New();
        DrawTileBody(c, Paint.Hex(0x1F5C8F), gloss: 0.18f);
        Brilliant(c, Mid + new Vector2(0, -1), 40, Palette.Ice);
        return c;
    }

    /// <summary>A hexagonal cut jewel: a light table, darker side facets, a sparkle.</summary>
    private static void Jewel(PixelCanvas c, Vector2 at, float r, Paint colour)
    {
        var outer = new Vector2[6];
        var inner = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Corners start at 30 degrees and go in steps of 60. As y grows downwards, corner 1 is
            // the bottom point and corner 4 the top one.
            float a = MathF.PI / 6 + i * MathF.PI / 3;
            outer[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            // The table is 55% of the outline's size and lifted 3 pixels, so the lower facets come
            // out taller than the upper ones.
            inner[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f - new Vector2(0, 3);
        }
        c.Fill(Shift(Polygon(outer), new(0, 3)), Paint.Black.WithAlpha(0.35f), softness: 3);
        c.Fill(Polygon(outer), colour.Shade(-0.30f));
        // Shade i belongs to the side from corner i to the next. Sides 3 and 4, at the top, are
        // the lightest, and side 1, at the lower left, is the darkest; reordering the corners
        // would move the light.
        float[] shades = { -0.15f, -0.35f, -0.05f, 0.25f, 0.40f, 0.10f };
        for (int i = 0; i < 6; i++)
        {
            // The last side wraps round from corner 5 to corner 0.
            int j = (i + 1) % 6;
            c.Fill(Polygon(outer[i], outer[j], inner[j], inner[i]), colour.Shade(shades[i]));
        }
        c.Fill(Polygon(inner), Vertical(colour.Shade(0.55f), colour.Shade(0.15f), at.Y - r, at.Y + r * 0.6f));
        Twinkle(c, at + new Vector2(-r * 0.35f, -r * 0.45f), r * 0.32f, 0.95f);
    }

    /// <summary>A brilliant-cut diamond seen from the side: crown facets above the girdle, pavilion below.</summary>
    private static void Brilliant(PixelCanvas c, Vector2 at, float r, Paint colour)
    {
        // Everything scales with r. On the diamond tile, with r 40 around row 63, the top is at
        // 38.2, the girdle at 57 and the tip at 97.
        float top = at.Y - r * 0.62f, girdle = at.Y - r * 0.15f, tip = at.Y + r * 0.85f;
        float w = r, tw = r * 0.52f;
        var l = new Vector2(at.X - w, girdle);
        var rr = new Vector2(at.X + w, girdle);
        var tl = new Vector2(at.X - tw, top);
        var tr = new Vector2(at.X + tw, top);
        var bottom = new Vector2(at.X, tip);
        // The points run round the outline in order; out of order, the edges would cross.
        var whole = Polygon(tl, tr, rr, bottom, l);
        c.Fill(Shift(whole, new(0, 3)), Paint.Black.WithAlpha(0.35f), softness: 3);
        // The six facets below cover this same outline between them, so the dark base can show
        // only along their seams.
        c.Fill(whole, colour.Shade(-0.25f));
        // crown
        c.Fill(Polygon(tl, tr, new(at.X + tw * 0.5f, girdle), new(at.X - tw * 0.5f, girdle)), colour.Shade(0.45f));
        c.Fill(Polygon(l, tl, new(at.X - tw * 0.5f, girdle)), colour.Shade(0.15f));
        c.Fill(Polygon(tr, rr, new(at.X + tw * 0.5f, girdle)), colour.Shade(-0.05f));
        // pavilion
        c.Fill(Polygon(l, new(at.X - tw * 0.5f, girdle), bottom), colour.Shade(-0.05f));
        // The middle facet is the lightest of the three and the right one the darkest, which
        // matches the crown, where the left side is lighter than the right.
        c.Fill(Polygon(new(at.X - tw * 0.5f, girdle), new(at.X + tw * 0.5f, girdle), bottom), colour.Shade(0.25f));
        c.Fill(Polygon(new(at.X + tw * 0.5f, girdle), rr, bottom), colour.Shade(-0.30f));
        // A thin light line along the girdle covers the join between crown and pavilion.
        c.Fill(Capsule(l, rr, 2f), Paint.White.WithAlpha(0.55f));
        Twinkle(c, new(at.X - tw * 0.3f, top + 5), r * 0.28f, 0.95f);
    }

    private static void Twinkle(PixelCanvas c, Vector2 at, float r, float alpha)
    {
        // The glow goes under the star at half its opacity, and both are sized from r, so one
        // radius sets the whole sparkle.
        c.Glow(Circle(at, r * 0.15f), Paint.White.WithAlpha(alpha * 0.5f), r * 0.6f);
        c.Fill(Star(at, 4, r * 0.16f, r), Paint.White.WithAlpha(alpha));
    }

    private static PixelCanvas BombTile()
    {
        var c = New();
        // a warm slot with a red rim: a cell that is dangerous, not a piece, and never mistaken for an empty one
        var slot = RoundBox(Mid, new(57, 57), 20);
        c.Fill(slot, Paint.Hex(0xFF5C5C).WithAlpha(0.85f));
        // Shrinking the slot by 4 pixels leaves a rim of that width in the red painted just
        // before.
        c.Fill(Grow(slot, -4), Vertical(Paint.Hex(0x6A2E3E), Paint.Hex(0x44203A)));
        var ball = new Vector2(60, 72);
        c.Fill(Circle(ball + new Vector2(0, 4), 38), Paint.Black.WithAlpha(0.35f), softness: 4);
        // The shade depends on the distance from a light spot at (46, 56), up and left of the
        // ball's centre, and is fully dark at 56 pixels. The far edge is about 59 away, so the
        // clamp is needed there.
        c.Fill(Circle(ball, 38), p => Paint.Lerp(Paint.Hex(0x4A5068), Paint.Hex(0x171A24), Math.Clamp(Vector2.Distance(p, ball + new Vector2(-14, -16)) / 56f, 0, 1)));
        c.Fill(Ellipse(ball + new Vector2(-14, -18), new(12, 8)), Paint.White.WithAlpha(0.35f), softness: 3);
        // the cap and a curling fuse with its spark
        c.Fill(RoundBox(new(84, 38), new(10, 8), 3), Paint.Hex(0x8A90A8));
        // The two parts of the fuse share the point (96, 22), which leaves no gap at the bend, and
        // the spark sits just beyond the end at (106, 18).
        c.Fill(Union(Capsule(new(88, 32), new(96, 22), 5), Capsule(new(96, 22), new(106, 18), 5)), Paint.Hex(0xC9A46A));
        c.Glow(Circle(new(108, 16), 4), Palette.Gold.WithAlpha(0.9f), 14);
        c.Fill(Star(new(108, 16), 6, 4, 11, 0.3f), Paint.Hex(0xFFF1B8));
        return c;
    }

    private static PixelCanvas Flash()
    {
        var c = New();
        var box = RoundBox(Mid, new(50, 50), 18);
        c.Glow(box, Paint.White.WithAlpha(0.55f), 12);
        // Opacity falls from 1 at the centre with distance: 50 pixels out, at the middle of a
        // side, it is 0.75 + 0.25 * (1 - 50 / 70), about 0.82.
        c.Fill(box, p => Paint.White.WithAlpha(0.75f + 0.25f * (1 - Math.Clamp(Vector2.Distance(p, Mid) / 70f, 0, 1))));
        return c;
    }

    private static PixelCanvas Sparkle()
    {
        var c = New();
        c.Glow(Circle(Mid, 6), Paint.Hex(0xFFF6D0).WithAlpha(0.45f), 40);
        c.Fill(Ring(Mid, 40, 3), Paint.White.WithAlpha(0.35f), softness: 2);
        // Each entry is an angle in radians, a distance from the centre and a size. The values are
        // fixed, so the picture is the same on every call. The first star lies at (108, 64) and
        // reaches 15 pixels out to column 123; distance plus size must stay below 64 to fit the
        // canvas.
        var rnd = new[] { (0f, 44f, 15f), (0.9f, 36f, 10f), (1.7f, 48f, 13f), (2.6f, 34f, 9f), (3.3f, 46f, 14f), (4.2f, 38f, 10f), (5.1f, 47f, 12f), (5.8f, 30f, 8f) };
        foreach (var (a, d, s) in rnd)
        {
            var p = Mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            c.Glow(Circle(p, s * 0.2f), Paint.Hex(0xFFE27A).WithAlpha(0.6f), s);
            c.Fill(Star(p, 4, s * 0.18f, s), Paint.White);
        }
        // Turned by 45 degrees, so that its points fall between the directions of the small stars'
        // points.
        c.Fill(Star(Mid, 4, 5, 20, MathF.PI / 4), Paint.White.WithAlpha(0.9f));
        return c;
    }

    // ------------------------------------------------------------------ plates

    /// <summary>A rounded, bevelled plate for buttons and panels, drawn as a nine-slice.</summary>
    private static PixelCanvas Plate(Paint body, float radius, float lip, float rim = 0.40f, float gloss = 0.12f)
    {
        var c = New();
        var outer = RoundBox(Mid, new(62, 61), radius);
        c.Fill(Shift(outer, new(0, 2)), Paint.Black.WithAlpha(0.30f), softness: 3);
        c.Fill(outer, body.Shade(-0.40f));
        // Cuts lip pixels off the bottom, so the dark fill shows there as the plate's thickness: 9
        // for buttons, 5 for the panel.
        var upper = Intersect(outer, Shift(outer, new(0, -lip)));
        c.Fill(upper, Vertical(body.Shade(rim), body.Shade(0.05f), 0, 40));
        // The lip cancels out at the top, so the face starts at row 8 for any lip and ends at 122
        // - lip, 3 pixels above the dark edge. With a lip of 9 it covers rows 8 to 113. The radius
        // shrinks by the same 4 pixels as the width, to keep the corners parallel, and so has to
        // be larger than 4.
        var face = RoundBox(Mid - new Vector2(0, lip / 2 - 1), new(58, 61 - lip / 2 - 4), radius - 4);
        c.Fill(face, Vertical(body.Shade(0.12f), body.Shade(-0.08f), 8, 120));
        // The gloss ends at row 40, within the 44-pixel slice border, so it keeps its height when
        // the plate is stretched.
        c.Fill(Intersect(face, RoundBox(new(64, 22), new(56, 18), 14)), Paint.White.WithAlpha(gloss), softness: 3);
        return c;
    }

    private static PixelCanvas Frame()
    {
        var c = New();
        var outer = RoundBox(Mid, new(62, 62), 30);
        c.Fill(Shift(outer, new(0, 3)), Paint.Black.WithAlpha(0.35f), softness: 5);
        c.Fill(outer, Paint.Hex(0x343E80));
        // The inset of 3 pixels leaves the darker fill as a thin edge around the frame.
        c.Fill(Grow(outer, -3), Vertical(Palette.Frame.Shade(0.06f), Palette.Frame.Shade(-0.1f)));
        return c;
    }

    private static PixelCanvas Dim()
    {
        // One flat colour needs no detail, so 8 by 8 pixels are enough. The constant distance of
        // -10 puts every point deep inside the shape, and the whole canvas is filled with no soft
        // edge.
        var c = new PixelCanvas(8, 8);
        c.Fill(_ => -10f, Paint.Hex(0x03040A).WithAlpha(0.8f));
        return c;
    }

    // ------------------------------------------------------------------ icons

    /// <summary>A light glyph with a soft shadow under it, readable on any plate.</summary>
    private static PixelCanvas Glyph(Action<PixelCanvas> draw)
    {
        // The glyph is drawn twice, once to get its outline and once for real, so draw must paint
        // the same thing each time and touch only the canvas it is given.
        var shadow = New();
        draw(shadow);
        var c = New();
        // The pixels have to be read before the canvas is disposed on the next line.
        var s = shadow.ToRgba8();
        shadow.Dispose();
        // the glyph's own alpha, moved down a little and darkened, is its shadow
        c.Fill(p =>
        {
            // Reading 4 rows higher makes the shadow appear 4 rows lower. The top 4 rows have no
            // source row, and the value 1 below counts them as outside.
            int x = (int)p.X, y = (int)p.Y - 4;
            if (y < 0) return 1f;
            // Turns opacity into a distance: 255 gives -0.5 (inside), 0 gives 0.5 (outside), and a
            // half-covered edge pixel lands near 0. The alpha is the fourth byte of a pixel: for
            // the point (10, 20) the row is 16 and the index (16 * 128 + 10) * 4 + 3 = 8235.
            return 0.5f - s[(y * Size + x) * 4 + 3] / 255f;
        }, Paint.Black.WithAlpha(0.28f));
        draw(c);
        return c;
    }

    private static void Home(PixelCanvas c)
    {
        var roof = Grow(Polygon(new(64, 22), new(108, 62), new(20, 62)), 4);
        var body = RoundBox(new(64, 80), new(30, 26), 5);
        var door = RoundBox(new(64, 94), new(9, 14), 4);
        // The door is cut out rather than painted, so the plate shows through. It reaches row 108,
        // past the wall's end at 106, and is therefore open at the bottom.
        c.Fill(Subtract(Union(roof, body), door), Palette.Ink);
    }

    private static void Gear(PixelCanvas c)
    {
        var parts = new List<Func<Vector2, float>> { Circle(Mid, 34) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start 30 pixels from the centre, inside the disc of radius 34, so they join it
            // without a gap.
            parts.Add(Capsule(Mid + dir * 30, Mid + dir * 42, 16));
        }
        c.Fill(Subtract(Union(parts.ToArray()), Circle(Mid, 14)), Palette.Ink);
    }

    private static void Camera(PixelCanvas c)
    {
        c.Fill(RoundBox(new(54, 64), new(34, 26), 9), Palette.Ink);
        c.Fill(Grow(Polygon(new(86, 64), new(110, 44), new(110, 84)), 3), Palette.Ink);
        // This triangle is painted, not cut out: it looks like a hole only on a plate of the same
        // blue, and the shadow stays solid beneath it.
        c.Fill(Grow(Polygon(new(46, 52), new(46, 76), new(64, 64)), 1.5f), Palette.Blue);
    }

    private static void ClockFace(PixelCanvas c)
    {
        c.Fill(Ring(Mid, 40, 11), Palette.Ink);
        // Both hands start at the centre; the upright one is 26 pixels long and the other about
        // 21.5.
        c.Fill(Union(Capsule(Mid, new(64, 38), 10), Capsule(Mid, new(84, 72), 10)), Palette.Ink);
        c.Fill(Capsule(new(64, 14), new(64, 18), 14), Palette.Ink);
    }

    private static void Bag(PixelCanvas c)
    {
        var body = Grow(Polygon(new(32, 50), new(96, 50), new(102, 106), new(26, 106)), 5);
        // The distance p.Y - 50 is negative above row 50, so only the upper part of the ring is
        // kept as the handle. Its ends meet the bag's body, which begins at about that row.
        var handle = Intersect(Ring(new(64, 48), 20, 9), p => p.Y - 50);
        c.Fill(Union(body, handle), Palette.Ink);
        c.Fill(Circle(new(48, 66), 5), Palette.Green);
        c.Fill(Circle(new(80, 66), 5), Palette.Green);
    }

    /// <summary>A pointing hand for the tutorial: a light glove with a dark outline.</summary>
    private static PixelCanvas Hand()
    {
        var c = New();
        var index = Capsule(new(50, 21), new(50, 70), 24);
        var knuckles = Union(Circle(new(70, 66), 12), Circle(new(88, 69), 11), Circle(new(103, 75), 10));
        var palm = RoundBox(new(76, 92), new(30, 24), 18);
        var thumb = Capsule(new(50, 92), new(28, 74), 20);
        // Joining the parts first gives one outline around the whole hand instead of one around
        // each finger. The creases painted later suggest the fingers again.
        var hand = Union(index, knuckles, palm, thumb);
        c.Fill(Shift(Grow(hand, 5), new(3, 5)), Paint.Black.WithAlpha(0.3f), softness: 4);
        c.Fill(Grow(hand, 5), Paint.Hex(0x1C2246));
        c.Fill(hand, Vertical(Paint.White, Paint.Hex(0xD6DCEC), 16, 118));
        var crease = Paint.Hex(0xA9B2CC);
        c.Fill(Capsule(new(79, 70), new(79, 80), 2.5f), crease);
        c.Fill(Capsule(new(96, 75), new(96, 84), 2.5f), crease);
        c.Fill(Capsule(new(60, 78), new(60, 96), 2.5f), crease);
        c.Fill(Ellipse(new(45, 32), new(5, 8)), Paint.White.WithAlpha(0.8f), softness: 2);
        return c;
    }

    private static PixelCanvas StarIcon()
    {
        var c = New();
        // A five-pointed star reaches 52 pixels up from its centre but only about 42 down (52 *
        // cos 36°), so the centre is lowered by 4 to balance it: rows 16 to 110 before growing.
        var star = Grow(Star(Mid + new Vector2(0, 4), 5, 24, 52), 4);
        c.Fill(Shift(star, new(0, 4)), Paint.Black.WithAlpha(0.3f), softness: 3);
        c.Fill(star, Palette.Gold.Shade(-0.25f));
        c.Fill(Grow(star, -6), Vertical(Palette.Gold.Shade(0.35f), Palette.Gold, 14, 110));
        c.Fill(Intersect(Grow(star, -6), Ellipse(new(56, 44), new(20, 12))), Paint.White.WithAlpha(0.35f), softness: 2);
        return c;
    }

    private static PixelCanvas Trophy()
    {
        var c = New();
        // The distance 30 - p.Y is negative below row 30, so the circle loses its upper part, and
        // the rounded box over the cut forms the rim.
        var bowl = Union(Intersect(Circle(new(64, 34), 36), p => 30 - p.Y), RoundBox(new(64, 26), new(36, 10), 3));
        var handles = Union(Ring(new(28, 44), 14, 7), Ring(new(100, 44), 14, 7));
        var stem = RoundBox(new(64, 84), new(7, 12), 2);
        var base1 = RoundBox(new(64, 100), new(24, 6), 3);
        var base2 = RoundBox(new(64, 112), new(32, 7), 3);
        // One joined shape gets a single shadow and a single gradient from top to foot, with no
        // seams where parts overlap.
        var all = Union(bowl, handles, stem, base1, base2);
        c.Fill(Shift(all, new(0, 4)), Paint.Black.WithAlpha(0.3f), softness: 3);
        c.Fill(all, Vertical(Palette.Gold.Shade(0.25f), Palette.Gold.Shade(-0.2f), 16, 118));
        c.Fill(Intersect(bowl, RoundBox(new(50, 40), new(8, 22), 8)), Paint.White.WithAlpha(0.35f), softness: 2);
        c.Fill(Star(new(64, 44), 5, 6, 14), Palette.Gold.Shade(-0.3f));
        return c;
    }

    /// <summary>Three steps of a winners' podium, the highest in the middle.</summary>
    private static void Podium(PixelCanvas c)
    {
        // All three steps end at row 110 (70 + 40, 86 + 24, 94 + 16). To change a height, move the
        // centre by the same amount, or the step leaves the common floor. Gaps of one pixel keep
        // the steps apart.
        var steps = Union(RoundBox(new(64, 70), new(18, 40), 4), RoundBox(new(28, 86), new(17, 24), 4), RoundBox(new(100, 94), new(17, 16), 4));
        c.Fill(steps, Palette.Ink);
        c.Fill(Star(new(64, 18), 5, 6, 14), Palette.Ink);
    }

    private static PixelCanvas DiamondIcon()
    {
        var c = New();
        // The radius of 52 makes the stone span columns 12 to 116, and the lift of 4 puts its rows
        // at about 28 to 104.
        Brilliant(c, Mid + new Vector2(0, -4), 52, Palette.Ice);
        return c;
    }

    private static PixelCanvas Avatar()
    {
        var c = New();
        var disc = Circle(Mid, 58);
        c.Fill(disc, Vertical(Paint.Hex(0x6C7FD8), Paint.Hex(0x3D4B9E)));
        var head = Circle(new(64, 50), 22);
        var shoulders = Ellipse(new(64, 112), new(42, 36));
        // The shoulders' ellipse extends below the canvas, so it is clipped to the disc, drawn in
        // by 1 pixel to keep the edge clean.
        c.Fill(Intersect(Union(head, shoulders), Grow(disc, -1)), Paint.Hex(0xDDE4FA));
        c.Fill(Ring(Mid, 57, 4), Paint.White.WithAlpha(0.6f));
        return c;
    }

    private static PixelCanvas Medal(Paint metal, Paint ribbon)
    {
        var c = New();
        // The ribbons come first, so that the disc, whose top is at row 40, hides their ends at
        // row 56. The second strip mirrors the first about column 64 and lies over it.
        c.Fill(Polygon(new(34, 2), new(56, 2), new(74, 56), new(52, 56)), ribbon.Shade(-0.15f));
        c.Fill(Polygon(new(94, 2), new(72, 2), new(54, 56), new(76, 56)), ribbon);
        var centre = new Vector2(64, 80);
        c.Fill(Circle(centre + new Vector2(0, 3), 40), Paint.Black.WithAlpha(0.3f), softness: 3);
        c.Fill(Circle(centre, 40), metal.Shade(-0.35f));
        // The circle is 4 pixels smaller than the dark one before it, which leaves a rim, and the
        // gradient runs exactly over its rows, 44 to 116.
        c.Fill(Circle(centre, 36), Vertical(metal.Shade(0.35f), metal.Shade(-0.1f), 44, 116));
        c.Fill(Ring(centre, 27, 3), metal.Shade(-0.25f));
        c.Fill(Star(centre + new Vector2(0, 1), 5, 8, 18), metal.Shade(-0.3f));
        c.Fill(Intersect(Circle(centre, 36), Ellipse(centre + new Vector2(-10, -20), new(20, 9))), Paint.White.WithAlpha(0.4f), softness: 2);
        return c;
    }

    /// <summary>A round toggle button with its glyph; the "off" look is grey with a slash through it.</summary>
    private static PixelCanvas Toggle(Paint plate, Action<PixelCanvas> glyph, bool off)
    {
        var c = New();
        var disc = Circle(Mid, 58);
        c.Fill(Shift(disc, new(0, 3)), Paint.Black.WithAlpha(0.3f), softness: 3);
        c.Fill(disc, plate.Shade(-0.40f));
        c.Fill(Intersect(disc, Shift(disc, new(0, -7))), plate.Shade(0.35f));
        var face = Circle(Mid - new Vector2(0, 2), 50);
        c.Fill(face, Vertical(plate.Shade(0.10f), plate.Shade(-0.10f), 12, 114));
        c.Fill(Intersect(face, Ellipse(new(64, 30), new(40, 18))), Paint.White.WithAlpha(0.14f), softness: 2);
        // The glyph is painted straight onto the face, without the shadow that Glyph adds.
        glyph(c);
        if (off)
        {
            // The wide stroke has nearly the face's own colour and clears a gap through the glyph,
            // so the narrower red slash stands apart from it on both sides.
            c.Fill(Capsule(new(36, 36), new(92, 92), 16), plate.Shade(-0.05f));
            c.Fill(Capsule(new(36, 36), new(92, 92), 8), Paint.Hex(0xFF7A7A));
        }
        return c;
    }

    private static void Note(PixelCanvas c)
    {
        // The right note is the left one moved 38 pixels right and 8 up, and the beam climbs the
        // same 8 pixels, so heads, stems and beam have to move together.
        var heads = Union(Ellipse(new(46, 86), new(13, 10)), Ellipse(new(84, 78), new(13, 10)));
        var stems = Union(Capsule(new(57, 84), new(57, 38), 7), Capsule(new(95, 76), new(95, 30), 7));
        var beam = Grow(Polygon(new(57, 36), new(95, 28), new(95, 38), new(57, 46)), 2);
        c.Fill(Union(heads, stems, beam), Palette.Ink);
    }

    private static void Speaker(PixelCanvas c, bool waves)
    {
        var box = RoundBox(new(40, 64), new(10, 13), 3);
        var cone = Grow(Polygon(new(44, 52), new(66, 34), new(66, 94), new(44, 76)), 3);
        c.Fill(Union(box, cone), Palette.Ink);
        if (!waves) return;
        // Negative to the right of column 70, this keeps only the part of each ring that faces
        // away from the cone, as sound waves.
        Func<Vector2, float> right = p => 70 - p.X;
        c.Fill(Intersect(Ring(new(62, 64), 20, 7), right), Palette.Ink);
        c.Fill(Intersect(Ring(new(62, 64), 34, 7), right), Palette.Ink);
    }
}
