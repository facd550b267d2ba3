using System.Numerics;

namespace Tessera.Rules.Board;

/// <summary>
/// A set of cells as 128 bits (bit n is cell n; a board uses the low 100), kept as two words. The rules' own
/// type rather than <see cref="UInt128"/>: code over a value type of the runtime library is not compiled
/// ahead of time into this assembly (its layout may change with the runtime), so every method using
/// <see cref="UInt128"/> waited for the JIT compiler in each new process, the player's first drops among them.
/// Only the operations the rules use, with <see cref="UInt128"/>'s results (shifts count modulo 128).
/// </summary>
public readonly struct CellMask : IEquatable<CellMask>
{
    /// <summary>Cells 0 to 63.</summary>
    public readonly ulong Low;

    /// <summary>Cells 64 to 127.</summary>
    public readonly ulong High;

    public CellMask(ulong low, ulong high)
    {
        Low = low;
        High = high;
    }

    public static CellMask Zero => default;

    /// <summary>Cell n alone.</summary>
    public static CellMask Bit(int n)
    {
        n &= 127;
        return n < 64 ? new CellMask(1UL << n, 0) : new CellMask(0, 1UL << (n - 64));
    }

    /// <summary>Every cell below n (cells 0 to n − 1), for n from 0 to 128.</summary>
    public static CellMask Below(int n) =>
        n <= 0 ? Zero
        : n < 64 ? new CellMask((1UL << n) - 1, 0)
        : n < 128 ? new CellMask(ulong.MaxValue, (1UL << (n - 64)) - 1)
        : new CellMask(ulong.MaxValue, ulong.MaxValue);

    public bool IsZero => (Low | High) == 0;

    /// <summary>The same cells but the lowest one (x AND (x − 1)), for going through a mask cell by cell.</summary>
    public CellMask WithoutLowest() =>
        Low != 0 ? new CellMask(Low & (Low - 1), High) : new CellMask(0, High & (High - 1));

    public static int PopCount(CellMask m) => BitOperations.PopCount(m.Low) + BitOperations.PopCount(m.High);

    /// <summary>The lowest cell in the mask; 128 for an empty one.</summary>
    public static int TrailingZeroCount(CellMask m) =>
        m.Low != 0 ? BitOperations.TrailingZeroCount(m.Low) : 64 + BitOperations.TrailingZeroCount(m.High);

    public static CellMask operator &(CellMask a, CellMask b) => new(a.Low & b.Low, a.High & b.High);
    public static CellMask operator |(CellMask a, CellMask b) => new(a.Low | b.Low, a.High | b.High);
    public static CellMask operator ^(CellMask a, CellMask b) => new(a.Low ^ b.Low, a.High ^ b.High);
    public static CellMask operator ~(CellMask a) => new(~a.Low, ~a.High);

    public static CellMask operator <<(CellMask m, int shift)
    {
        shift &= 127;
        if (shift == 0) return m;
        if (shift >= 64) return new CellMask(0, m.Low << (shift - 64));
        return new CellMask(m.Low << shift, (m.High << shift) | (m.Low >> (64 - shift)));
    }

    public static CellMask operator >>(CellMask m, int shift)
    {
        shift &= 127;
        if (shift == 0) return m;
        if (shift >= 64) return new CellMask(m.High >> (shift - 64), 0);
        return new CellMask((m.Low >> shift) | (m.High << (64 - shift)), m.High >> shift);
    }

    public static bool operator ==(CellMask a, CellMask b) => a.Low == b.Low && a.High == b.High;
    public static bool operator !=(CellMask a, CellMask b) => !(a == b);

    public bool Equals(CellMask other) => this == other;
    public override bool Equals(object? obj) => obj is CellMask other && this == other;
    public override int GetHashCode() => HashCode.Combine(Low, High);

    /// <summary>The 128 bits in hexadecimal, highest first (as a test failure shows them).</summary>
    public override string ToString() => $"0x{High:X16}{Low:X16}";
}
