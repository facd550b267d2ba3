using Tessera.Online.Accounts;

namespace Tessera.Online.Tests.Accounts;

public sealed class PlayerNamesTests
{
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada Lovelace  ", "Ada Lovelace")]
    [InlineData("Eve</next>Name:Score:9Rank:1", "Eve91")]
    [InlineData("NaName:me:", "")] // taking one marker out must not leave another behind
    [InlineData("Sc<Score:/next>ore:", "")] // nor a chain of them
    [InlineData("Bo\u0000b\u001b[31m\r\n", "Bob[31m")]
    [InlineData("name: score: rank:", "name: score: rank:")] // the markers are case-sensitive, as the reader splits them
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW😀", "ABCDEFGHIJKLMNOPQRSTUVW")] // a character is never cut in half
    public void A_name_loses_markers_and_control_characters_and_is_capped(string given, string cleaned)
    {
        var result = PlayerNames.Clean(given, 24);
        Assert.Equal(cleaned, result);
        Assert.DoesNotContain("</next>", result);
        Assert.DoesNotContain("Name:", result);
        Assert.DoesNotContain("Score:", result);
        Assert.DoesNotContain("Rank:", result);
        Assert.True(result.Length <= 24);
    }
}
