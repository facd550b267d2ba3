/*
 * Pins down the text exchanged with the server: the form fields of each request, the layouts of
 * replies and the leaderboard list. Requests are flattened to one string and compared whole, so a
 * renamed, missing or reordered field fails. Replies are written from known numbers and read back,
 * including one that is damaged.
 */
using Tessera.Rules.Protocol;

namespace Tessera.Rules.Tests.Protocol;

/// <summary>The requests field by field, in the order every client of the server sends them.</summary>
public sealed class ProtocolRequestsTests
{
    /// <summary>
    /// Joins the pairs in array order and without URL encoding, so the expected strings show raw
    /// values.
    /// </summary>
    private static string Wire(KeyValuePair<string, string>[] form) => string.Join('&', form.Select(f => f.Key + "=" + f.Value));

    public static TheoryData<string, string> Requests()
    {
        // Each value says where it came from, so a field carrying another's value shows.
        Func<ProfileField, int> profile = f => 10 + (int)f;
        // Counters start at 20 and profile fields at 10, so a number names its field. The counter
        // request does not follow the enum's order: friendAchie=21 comes before friendGotten=20.
        Func<CounterField, int> counter = f => 20 + (int)f;
        return new()
        {
            { Wire(ProtocolRequests.InsertInfo("u1", "h")), "action=initInsertInfo&userId=u1&hash=h" },
            { Wire(ProtocolRequests.AchievementLogin("u1", "h")), "action=inityLogin&userId=u1&hash=h" },
            { Wire(ProtocolRequests.GetProfile("u1")), "action=get_userInfo&userId=u1" },
            { Wire(ProtocolRequests.GetCounters("u1")), "action=get_availableAchie&userId=u1" },
            { Wire(ProtocolRequests.GetLevels("u1")), "action=get_allAchie&userId=u1" },
            {
                Wire(ProtocolRequests.WriteProfile("u1", "Ann", profile, "h")),
                "action=update_userInfo&userId=u1&name=Ann&diamondAmount=10&bombScore=11&classicScore=12&rushScore=13&isRate=14&hash=h"
            },
            {
                Wire(ProtocolRequests.WriteCounters("u1", counter, "h")),
                "action=update_UserAchie&friendAchie=21&friendGotten=20&BombGotten=22&ClassicGotten=24&RushGotten=26"
                + "&ClassicAchie=25&BombAchie=23&RushAchie=27&userId=u1&hash=h"
            },
            { Wire(ProtocolRequests.Leaderboard(ProtocolActions.LeaderboardTimeAttack, "u1", "t")), "action=get_lbTime&userId=u1&hash=t" },
            { Wire(ProtocolRequests.UpdateSignal()), "action=get_updateSignal" },
        };
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_carries_its_fields_in_the_catalogue_order(string sent, string expected) => Assert.Equal(expected, sent);

    [Fact]
    public void Every_reply_layout_writes_its_fields_in_order_and_reads_each_back_in_its_place()
    {
        Assert.Equal("10</next>11</next>12</next>13</next>14", ReplyLayouts.Profile.WriteNumbers(f => 10 + (int)f));
        Assert.Equal("20</next>21</next>22</next>23</next>24</next>25</next>26</next>27", ReplyLayouts.Counters.WriteNumbers(f => 20 + (int)f));
        // Levels holds just the odd-numbered counters, so a position in this reply is not the enum
        // value: position 1 carries 23.
        Assert.Equal("21</next>23</next>25</next>27", ReplyLayouts.Levels.WriteNumbers(f => 20 + (int)f));
        Assert.Equal("1</next>0</next>2.0", ReplyLayouts.UpdateSignal.Write(f => f == UpdateSignalField.Version ? "2.0" : WireText.Flag(f == UpdateSignalField.Required)));

        // This reply has three of the four fields, with text where the second number belongs. The
        // good first field must still be readable, and position 3 must still name its field though
        // no value came.
        var levels = ReplyLayouts.Levels.Read("21</next>x</next>25");
        Assert.False(levels.Complete);
        Assert.True(levels.TryNumber(0, out var friend) && friend == 21);
        Assert.False(levels.TryNumber(1, out _));
        Assert.True(levels.Has(2) && !levels.Has(3));
        Assert.Equal(CounterField.TimeAttackLevel, levels.FieldAt(3));
    }

    [Fact]
    public void Leaderboard_records_read_back_as_written()
    {
        // The spaces around the first name and the negative score must survive the round trip.
        // Unlike the layouts above, this text ends with a separator after the last record too.
        LeaderboardRecord[] records = [new("7", " Ann B ", 900, 1), new("12", "Bo", -3, 2)];
        var text = LeaderboardReply.Write(records);
        Assert.Equal("7Name: Ann B Score:900Rank:1</next>12Name:BoScore:-3Rank:2</next>", text);
        Assert.Equal(records, LeaderboardReply.Read(text));
    }
}
