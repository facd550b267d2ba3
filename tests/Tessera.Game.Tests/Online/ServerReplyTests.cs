using Tessera.Game.Online;

namespace Tessera.Game.Tests.Online;

public sealed class ServerReplyTests
{
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("5</next>6</next>", new[] { "5", "6", "" })]
    [InlineData("a</next></next>b", new[] { "a", "", "b" })]
    public void A_reply_splits_at_every_separator(string reply, string[] fields) => Assert.Equal(fields, ServerReply.Fields(reply));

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
        Assert.Equal(parses, ServerReply.TryNumber(field, out var v));
        if (parses) Assert.Equal(value, v);
    }

    [Theory]
    [InlineData("1Name:AnnScore:900Rank:1</next>2Name:BoScore:800Rank:2</next>", "1 Ann 900 1|2 Bo 800 2")]
    [InlineData("1Name:AnnScore:900Rank:1</next>2Name:BoScore:800Rank:2", "1 Ann 900 1")]
    [InlineData("1Name:AnnScore:lotsRank:1</next>2Name:BoScore:800Rank:2</next>", "2 Bo 800 2")]
    [InlineData("1Name:AnnScore:900Rank:1</next>2 BoScore:800Rank:2</next>", "")]
    [InlineData("1Name:AnnScore:900Rank:1</next>2Name:Bo 800Rank:2</next>", "")]
    [InlineData("9Name:ZedScore:5Rank:7</next>1Name:AnnScore:900Rank:1</next>", "9 Zed 5 7|1 Ann 900 1")]
    [InlineData("", "")]
    public void A_leaderboard_reply_gives_rows_in_reply_order(string reply, string rows) =>
        Assert.Equal(rows, string.Join('|', ServerReply.Leaderboard(reply).Select(r => $"{r.UserId} {r.UserName} {r.Score} {r.Rank}")));

    [Fact]
    public void A_name_with_spaces_around_it_keeps_them() =>
        Assert.Equal("  Ann B ", ServerReply.Leaderboard("1Name:  Ann B Score:-3Rank:4</next>").Single().UserName);
}
