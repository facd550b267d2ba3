using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

/// <summary>Cutting texts to their room with an ellipsis.</summary>
public sealed class TextFitTests
{
    /// <summary>Every character 10 units wide at size 10.</summary>
    private sealed class Mono : ITextMeasure
    {
        public float Width(string text, float size) => System.Globalization.StringInfo.ParseCombiningCharacters(text).Length * size;
    }

    [Theory]
    [InlineData("Ann", 50, "Ann")]
    [InlineData("Alexandrina", 110, "Alexandrina")] // exactly fits
    [InlineData("Alexandrina", 100, "Alexandri…")]
    [InlineData("Hi, Zoë and Bo", 60, "Hi, Z…")]
    [InlineData("ab cd", 40, "ab…")] // no space left before the ellipsis
    [InlineData("Zo\U0001F600\U0001F600xy", 40, "Zo\U0001F600…")] // an emoji is never cut in half
    [InlineData("e\u0301e\u0301e\u0301e\u0301", 30, "e\u0301e\u0301…")] // nor a letter from its accent
    [InlineData("Wide", 5, "…")]
    public void A_text_wider_than_its_room_is_cut_with_an_ellipsis(string text, float room, string shown) =>
        Assert.Equal(shown, TextFit.Ellipsize(new Mono(), text, 10, room));
}
