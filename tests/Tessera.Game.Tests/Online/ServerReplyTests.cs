/*
 * Feeds literal reply texts to the leaderboard parser and compares the rows it returns, written as
 * "id name score rank" and joined by bars.
 */
using Tessera.Game.Online;

namespace Tessera.Game.Tests.Online;

public sealed class ServerReplyTests
{
    /// <summary>
    /// An unclosed last row is dropped and a row with an unreadable score is skipped alone, but a
    /// row lacking its "Name:" or "Score:" marker empties the whole result, even the good row
    /// before it.
    /// </summary>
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

    /// <summary>
    /// The score of -3 also shows that a negative number is read as a score.
    /// </summary>
    [Fact]
    public void A_name_with_spaces_around_it_keeps_them() =>
        Assert.Equal("  Ann B ", ServerReply.Leaderboard("1Name:  Ann B Score:-3Rank:4</next>").Single().UserName);
}
