using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Lays out and draws text without going back to the font for every character of every frame: each distinct
/// string is turned into glyph indices once, in the order it is drawn (Arabic joined, right-to-left runs
/// reversed), and kept; its size at any pixel height follows from two sums. Glyphs come from a source that may
/// add a character the first time a text holds it. The measurements and quads are the ones raylib's own text calls produce (same
/// advances, same padding, the same 2 px between lines).
/// </summary>
public sealed class FontGlyphs
{
    /// <summary>Strings kept before the cache starts afresh (a count-up makes a new string every frame for a while).</summary>
    public const int MaxCachedStrings = 1024;
    private const int LineSpacing = 2; // raylib's default gap between lines, in pixels

    /// <summary>A string as glyph indices in drawing order (-1 for a line break) and the sums its size is made of.</summary>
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

    private readonly IGlyphSource _source;
    private readonly Dictionary<string, Line> _lines = new(StringComparer.Ordinal);

    public FontGlyphs(IGlyphSource source) => _source = source;

    public FontGlyphs(Font font) : this(new RaylibFontSource(font)) { }

    public IGlyphSource Source => _source;

    /// <summary>The string's glyphs, worked out on its first use and kept.</summary>
    public Line Lay(string text)
    {
        if (_lines.TryGetValue(text, out var line)) return line;
        if (_lines.Count >= MaxCachedStrings) _lines.Clear();
        var glyphs = new List<int>(text.Length);
        var drawn = new List<bool>(text.Length);
        float widest = 0;
        int longest = 0, lines = 0;
        foreach (var part in text.Split('\n'))
        {
            if (lines++ > 0)
            {
                glyphs.Add(-1);
                drawn.Add(false);
            }
            var codepoints = Codepoints(part);
            if (Bidi.HasRightToLeft(codepoints)) codepoints = Bidi.Reorder(codepoints);
            float width = 0;
            foreach (int cp in codepoints)
            {
                int index = _source.IndexOf(cp);
                glyphs.Add(index);
                drawn.Add(cp != ' ' && cp != '\t' && !IsInvisible(cp));
                width += _source[index].MeasureAdvance;
            }
            widest = MathF.Max(widest, width);
            longest = Math.Max(longest, codepoints.Length);
        }
        _source.Commit();
        line = new Line(glyphs.ToArray(), drawn.ToArray(), widest, longest, lines);
        _lines[text] = line;
        return line;
    }

    /// <summary>Width of a single line of text at that pixel height and spacing, without keeping its layout.</summary>
    public float MeasureWidth(string text, float px, float spacing)
    {
        float advance = 0;
        var codepoints = Codepoints(text);
        foreach (int cp in codepoints) advance += _source[_source.IndexOf(cp)].MeasureAdvance;
        _source.Commit();
        return codepoints.Length == 0 ? 0 : advance * px / _source.BaseSize + (codepoints.Length - 1) * spacing;
    }

    /// <summary>Width and height of the text drawn at that pixel height with that spacing between characters.</summary>
    public Vector2 Measure(Line line, float px, float spacing)
    {
        if (line.Glyphs.Length == 0) return Vector2.Zero;
        float scale = px / _source.BaseSize;
        return new Vector2(line.WidestAdvance * scale + (line.LongestCount - 1) * spacing, px + (line.Lines - 1) * (px + LineSpacing));
    }

    /// <summary>Draws the text with its top-left corner at a window point.</summary>
    public void Draw(Line line, Vector2 at, float px, float spacing, Color tint)
    {
        float scale = px / _source.BaseSize;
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
            var g = _source[index];
            if (drawn[i])
            {
                var dest = new Rectangle(at.X + x + g.X * scale, at.Y + y + g.Y * scale, g.Width * scale, g.Height * scale);
                Raylib.DrawTexturePro(g.Texture, g.Source, dest, Vector2.Zero, 0, tint);
            }
            x += g.DrawAdvance * scale + spacing;
        }
    }

    /// <summary>
    /// The line's characters as code points, leaving out those that only steer other characters (joiners,
    /// variation selectors, direction marks): a font draws nothing for them, and the stand-in box must not either.
    /// Arabic comes back joined.
    /// </summary>
    private int[] Codepoints(string line)
    {
        var list = new List<int>(line.Length);
        foreach (var rune in line.EnumerateRunes())
            if (!IsInvisible(rune.Value)) list.Add(rune.Value);
        var codepoints = list.ToArray();
        // Arabic letters take their joined forms before the line is turned for drawing.
        return ArabicShaping.HasArabic(codepoints) ? ArabicShaping.Shape(codepoints, _source.CanDraw) : codepoints;
    }

    private static bool IsInvisible(int cp) =>
        cp is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF or '\r'
        or >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF or >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;
}
