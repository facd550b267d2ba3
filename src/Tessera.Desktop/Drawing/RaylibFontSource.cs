using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The glyphs of a font raylib has already loaded (its built-in font, when the system has no TrueType font):
/// a fixed set, so a character it lacks is drawn as its '?'.
/// </summary>
public sealed unsafe class RaylibFontSource : IGlyphSource
{
    private readonly GlyphQuad[] _glyphs;
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly int _fallback;

    public RaylibFontSource(Font font)
    {
        BaseSize = font.BaseSize;
        float pad = font.GlyphPadding;
        _glyphs = new GlyphQuad[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            _glyphs[i] = new GlyphQuad(font.Texture,
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.OffsetX - pad, info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
                info.AdvanceX == 0 ? rec.Width : info.AdvanceX,
                info.AdvanceX > 0 ? info.AdvanceX : rec.Width + info.OffsetX);
            _indexOf.TryAdd(info.Value, i);
            if (info.Value == '?') _fallback = i;
        }
    }

    public float BaseSize { get; }

    public int IndexOf(int codepoint) => _indexOf.TryGetValue(codepoint, out var i) ? i : _fallback;

    public GlyphQuad this[int index] => _glyphs[index];

    public bool CanDraw(int codepoint) => _indexOf.ContainsKey(codepoint);

    public void Commit() { }
}
