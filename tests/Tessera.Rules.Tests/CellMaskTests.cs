/*
 * Uses UInt128 as the model for CellMask: each value is converted to a mask, the same operation is
 * done on both, and the mask's result is converted back for comparison. Both Of helpers must agree
 * on which word is low, since each check passes through them.
 */
using Tessera.Rules.Board;

namespace Tessera.Rules.Tests;

/// <summary>The mask gives what 128-bit integers give, across the word boundary and at the ends.</summary>
public class CellMaskTests
{
    private static CellMask Of(UInt128 v) => new((ulong)v, (ulong)(v >> 64));
    private static UInt128 Of(CellMask m) => ((UInt128)m.High << 64) | m.Low;

    private static readonly UInt128[] Values =
    [
        UInt128.Zero, UInt128.One, UInt128.MaxValue, (UInt128.One << 100) - 1, UInt128.One << 63, UInt128.One << 64,
        UInt128.One << 99, ((UInt128)0x8000_0000_0000_0001 << 64) | 0x8000_0000_0000_0001,
        ((UInt128)0x0123_4567_89AB_CDEF << 64) | 0xFEDC_BA98_7654_3210, (UInt128)ulong.MaxValue,
    ];

    /// <summary>
    /// UInt128 uses only the low 7 bits of a shift count, so 128 acts as 0, 129 as 1 and -1 as 127;
    /// the mask must wrap alike.
    /// </summary>
    private static readonly int[] Shifts = [0, 1, 10, 63, 64, 65, 99, 127, 128, 129, -1, -10];

    [Fact]
    public void Every_operation_matches_128_bit_integers()
    {
        foreach (var a in Values)
        {
            var m = Of(a);
            Assert.Equal(UInt128.PopCount(a), (UInt128)CellMask.PopCount(m));
            Assert.Equal(UInt128.TrailingZeroCount(a), (UInt128)CellMask.TrailingZeroCount(m));
            // For zero, a - 1 wraps to all ones and the result stays zero, so clearing the lowest
            // bit of an empty mask must be harmless.
            Assert.Equal(a & (a - 1), Of(m.WithoutLowest()));
            Assert.Equal(~a, Of(~m));
            Assert.Equal(a == 0, m.IsZero);
            foreach (int s in Shifts)
            {
                Assert.Equal(a << s, Of(m << s));
                Assert.Equal(a >> s, Of(m >> s));
            }
            foreach (var b in Values)
            {
                var n = Of(b);
                Assert.Equal(a & b, Of(m & n));
                Assert.Equal(a | b, Of(m | n));
                Assert.Equal(a ^ b, Of(m ^ n));
                Assert.Equal(a == b, m == n);
                Assert.Equal(a == b, m.Equals(n));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(127)]
    [InlineData(128)]
    public void Bit_and_below_are_one_cell_and_every_cell_under_it(int n)
    {
        Assert.Equal(UInt128.One << n, Of(CellMask.Bit(n)));
        // At 128 the shift wraps to 1 << 0, and the formula would give 0 instead of a full mask,
        // so that case is spelled out.
        Assert.Equal(n == 128 ? UInt128.MaxValue : (UInt128.One << n) - 1, Of(CellMask.Below(n)));
    }
}
