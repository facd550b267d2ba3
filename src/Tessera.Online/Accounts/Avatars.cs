using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Online.Accounts;

/// <summary>
/// A player's picture, drawn from the id alone: a mirrored 5 × 5 pattern of tiles in a colour of its own on a
/// pale ground. The same id always gives the same picture; pictures are kept once drawn, up to a bound.
/// </summary>
public sealed class Avatars
{
    public const int DefaultSize = 80, MinSize = 8, MaxSize = 512;
    private const int CacheLimit = 2048;
    private readonly ConcurrentDictionary<(string, int, int), byte[]> _cache = new();

    public byte[] Picture(string userId, int width, int height)
    {
        width = Math.Clamp(width, MinSize, MaxSize);
        height = Math.Clamp(height, MinSize, MaxSize);
        if (_cache.TryGetValue((userId, width, height), out var png)) return png;
        png = Draw(userId, width, height);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[(userId, width, height)] = png;
        return png;
    }

    private static byte[] Draw(string userId, int width, int height)
    {
        var h = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        var (r, g, b) = FromHue(h[0] * 360.0 / 256.0);
        var ground = ((byte)242, (byte)240, (byte)236);
        var on = new bool[5, 5];
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 3; col++)
                on[row, col] = on[row, 4 - col] = (h[1 + row * 3 + col] & 1) == 1;

        var rgb = new byte[width * height * 3];
        double margin = 0.1;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                double u = (x + 0.5) / width, v = (y + 0.5) / height;
                int col = (int)Math.Floor((u - margin) / (1 - 2 * margin) * 5), row = (int)Math.Floor((v - margin) / (1 - 2 * margin) * 5);
                bool tile = col is >= 0 and < 5 && row is >= 0 and < 5 && on[row, col];
                var (pr, pg, pb) = tile ? (r, g, b) : ground;
                int i = (y * width + x) * 3;
                rgb[i] = pr; rgb[i + 1] = pg; rgb[i + 2] = pb;
            }
        return PngWriter.Encode(width, height, rgb);
    }

    // A saturated, mid-light colour of the given hue, so every picture reads well on the pale ground.
    private static (byte, byte, byte) FromHue(double hue)
    {
        double c = 0.55, x = c * (1 - Math.Abs(hue / 60 % 2 - 1)), m = 0.2;
        var (r, g, b) = (hue / 60) switch
        {
            < 1 => (c, x, 0.0),
            < 2 => (x, c, 0.0),
            < 3 => (0.0, c, x),
            < 4 => (0.0, x, c),
            < 5 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}
