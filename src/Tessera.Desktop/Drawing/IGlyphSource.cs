using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// One glyph as drawn: the texture and rectangle it is cut from, where it sits against the pen (padding
/// included) and how far it moves the pen, all at the source's base size.
/// </summary>
public readonly record struct GlyphQuad(Texture2D Texture, Rectangle Source, float X, float Y, float Width, float Height,
    float DrawAdvance, float MeasureAdvance);

/// <summary>Glyphs by character: a fixed font, or an atlas that adds each character when a text first needs it.</summary>
public interface IGlyphSource
{
    /// <summary>The pixel height the glyphs were made at.</summary>
    float BaseSize { get; }

    /// <summary>The index of the character's glyph (made now if it is new); a stand-in glyph for what no font has.</summary>
    int IndexOf(int codepoint);

    GlyphQuad this[int index] { get; }

    /// <summary>Whether the character can be drawn as itself (not as the stand-in), without adding it yet.</summary>
    bool CanDraw(int codepoint);

    /// <summary>Finishes glyphs added since the last call (their pictures reach the GPU); cheap when there are none.</summary>
    void Commit();
}
