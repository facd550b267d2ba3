using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>Lines in the order they are drawn, left to right: right-to-left words read from the right, numbers keep their order.</summary>
public sealed class BidiTests
{
    [Theory]
    [InlineData("Zoë", "Zoë")]
    [InlineData("Łukasz Дима", "Łukasz Дима")]
    [InlineData("שלום", "םולש")] // a Hebrew name alone
    [InlineData("דוד כהן", "ןהכ דוד")] // two Hebrew words: the first stands at the right
    [InlineData("Hi, שלום!", "Hi, םולש!")] // Hebrew inside a left-to-right line
    [InlineData("דני 2024", "2024 ינד")] // a number inside Hebrew keeps its own order
    [InlineData("(שלום)", "(םולש)")] // brackets around Hebrew turn with it
    [InlineData("שלום Ann", "Ann םולש")] // a Hebrew line with a Latin word
    [InlineData("ياسمين 42", "42 نيمساي")] // Arabic letters and digits
    // Vowel points stay after their letters, so each is drawn over the letter it belongs to.
    [InlineData("\u05E9\u05C1\u05B8\u05DC\u05D5\u05B9\u05DD", "\u05DD\u05D5\u05B9\u05DC\u05E9\u05C1\u05B8")]
    public void Right_to_left_runs_are_drawn_in_their_own_order(string logical, string drawn)
    {
        var cps = logical.EnumerateRunes().Select(r => r.Value).ToArray();
        var visual = string.Concat(Bidi.Reorder(cps).Select(cp => char.ConvertFromUtf32(cp)));
        Assert.Equal(drawn, visual);
    }
}
