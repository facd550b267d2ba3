using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The cached layout measures a text exactly as raylib's own call does (which needs no window): a made-up
/// font with odd glyphs (one without an advance, one with an offset, a fallback for what it lacks) shows it.
/// </summary>
public sealed unsafe class FontGlyphsTests : IDisposable
{
    private readonly Font _font;

    public FontGlyphsTests()
    {
        (int Value, int Advance, int Width, int OffsetX)[] glyphs =
        [
            (' ', 11, 0, 0), ('A', 30, 28, 1), ('b', 0, 24, 2), ('?', 22, 20, 0), ('é', 26, 25, 3), ('\n', 0, 0, 0),
        ];
        var infos = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(glyphs.Length * sizeof(GlyphInfo)));
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(glyphs.Length * sizeof(Rectangle)));
        for (int i = 0; i < glyphs.Length; i++)
        {
            infos[i] = new GlyphInfo { Value = glyphs[i].Value, AdvanceX = glyphs[i].Advance, OffsetX = glyphs[i].OffsetX, OffsetY = 4 };
            recs[i] = new Rectangle(i * 40, 0, glyphs[i].Width, 50);
        }
        _font = new Font { BaseSize = 48, GlyphCount = glyphs.Length, GlyphPadding = 4, Glyphs = infos, Recs = recs, Texture = new Texture2D { Id = 1 } };
    }

    public void Dispose()
    {
        NativeMemory.Free(_font.Glyphs);
        NativeMemory.Free(_font.Recs);
    }

    [Theory]
    [InlineData("A", 40f)]
    [InlineData("Ab A", 40f)]
    [InlineData("bbb", 17.5f)]
    [InlineData("A?Zé", 96f)] // Z is not in the font: drawn and measured as '?'
    [InlineData("Ab\nA b A\nb", 31f)]
    [InlineData("", 40f)]
    public void Measures_as_raylib_does(string text, float px)
    {
        var glyphs = new FontGlyphs(_font);
        float spacing = px * 0.02f;
        var mine = glyphs.Measure(glyphs.Lay(text), px, spacing);
        var raylib = Raylib.MeasureTextEx(_font, text, px, spacing);
        Assert.Equal(raylib.X, mine.X, 3);
        Assert.Equal(raylib.Y, mine.Y, 3);
    }

    [Fact]
    public void A_string_is_laid_out_once()
    {
        var glyphs = new FontGlyphs(_font);
        var first = glyphs.Lay(new string('A', 3));
        Assert.Same(first, glyphs.Lay("AAA"));
        Assert.Equal(Vector2.Zero, glyphs.Measure(glyphs.Lay(""), 40, 1));
    }
}
