/*
 * Pins down how a typed player name is handled, with a cap of 24 throughout. Clean strips the
 * reader's markers and control characters. Check either sets Problem to the reason for refusal, or
 * leaves it null and gives the kept Name plus a Skeleton, the key that look-alike names share.
 * LookupKeys turns what was typed at log-in into the keys to try, in order, and does so even for
 * names that Check refuses.
 */
using Tessera.Online.Accounts.Names;

namespace Tessera.Online.Tests.Accounts;

public sealed class PlayerNamesTests
{
    /// <summary>
    /// Removal goes on until no marker is left: "NaName:me:" loses its inner "Name:" and becomes
    /// "Name:", which goes too. The cap counts UTF-16 units: 23 letters and an emoji make 25, and a
    /// cut at 24 would split the surrogate pair, so the whole emoji is dropped.
    /// </summary>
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
        // These hold for every row whatever its expected text, so a new row is also checked
        // against the markers and the cap.
        Assert.DoesNotContain("</next>", result);
        Assert.DoesNotContain("Name:", result);
        Assert.DoesNotContain("Score:", result);
        Assert.DoesNotContain("Rank:", result);
        Assert.True(result.Length <= 24);
    }
}

public sealed class NameRulesTests
{
    [Theory]
    [InlineData("alice\u200B", PlayerNames.HiddenCharacters)]
    [InlineData("ali\u00ADce", PlayerNames.HiddenCharacters)]
    [InlineData("\u200B", PlayerNames.HiddenCharacters)]
    [InlineData("\u202E", PlayerNames.HiddenCharacters)]
    [InlineData("\u3164", PlayerNames.HiddenCharacters)]
    [InlineData("\u202Eecila", PlayerNames.HiddenCharacters)]
    [InlineData("bob\u2066", PlayerNames.HiddenCharacters)]
    [InlineData("a\u2800b", PlayerNames.HiddenCharacters)]
    [InlineData("bob\uE000", PlayerNames.HiddenCharacters)]
    [InlineData("***", PlayerNames.NoLetterOrDigit)]
    [InlineData("   ", PlayerNames.NoLetterOrDigit)]
    [InlineData("\u0301abc", PlayerNames.StrayMark)]
    [InlineData("ab \u0301c", PlayerNames.StrayMark)]
    [InlineData("a\u0301\u0301", PlayerNames.StackedMarks)]
    [InlineData("e\u0300\u0301\u0302\u0303\u0304", PlayerNames.StackedMarks)] // è and four more
    [InlineData("alice\u0335", PlayerNames.UnusualMark)]
    [InlineData("bob\u20DD", PlayerNames.UnusualMark)]
    public void A_name_that_hides_or_stacks_characters_is_refused_saying_why(string name, string problem) =>
        Assert.Equal(problem, PlayerNames.Check(name, 24).Problem);

    [Fact]
    public void Half_a_surrogate_pair_is_not_a_name_and_logs_in_as_nobody()
    {
        var broken = "bo" + '\uD800' + "b";
        Assert.Equal(PlayerNames.NotText, PlayerNames.Check(broken, 24).Problem);
        // LookupKeys does not refuse the text; it hands it back unchanged as the one key.
        Assert.Equal(["bo\uD800b"], PlayerNames.LookupKeys(broken, 24));
    }

    [Theory]
    [InlineData("Zoë", "Zoë")]
    [InlineData("Zoe\u0308", "Zoë")]   // composed
    [InlineData("Łukasz", "Łukasz")]
    [InlineData("Дима", "Дима")]
    [InlineData("דוד", "דוד")]
    [InlineData("山田太郎", "山田太郎")]
    [InlineData("Nguyễn Thị", "Nguyễn Thị")]
    [InlineData("\u0645\u06CC\u200C\u0646\u0627", "\u0645\u06CC\u200C\u0646\u0627")] // a joiner inside an Arabic-script word
    [InlineData("ｆｕｌｌ", "full")]
    [InlineData("Ann   Lee", "Ann Lee")]
    [InlineData("R2-D2 :)", "R2-D2 :)")]
    [InlineData("Ｎａｍｅ：x", "x")]   // a marker spelled in full width is still a marker
    public void Honest_names_in_any_script_are_kept_in_nfkc(string name, string kept)
    {
        // Markers have to be looked for after the NFKC folding: the full-width row only reads
        // "Name:" once folded, and then just "x" is left.
        var check = PlayerNames.Check(name, 24);
        Assert.Null(check.Problem);
        Assert.Equal(kept, check.Name);
    }

    [Theory]
    [InlineData("alice", "\u0430lice", "ａｌｉｃｅ", "al\u0131ce", "alice\u0301", "alicé", "ALICE", "аlісе")]
    [InlineData("kelvin", "\u212Aelvin")]
    [InlineData("Lukasz", "Łukasz")]
    [InlineData("bob", "b0b", "BOB")]
    [InlineData("modern", "rnodern")]
    [InlineData("Zoe", "Zoë", "Zoé")]
    public void Names_that_look_alike_share_one_look_alike_key(params string[] names)
    {
        // A refused name is represented by its Problem, so a variant that is refused while the
        // others are accepted shows up as a second value and fails the test.
        var keys = names.Select(n => PlayerNames.Check(n, 24)).Select(c => c.Ok ? c.Skeleton : c.Problem).Distinct();
        Assert.Single(keys);
    }

    /// <summary>
    /// The key keeps the order of characters and the spaces between them, so it must not be reduced
    /// to a set of letters or stripped of blanks.
    /// </summary>
    [Theory]
    [InlineData("alice", "alina")]
    [InlineData("Дима", "Дина")]
    [InlineData("山田", "田山")]
    [InlineData("a l i c e", "alice")]
    public void Names_that_differ_to_the_eye_have_different_keys(string a, string b) =>
        Assert.NotEqual(PlayerNames.Check(a, 24).Skeleton, PlayerNames.Check(b, 24).Skeleton);

    [Fact]
    public void Log_in_looks_a_name_up_by_its_key_now_and_by_the_key_it_was_given_before()
    {
        // One key comes back for "ALICE". The full-width name gives two, the folded key first and
        // then the unfolded one. A name with a hidden character gives only its own text, and an
        // empty one gives no key.
        Assert.Equal(["alice"], PlayerNames.LookupKeys("ALICE", 24));
        Assert.Equal(["bob", "ｂｏｂ"], PlayerNames.LookupKeys("ｂｏｂ", 24));
        Assert.Equal(["eve\u200B"], PlayerNames.LookupKeys("eve\u200B", 24));
        Assert.Empty(PlayerNames.LookupKeys("", 24));
    }
}
