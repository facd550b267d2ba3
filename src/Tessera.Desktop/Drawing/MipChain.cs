namespace Tessera.Desktop.Drawing;

/// <summary>
/// A picture's smaller copies, each half the size of the one before down to one pixel, every pixel the mean
/// of the two-by-two block above it: what the GPU's own mipmap call makes, computed here instead, because on
/// the software renderer that call compiles a shader the first time and stalls the frame that makes it.
/// </summary>
public static class MipChain
{
    /// <summary>The number of levels of a full chain for this size (the picture itself included).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The picture followed by all its smaller copies, one after the other, as the texture upload takes them.
    /// </summary>
    /// <param name="channels">Bytes per pixel, one per channel (4 for RGBA, 2 for grey and alpha).</param>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var chain = new byte[Length(width, height, channels)];
        Build(pixels, width, height, channels, chain);
        return chain;
    }

    /// <summary>The bytes of a full chain for this size.</summary>
    public static int Length(int width, int height, int channels)
    {
        int total = 0;
        for (int w = width, h = height, l = 0; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        return total;
    }

    /// <summary>The chain written into the start of <paramref name="chain"/> (at least <see cref="Length"/> bytes).</summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        pixels[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.Slice(from, w * h * channels), w, h, chain.Slice(to, nw * nh * channels), nw, nh, channels);
            from = to;
            to += nw * nh * channels;
            (w, h) = (nw, nh);
        }
    }

    /// <summary>
    /// One level from the one above it. A side of odd length (or of one pixel) takes its last row or column
    /// once more instead of reading past the edge.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh, int channels) =>
        Halve(src, w, h, dst, nw, channels, 0, 0, nw, nh);

    /// <summary>Only the pixels [x0, x1) x [y0, y1) of the smaller level (of width nw), the rest left as it is.</summary>
    public static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int channels, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            int ya = Math.Min(2 * y, h - 1), yb = Math.Min(2 * y + 1, h - 1);
            for (int x = x0; x < x1; x++)
            {
                int xa = Math.Min(2 * x, w - 1), xb = Math.Min(2 * x + 1, w - 1);
                int a = (ya * w + xa) * channels, b = (ya * w + xb) * channels, c = (yb * w + xa) * channels, d = (yb * w + xb) * channels;
                int o = (y * nw + x) * channels;
                for (int k = 0; k < channels; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
