using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Lays out and draws text with a loaded font without going back to the font for every character of every
/// frame: each glyph's atlas rectangle and offsets are read once when the font loads, each distinct string is
/// turned into glyph indices once and kept, and its size at any pixel height follows from two sums. The
/// measurements and quads are the ones raylib's own text calls produce (same advances, same padding, the same
/// 2 px between lines), so a text looks exactly as it did; only the repeated work is gone.
/// </summary>
public sealed unsafe class FontGlyphs
{
    /// <summary>Strings kept before the cache starts afresh (a count-up makes a new string every frame for a while).</summary>
    public const int MaxCachedStrings = 1024;
    private const int LineSpacing = 2; // raylib's default gap between lines, in pixels

    private readonly record struct Glyph(Rectangle Source, float X, float Y, float Width, float Height, float DrawAdvance, float MeasureAdvance);

    /// <summary>A string as glyph indices (-1 for a line break) and the sums its size is made of.</summary>
    public sealed class Line
    {
        internal Line(int[] glyphs, bool[] drawn, float widestAdvance, int longestCount, int lines)
        {
            Glyphs = glyphs; Drawn = drawn; WidestAdvance = widestAdvance; LongestCount = longestCount; Lines = lines;
        }

        internal int[] Glyphs { get; }
        internal bool[] Drawn { get; }
        internal float WidestAdvance { get; }
        internal int LongestCount { get; }
        internal int Lines { get; }
    }

    private readonly Texture2D _texture;
    private readonly float _baseSize;
    private readonly Glyph[] _glyphs;
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int _fallback;
    private readonly Dictionary<string, Line> _lines = new(StringComparer.Ordinal);

    public FontGlyphs(Font font)
    {
        _texture = font.Texture;
        _baseSize = font.BaseSize;
        float pad = font.GlyphPadding;
        _glyphs = new Glyph[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            _glyphs[i] = new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                info.AdvanceX == 0 ? rec.Width : info.AdvanceX,
                info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX);
            _indexOf.TryAdd(info.Value, i);
            if (info.Value == '?') _fallback = i;
        }
    }

    /// <summary>The string's glyphs, worked out on its first use and kept.</summary>
    public Line Lay(string text)
    {
        if (_lines.TryGetValue(text, out var line)) return line;
        if (_lines.Count >= MaxCachedStrings) _lines.Clear();
        var glyphs = new List<int>(text.Length);
        var drawn = new List<bool>(text.Length);
        float width = 0, widest = 0;
        int count = 0, longest = 0, lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                glyphs.Add(-1);
                drawn.Add(false);
                widest = MathF.Max(widest, width);
                width = 0;
                count = 0;
                lines++;
                continue;
            }
            int index = _indexOf.TryGetValue(cp, out var found) ? found : _fallback;
            glyphs.Add(index);
            drawn.Add(cp != ' ' && cp != '\t');
            width += _glyphs[index].MeasureAdvance;
            longest = Math.Max(longest, ++count);
        }
        widest = MathF.Max(widest, width);
        line = new Line(glyphs.ToArray(), drawn.ToArray(), widest, longest, lines);
        _lines[text] = line;
        return line;
    }

    /// <summary>Width and height of the text drawn at that pixel height with that spacing between characters.</summary>
    public Vector2 Measure(Line line, float px, float spacing)
    {
        if (line.Glyphs.Length == 0) return Vector2.Zero;
        float scale = px / _baseSize;
        return new Vector2(line.WidestAdvance * scale + (line.LongestCount - 1) * spacing, px + (line.Lines - 1) * (px + LineSpacing));
    }

    /// <summary>Draws the text with its top-left corner at a window point.</summary>
    public void Draw(Line line, Vector2 at, float px, float spacing, Color tint)
    {
        float scale = px / _baseSize;
        float x = 0, y = 0;
        var glyphs = line.Glyphs;
        var drawn = line.Drawn;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int index = glyphs[i];
            if (index < 0)
            {
                y += px + LineSpacing;
                x = 0;
                continue;
            }
            ref readonly var g = ref _glyphs[index];
            if (drawn[i])
            {
                var dest = new Rectangle(at.X + x + g.X * scale, at.Y + y + g.Y * scale, g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(_texture, g.Source, dest, Vector2.Zero, 0, tint);
            }
            x += g.DrawAdvance * scale + spacing;
        }
    }
}
