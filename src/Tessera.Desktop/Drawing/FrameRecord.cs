using System.Numerics;
using Raylib_cs;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Everything a frame would send to the GPU, written down instead of drawn: each call's numbers and the objects
/// (textures' layouts, laid-out lines) it draws from. Two records that hold the same things draw the same
/// pixels, so a frame equal to the one before can be copied rather than drawn again.
/// </summary>
public sealed class FrameRecord
{
    private readonly List<int> _numbers = new(4096);
    private readonly List<object?> _refs = new(256);

    public void Clear()
    {
        _numbers.Clear();
        _refs.Clear();
    }

    public void Add(int value) => _numbers.Add(value);

    // Bits, not values: the same float always compares equal (NaN included) and -0 differs from 0 as drawn.
    public void Add(float value) => _numbers.Add(BitConverter.SingleToInt32Bits(value));

    public void Add(bool value) => _numbers.Add(value ? 1 : 0);

    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }

    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

    public void Add(Rectangle r) { Add(r.X); Add(r.Y); Add(r.Width); Add(r.Height); }

    public void Add(Color c) => _numbers.Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    public void Add(Texture2D t) { Add((int)t.Id); Add(t.Width); Add(t.Height); }

    /// <summary>An object whose own contents the draw depends on, compared by identity.</summary>
    public void AddRef(object? o) => _refs.Add(o);

    public bool SameAs(FrameRecord other)
    {
        if (_numbers.Count != other._numbers.Count || _refs.Count != other._refs.Count) return false;
        if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_numbers).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other._numbers))) return false;
        for (int i = 0; i < _refs.Count; i++)
            if (!ReferenceEquals(_refs[i], other._refs[i])) return false;
        return true;
    }
}
