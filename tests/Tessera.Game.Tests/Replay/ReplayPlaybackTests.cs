/*
 * Checks playback without any scene. RecordedGames plays a whole game on the rules, its record
 * goes through text and back, and ReplayPlayback.Open takes that record with an empty board.
 * Advance then moves the clock by a given number of seconds and reports each entry it passes.
 */
using Tessera.Game.Replay;
using Tessera.Rules.Board;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;

namespace Tessera.Game.Tests.Replay;

/// <summary>A record played again entry by entry, as the watched game's clock reaches each one.</summary>
public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(GameMode.Classic, 3UL, 0)]
    [InlineData(GameMode.Survival, 5UL, 12)]
    [InlineData(GameMode.TimeAttack, 7UL, 12)]
    public void Played_in_uneven_steps_it_passes_through_every_entry_and_ends_where_the_game_ended(GameMode mode, ulong seed, int diamonds)
    {
        var played = RecordedGames.Play(mode, seed, diamonds);
        // Writing and parsing the record makes the replay depend on what the text holds, not on
        // objects shared with the played game.
        var record = GameRecordText.Parse(RecordedGames.Text(played));
        var board = new BoardState();
        var playback = ReplayPlayback.Open(record, board, out var error)!;
        Assert.Null(error);
        // The final score is known as soon as the playback is open, before any Advance.
        Assert.Equal(played.Score, playback.FinalScore);

        var kinds = new List<EntryKind>();
        // The played games drop at most every half second, so the 2.0 step can cross several
        // entries in one call and the 0.003 step may cross none; either way the order must hold
        // and no entry be lost or repeated.
        var steps = new[] { 1 / 60.0, 0.5, 0.003, 2.0 };
        for (int i = 0; !playback.Finished; i++) playback.Advance(steps[i % steps.Length], e => kinds.Add(e.Entry.Kind));

        Assert.Equal(record.Entries.Select(e => e.Kind), kinds);
        Assert.Equal(played.Score, playback.Game.Score);
        Assert.Equal(played.Diamonds, playback.Game.Diamonds);
        Assert.True(playback.Game.IsOver);
        // The game is played on the board handed in, and on nothing else.
        Assert.Same(board, playback.Game.Board);
        Assert.Equal(played.Board.EmptyMask, board.EmptyMask);
    }

    [Fact]
    public void Nothing_is_played_before_its_time_and_the_record_is_refused_whole_when_the_rules_refuse_an_entry()
    {
        var record = GameRecordText.Parse(RecordedGames.Text(RecordedGames.Play(GameMode.Classic, 11, maxDrops: 30)));
        var playback = ReplayPlayback.Open(record, new BoardState(), out _)!;
        int seen = 0;
        // Advance takes elapsed seconds, not a point in time: this stops 0.01 s short of the first
        // entry, and the next call of 0.02 ends 0.01 s past it.
        playback.Advance(record.Entries[0].Time - 0.01, _ => seen++);
        Assert.Equal(0, seen);
        playback.Advance(0.02, _ => seen++);
        Assert.Equal(1, seen);

        // Drop 30 moved onto a cell the first drop filled: the replay refuses it, and nothing is shown.
        var lines = RecordedGames.Text(RecordedGames.Play(GameMode.Classic, 11, maxDrops: 30)).Split('\n');
        int last = Array.FindLastIndex(lines, l => l.StartsWith("m ", StringComparison.Ordinal));
        var first = lines.First(l => l.StartsWith("m ", StringComparison.Ordinal)).Split(' ');
        var parts = lines[last].Split(' ');
        // A move line reads "m time slot cell". Time and slot stay as they were and the cell alone
        // is replaced, so the text still parses and the refusal has to come from the rules.
        lines[last] = $"m {parts[1]} {parts[2]} {first[3]}";
        var broken = GameRecordText.Parse(string.Join('\n', lines));
        Assert.Null(ReplayPlayback.Open(broken, new BoardState(), out var error));
        Assert.Contains("entry", error);
    }
}
