using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>Arabic letters take the form their neighbours call for; a form no font draws stays the plain letter.</summary>
public sealed class ArabicShapingTests
{
    private static string Hex(IEnumerable<int> cps) => string.Join(" ", cps.Select(c => c.ToString("X4")));

    private static int[] Cps(string s) => s.EnumerateRunes().Select(r => r.Value).ToArray();

    [Theory]
    [InlineData("ياسمين", "FEF3 FE8E FEB3 FEE4 FEF4 FEE6")] // initial, final (alef joins only to the right), initial, medial, medial, final
    [InlineData("سلام", "FEB3 FEFC FEE1")] // lam and alef become their ligature, which ends the join
    [InlineData("لا", "FEFB")]
    [InlineData("بَب", "FE91 064E FE90")] // a vowel mark between two letters does not break their join
    [InlineData("ء", "FE80")]
    [InlineData("Ann 42", "0041 006E 006E 0020 0034 0032")]
    public void Letters_join_as_written(string text, string shaped) =>
        Assert.Equal(shaped, Hex(ArabicShaping.Shape(Cps(text), _ => true)));

    [Fact]
    public void A_form_no_font_draws_is_left_as_the_letter()
    {
        var shaped = ArabicShaping.Shape(Cps("ياسمين"), cp => cp != 0xFEE4);
        Assert.Equal("FEF3 FE8E FEB3 0645 FEF4 FEE6", Hex(shaped));
    }
}
