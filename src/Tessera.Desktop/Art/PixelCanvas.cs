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
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _px; // premultiplied while drawing

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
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
        var colour = new Vector3[_px.Length];
        var known = new bool[_px.Length];
        for (int i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            if (v.W > 0.002f) { colour[i] = new Vector3(v.X, v.Y, v.Z) / v.W; known[i] = true; }
        }
        for (int pass = 0; pass < 4; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i]) continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = ny * Width + nx;
                            if (known[j]) { sum += colour[j]; n++; }
                        }
                    if (n > 0) { colour[i] = sum / n; next[i] = true; }
                }
            known = next;
        }
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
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
