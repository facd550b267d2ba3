using System.Globalization;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>Cutting a text to a width with an ellipsis: whole characters only, never wider than the room.</summary>
public sealed class TextFitterTests
{
    // Every user-perceived character 10 wide, the ellipsis 8: enough to see where a cut falls.
    private static float Width(string s) =>
        new StringInfo(s.Replace(TextFitter.Ellipsis, "")).LengthInTextElements * 10 + (s.Contains(TextFitter.Ellipsis) ? 8 : 0);

    [Theory]
    [InlineData("Mira", 100, "Mira")]
    [InlineData("Maximilian Oberhauser-Xy", 240, "Maximilian Oberhauser-Xy")]
    [InlineData("Maximilian Oberhauser-Xy", 120, "Maximilian…")] // the space before the cut goes
    [InlineData("Maximilian Oberhauser-Xy", 130, "Maximilian O…")]
    [InlineData("Maximilian Oberhauser-Xy", 147, "Maximilian Ob…")]
    [InlineData("Zoë😀😀😀", 50, "Zoë😀…")] // an emoji is one character, never half of one
    [InlineData("A👨‍👩‍👧B", 29, "A👨‍👩‍👧…")] // a family emoji joined by ZWJ stays whole
    [InlineData("Mira", 7, "…")]
    [InlineData("", 5, "")]
    public void A_line_too_wide_is_cut_to_fit(string text, float room, string fitted)
    {
        var cut = TextFitter.Ellipsize(text, room, Width);
        Assert.Equal(fitted, cut);
        if (cut != TextFitter.Ellipsis) Assert.True(Width(cut) <= room, $"{cut} is {Width(cut)} wide in {room}");
    }

    [Fact]
    public void Each_line_of_a_text_is_cut_on_its_own()
    {
        Assert.Equal("Short\nA long l…", TextFitter.Ellipsize("Short\nA long line", 90, Width));
    }

    [Theory]
    [InlineData(100, 200, 1)]
    [InlineData(300, 150, 0.5)]
    public void Shrinking_scales_a_text_to_its_room(float width, float room, float scale) =>
        Assert.Equal(scale, TextFitter.ShrinkScale(width, room), 4);
}
