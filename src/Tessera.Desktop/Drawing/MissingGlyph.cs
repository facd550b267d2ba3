namespace Tessera.Desktop.Drawing;

/// <summary>
/// The picture drawn for a character no font has: a rounded outline box the height of a capital letter,
/// standing on the baseline, so an unknown character reads as one neat gap and never as a question mark.
/// </summary>
public sealed record MissingGlyph(int Width, int Height, byte[] Alpha, float Left, float Top, float Advance)
{
    /// <param name="baseSize">The pixel height glyphs are made at.</param>
    /// <param name="baseline">Pixels from the top of a line to the baseline.</param>
    public static MissingGlyph Draw(int baseSize, float baseline)
    {
        int w = Math.Max(4, (int)MathF.Round(baseSize * 0.5f));
        int h = Math.Max(6, (int)MathF.Round(baseline * 0.72f));
        float stroke = MathF.Max(1.5f, baseSize / 16f);
        float radius = stroke * 1.5f;
        var alpha = new byte[w * h];
        // Distance from each pixel centre to the box's outline, turned into coverage of a line `stroke` wide.
        float hw = w / 2f - stroke / 2, hh = h / 2f - stroke / 2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float px = MathF.Abs(x + 0.5f - w / 2f) - (hw - radius), py = MathF.Abs(y + 0.5f - h / 2f) - (hh - radius);
                float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0)) + MathF.Min(MathF.Max(px, py), 0) - radius;
                float cover = Math.Clamp(stroke / 2 - MathF.Abs(outside) + 0.5f, 0, 1);
                alpha[y * w + x] = (byte)MathF.Round(cover * 255);
            }
        float left = baseSize * 0.08f;
        return new MissingGlyph(w, h, alpha, left, baseline - h, w + 2 * left);
    }
}
