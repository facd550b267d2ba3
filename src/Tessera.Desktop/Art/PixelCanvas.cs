using System.Numerics;

namespace Tessera.Desktop.Art;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
public readonly record struct Paint(float R, float G, float B, float A = 1f)
{
    public static Paint Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static readonly Paint White = new(1, 1, 1);
    public static readonly Paint Black = new(0, 0, 0);

    public Paint WithAlpha(float a) => this with { A = a };

    /// <summary>Towards white (t &gt; 0) or black (t &lt; 0).</summary>
    public Paint Shade(float t) => t >= 0
        ? new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A)
        : new(R * (1 + t), G * (1 + t), B * (1 + t), A);

    public static Paint Lerp(Paint a, Paint b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>
/// An RGBA picture drawn with signed-distance shapes: each layer gives, per pixel, a distance to a shape's
/// edge (negative inside) and a paint; coverage over one pixel of distance gives the anti-aliasing.
/// Coordinates are pixels with y down, as texture images are stored.
/// A canvas's working buffers are large (a sprite's are 450 KB, in the heap for large objects, which only a
/// full collection clears): a thread that draws one picture after another reuses them, a canvas handing its
/// own back when disposed, so that drawing all the art leaves a few buffers of garbage, not two per picture.
/// </summary>
public sealed class PixelCanvas : IDisposable
{
    private Vector4[] _px; // premultiplied while drawing

    // One spare of each, per thread: the art is drawn by threads of its own, which end with their buffers.
    [ThreadStatic] private static Vector4[]? _sparePixels;
    [ThreadStatic] private static Vector3[]? _colour;
    [ThreadStatic] private static bool[]? _known, _next;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = Take(ref _sparePixels, width * height);
        Array.Clear(_px, 0, width * height);
    }

    /// <summary>The spare buffer if it is large enough (it is then no longer the spare), or a new one.</summary>
    private static T[] Take<T>(ref T[]? spare, int length)
    {
        if (spare is { } s && s.Length >= length)
        {
            spare = null;
            return s;
        }
        return new T[length];
    }

    private static T[] Scratch<T>(ref T[]? kept, int length) => kept is { } k && k.Length >= length ? k : kept = new T[length];

    /// <summary>Hands the drawing buffer to the next canvas this thread makes; the canvas is not drawn on after.</summary>
    public void Dispose()
    {
        if (_px.Length == 0) return;
        if (_sparePixels == null || _sparePixels.Length < _px.Length) _sparePixels = _px;
        _px = [];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints over the shape; <paramref name="paint"/> is asked only where the shape covers the pixel.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Paint> paint, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float cover = Math.Clamp(0.5f - d / softness, 0f, 1f);
                if (cover <= 0) continue;
                Blend(x, y, paint(p), cover);
            }
    }

    public void Fill(Func<Vector2, float> distance, Paint paint, float softness = 1f) => Fill(distance, _ => paint, softness);

    /// <summary>A soft glow: full paint inside, fading to nothing over <paramref name="radius"/> pixels outside.</summary>
    public void Glow(Func<Vector2, float> distance, Paint paint, float radius)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float t = d <= 0 ? 1 : Math.Max(0, 1 - d / radius);
                if (t <= 0) continue;
                Blend(x, y, paint, t * t);
            }
    }

    private void Blend(int x, int y, Paint c, float cover)
    {
        float a = Math.Clamp(c.A * cover, 0, 1);
        ref var dst = ref _px[y * Width + x];
        var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
        dst = src + dst * (1 - a);
    }

    public Paint Get(int x, int y)
    {
        var v = _px[y * Width + x];
        return v.W <= 0 ? new Paint(0, 0, 0, 0) : new Paint(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
    }

    /// <summary>
    /// 8-bit straight RGBA. Fully transparent pixels take the colour of their nearest drawn neighbour, so that
    /// bilinear filtering at a shape's edge does not pull in a dark fringe.
    /// </summary>
    public byte[] ToRgba8()
    {
        int n = Width * Height;
        var colour = Scratch(ref _colour, n);
        var known = Scratch(ref _known, n);
        var next = Scratch(ref _next, n);
        for (int i = 0; i < n; i++)
        {
            var v = _px[i];
            known[i] = v.W > 0.002f;
            colour[i] = known[i] ? new Vector3(v.X, v.Y, v.Z) / v.W : Vector3.Zero;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            Array.Copy(known, next, n);
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    var sum = Vector3.Zero;
                    int count = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            if (known[j]) { sum += colour[j]; count++; }
                        }
                    if (count > 0) { colour[i] = sum / count; next[i] = true; }
                }
            (known, next) = (next, known);
        }
        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            bytes[i * 4 + 0] = ToByte(colour[i].X);
            bytes[i * 4 + 1] = ToByte(colour[i].Y);
            bytes[i * 4 + 2] = ToByte(colour[i].Z);
            bytes[i * 4 + 3] = ToByte(_px[i].W);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
