/*
 * Pins how reply text is cut into fields and how a field is read as an int. Three separators would
 * give four fields, so a trailing separator leaves a last, empty one.
 */
using Tessera.Rules.Protocol;

namespace Tessera.Rules.Tests.Protocol;

public sealed class WireTextTests
{
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("5</next>6</next>", new[] { "5", "6", "" })]
    [InlineData("a</next></next>b", new[] { "a", "", "b" })]
    public void A_reply_splits_at_every_separator(string reply, string[] fields) => Assert.Equal(fields, WireText.Fields(reply));

    /// <summary>
    /// The value is compared only when parsing succeeds; 2147483648 is one past int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("500", true, 500)]
    [InlineData(" 42 ", true, 42)]
    [InlineData("-7", true, -7)]
    [InlineData("+7", true, 7)]
    [InlineData("letters", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.5", false, 0)]
    public void A_numeric_field_parses_as_a_32_bit_decimal(string field, bool parses, int value)
    {
        Assert.Equal(parses, WireText.TryNumber(field, out var v));
        if (parses) Assert.Equal(value, v);
    }
}
