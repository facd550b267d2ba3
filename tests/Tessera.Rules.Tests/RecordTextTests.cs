using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Rules.Tests;

using Game = Tessera.Rules.Play.Game;

public class RecordTextTests
{
    private const string Header = "tessera-game 1\nmode Survival\nseed 42\ndiamonds 5\nstart 0.25\n";

    [Fact]
    public void A_record_reads_back_exactly_as_it_was_written()
    {
        // Values at the edge of their types: the seed does not fit a signed long, and 0.1 + 0.2 is
        // 0.30000000000000004, which rounding to 15 digits would turn into 0.3.
        var record = new GameRecord(GameMode.TimeAttack, ulong.MaxValue, 15, 0.1 + 0.2);
        // Times must not run backwards: 0.333 follows the start at 0.3, and the tap and the first
        // revive share 2.5, so equal times are allowed.
        record.AddMove(1.0 / 3, new Move(2, 99));
        record.AddTick(1.3500000000000003);
        record.AddTap(2.5);
        record.AddRevive(2.5, ReviveChoice.Video);
        record.AddRevive(9, ReviveChoice.Expire);
        var text = GameRecordText.Write(record);
        var back = GameRecordText.Parse(text);

        Assert.Equal(text, GameRecordText.Write(back));
        Assert.Equal((record.Mode, record.Seed, record.StartDiamonds, record.StartTime, record.RulesVersion),
            (back.Mode, back.Seed, back.StartDiamonds, back.StartTime, back.RulesVersion));
        Assert.Equal(record.Entries, back.Entries); // times to the last bit
    }

    [Fact]
    public void Windows_line_ends_and_blank_lines_are_read_too()
    {
        // After the header the extra line end makes an empty line before the entry.
        var back = GameRecordText.Parse(Header.Replace("\n", "\r\n") + "\r\nm 1 1 44\r\n");
        // Single also fails if the blank line were read as an entry.
        Assert.Equal(new Move(1, 44), back.Entries.Single().Move);
    }

    // Text from anyone: each fault is refused with its line and what is wrong, never an exception of another kind.
    [Theory]
    [InlineData("", "header ends early")]
    [InlineData("tessera-game 1\n", "header ends early")]
    [InlineData("chess 1\nmode Classic\nseed 1\ndiamonds 0\nstart 0\n", "line 1: expected \"tessera-game")]
    [InlineData("tessera-game x\nmode Classic\nseed 1\ndiamonds 0\nstart 0\n", "line 1: the rules version")]
    [InlineData("tessera-game 1\nmode Tutorial\nseed 1\ndiamonds 0\nstart 0\n", "line 2: \"Tutorial\" is not a mode")]
    [InlineData("tessera-game 1\nmode 1\nseed 1\ndiamonds 0\nstart 0\n", "line 2: \"1\" is not a mode")]
    [InlineData("tessera-game 1\nmode Classic\nseed -1\ndiamonds 0\nstart 0\n", "line 3: the seed")]
    [InlineData("tessera-game 1\nmode Classic\nseed 18446744073709551616\ndiamonds 0\nstart 0\n", "line 3: the seed")]
    [InlineData("tessera-game 1\nmode Classic\nseed 1\ndiamonds 99999999999\nstart 0\n", "line 4: the diamonds")]
    [InlineData("tessera-game 1\nmode Classic\nseed 1\ndiamonds 0\nstart NaN\n", "line 5: the start time")]
    [InlineData(Header + "m 1 4 44\n", "line 6: the slot \"4\"")]
    [InlineData(Header + "m 1 1 100\n", "line 6: the cell \"100\"")]
    [InlineData(Header + "m 1 1 -1\n", "line 6: the cell \"-1\"")]
    [InlineData(Header + "m 1 1\n", "line 6: expected an entry")]
    [InlineData(Header + "m Infinity 1 1\n", "line 6: expected an entry")]
    [InlineData(Header + "m 1e300 1 1\n", "line 6: expected an entry")]
    [InlineData(Header + "t 2\nt 1\n", "line 7: the time \"1\" is earlier")]
    [InlineData(Header + "r 1 maybe\n", "line 6: \"maybe\" is not a revive choice")]
    [InlineData(Header + "x 1\n", "line 6: expected an entry")]
    [InlineData(Header + "m 1 1 44\tx\n", "line 6: holds a character")]
    [InlineData(Header + "t 1 00000000000000000000000000000000000000000000000000000000000000000000\n", "line 6: longer than 64")]
    public void A_text_that_is_no_record_is_refused_saying_where_and_why(string text, string error)
    {
        Assert.False(GameRecordText.TryParse(text, out var record, out var message));
        Assert.Null(record);
        Assert.Contains(error, message);
        Assert.Contains(error, Assert.Throws<FormatException>(() => GameRecordText.Parse(text)).Message);
    }

    [Fact]
    public void The_reader_is_bounded()
    {
        // One character over the limit on the whole text.
        Assert.Contains("longer than", Refused(new string('t', GameRecordText.MaxChars + 1)));
        var many = new System.Text.StringBuilder(Header);
        // The loop runs to MaxEntries inclusive, which appends one entry too many. All have time
        // 1, so the rule on earlier times does not refuse them first.
        for (int i = 0; i <= GameRecordText.MaxEntries; i++) many.Append("t 1\n");
        Assert.Contains($"more than {GameRecordText.MaxEntries} entries", Refused(many.ToString()));
        // Null is refused with a message like other bad text, not with an exception.
        Assert.Contains("no record", Refused(null));
    }

    private static string Refused(string? text)
    {
        Assert.False(GameRecordText.TryParse(text, out _, out var message));
        return message!;
    }
}
