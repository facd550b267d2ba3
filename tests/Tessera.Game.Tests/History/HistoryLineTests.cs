/*
 * Checks the text form of one finished game in both directions. Writing and reading back must give
 * an equal game, and a line that breaks a rule must give null together with the exact reason.
 * Apart from the cut line and the array, each refused line has a single fault, so the reason
 * points at one check in the reader.
 */
using Tessera.Game.History;
using Tessera.Rules.Modes;

namespace Tessera.Game.Tests.History;

public class HistoryLineTests
{
    [Fact]
    public void A_game_reads_back_as_it_was_written()
    {
        var ended = new DateTime(2026, 12, 25, 3, 22, 58, DateTimeKind.Utc);
        // The second game has zero score and lines and no daily date, so these must come back as
        // zeros and as an absent date, not be taken for missing fields.
        FinishedGame[] games =
        {
            new(GameMode.Classic, 3400, 41, 512.25, ended, new DateOnly(2026, 12, 25)),
            new(GameMode.TimeAttack, 0, 0, 31, ended),
        };
        foreach (var game in games)
            Assert.Equal(game, HistoryLine.Read(HistoryLine.Write(game), out _));
    }

    // Every line the history cannot trust is no game: a crash's cut line, another version, nonsense values.
    [Theory]
    [InlineData("""{"v":1,"mode":"Classic","score":34""", "not JSON")]
    [InlineData("""{"v":2,"mode":"Classic","score":3,"lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "not version 1")]
    [InlineData("""{"v":1,"mode":"classic","score":3,"lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no known mode")]
    [InlineData("""{"v":1,"mode":"0","score":3,"lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no known mode")]
    [InlineData("""{"v":1,"mode":"Classic","score":-3,"lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no score")]
    [InlineData("""{"v":1,"mode":"Classic","score":"3","lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no score")]
    [InlineData("""{"v":1,"mode":"Classic","score":3,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no line count")]
    [InlineData("""{"v":1,"mode":"Classic","score":3,"lines":0,"seconds":-1,"ended":"2026-12-25T03:22:58Z","daily":null}""", "no game time")]
    [InlineData("""{"v":1,"mode":"Classic","score":3,"lines":0,"seconds":1,"ended":"yesterday","daily":null}""", "no end time")]
    [InlineData("""{"v":1,"mode":"Classic","score":3,"lines":0,"seconds":1,"ended":"2026-12-25T03:22:58Z","daily":"2026-13-01"}""", "a daily date that is no date")]
    [InlineData("""[1,2,3]""", "not an object")]
    public void A_line_that_is_not_a_whole_sensible_game_is_refused(string line, string reason)
    {
        // The mode is matched by its exact name: "classic" fails on case, and "0" fails although
        // enum parsing in .NET would accept a number. A quoted "3" is likewise no score, because
        // the JSON type counts too.
        Assert.Null(HistoryLine.Read(line, out var why));
        Assert.Equal(reason, why);
    }
}
