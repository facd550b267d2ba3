/*
 * Checks that GameVerifier.Verify accepts a game record only when its replay agrees with the
 * GameCheck it is held against. RandomGames plays whole games, GameRecordText.Write turns their
 * records into text, and small helpers edit single lines of that text to forge a claim. Two sample
 * games are found lazily and shared by the tests, which read them and build changed copies. A last
 * test verifies a batch of random games in each mode against the score and diamonds the game
 * itself reached.
 */
using System.Globalization;
using Tessera.Online.Games;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Online.Tests.Games;

public class GameVerifierTests
{
    /// <summary>A Classic game that paid a revive with diamonds, and a Time Attack game, each ended, as record text.</summary>
    private static readonly Lazy<(Game Game, string Text)> ClassicWithRevive = new(() => Find(GameMode.Classic, diamonds: 100,
        g => g.Record!.Entries.Any(e => e.Kind == EntryKind.Revive && e.Choice == ReviveChoice.Diamonds)));

    /// <summary>
    /// A score above 0 is asked for so that a verified score can be told from the 0 that a refusal
    /// carries.
    /// </summary>
    private static readonly Lazy<(Game Game, string Text)> TimeAttack = new(() => Find(GameMode.TimeAttack, diamonds: 0, g => g.Score > 0));

    /// <summary>
    /// Tries seeds 1, 2, 3 and so on, and returns the first game that fits, so the sample is the
    /// same on every run while the rules are unchanged. Play can stop at its move limit with the
    /// game still open, hence the IsOver check. The loop has no other exit, so the predicate must
    /// be one that some seed meets.
    /// </summary>
    private static (Game, string) Find(GameMode mode, int diamonds, Func<Game, bool> wanted)
    {
        for (ulong seed = 1; ; seed++)
        {
            var game = RandomGames.Play(mode, seed, diamonds);
            if (game.IsOver && wanted(game)) return (game, GameRecordText.Write(game.Record!));
        }
    }

    /// <summary>
    /// The final newline is trimmed before the split, otherwise the last element would be an empty
    /// string and lines[^1] would not be the last entry. Join puts the newline back.
    /// </summary>
    private static string[] Lines(string text) => text.TrimEnd('\n').Split('\n');

    private static string Join(IEnumerable<string> lines) => string.Join('\n', lines) + "\n";

    /// <summary>The record with its second drop put on the first drop's anchor, a cell no longer empty.</summary>
    private static string SecondMoveChanged(string text)
    {
        // Only the anchor, the last field, is taken from the first drop; the second keeps its own
        // time and piece. With "m 0.4 1 0" and "m 0.9 2 37", the second becomes "m 0.9 2 0". The
        // record needs at least two drops.
        var lines = Lines(text);
        var moves = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("m ", StringComparison.Ordinal)).Take(2).ToArray();
        var first = moves[0].l.Split(' ');
        var second = moves[1].l.Split(' ');
        lines[moves[1].i] = $"m {second[1]} {second[2]} {first[3]}";
        return Join(lines);
    }

    /// <summary>
    /// The added move comes one second after the last entry, so its time is in order and the ended
    /// game is what refuses it. A last entry at 12.5 gives "m 13.5 1 0". The invariant culture
    /// keeps the decimal point on any machine.
    /// </summary>
    private static string MoveAfterTheEnd(string text)
    {
        var lines = Lines(text);
        var last = double.Parse(lines[^1].Split(' ')[1], CultureInfo.InvariantCulture);
        return Join([.. lines, string.Create(CultureInfo.InvariantCulture, $"m {last + 1} 1 0")]);
    }

    /// <summary>
    /// Drops the last line, the entry with which the game ended.
    /// </summary>
    private static string WithoutTheEnd(string text) => Join(Lines(text)[..^1]);

    /// <summary>
    /// The first string selects an arm of the switch in the test below, so the two must be spelled
    /// alike; a label without an arm falls through to the over-long record. The second is a
    /// fragment that the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> Cheats => new()
    {
        { "one move changed", "entry " },
        { "one move added after the end", "the game has ended" },
        { "a seed the server did not issue", "is not the one this game was given" },
        { "a Time Attack game longer than the wall time it took", "more than the" },
        { "diamond revives beyond the player's balance", "too few diamonds for the revive (the player's balance is 0 diamonds, the record claims 100)" },
        { "a game that has not ended", "the game has not ended" },
        { "a game of another mode than the one started", "the game was started as Survival" },
        { "text that is no record", "not a record: line 1" },
        { "a record longer than the cap", "the record is longer than" },
    };

    // Every way of claiming a game that was not played as submitted is refused, saying why.
    [Theory]
    [MemberData(nameof(Cheats))]
    public void A_record_that_was_not_played_as_submitted_is_refused_with_the_reason(string cheat, string reason)
    {
        var (classic, text) = ClassicWithRevive.Value;
        var (ta, taText) = TimeAttack.Value;
        // Matches the sample game: its own seed and mode, and the 100 diamonds it was started
        // with. Each case then alters either the record or this check, not both, so the refusal
        // has a single cause.
        var issued = new GameCheck(classic.Seed, GameMode.Classic, DiamondBalance: 100);
        var (record, check) = cheat switch
        {
            "one move changed" => (SecondMoveChanged(text), issued),
            "one move added after the end" => (MoveAfterTheEnd(text), issued),
            "a seed the server did not issue" => (text, issued with { Seed = classic.Seed + 1 }),
            "a Time Attack game longer than the wall time it took" =>
                (taText, new GameCheck(ta.Seed, GameMode.TimeAttack, MaxGameSeconds: ta.Time / 2)),
            "diamond revives beyond the player's balance" => (text, issued with { DiamondBalance = 0 }),
            "a game that has not ended" => (WithoutTheEnd(text), issued),
            "a game of another mode than the one started" => (text, issued with { Mode = GameMode.Survival }),
            "text that is no record" => ("tessera-gme 1\n", GameCheck.None),
            _ => (text + new string('\n', GameVerifier.DefaultMaxChars), issued),
        };
        // The control: without it, a verifier that refused everything would get past the next two
        // assertions.
        Assert.True(GameVerifier.Verify(text, issued).Verified, "the untouched record is verified");

        var verdict = GameVerifier.Verify(record, check);

        Assert.False(verdict.Verified, cheat);
        Assert.Contains(reason, verdict.Refusal);
        Assert.Equal(0, verdict.Score);
    }

    [Fact]
    public void A_Time_Attack_game_within_its_wall_time_and_a_revive_the_balance_covers_are_verified_with_the_replays_score()
    {
        // The limit lies 0.001 s above the game's own time, where the refused case above allows
        // only half of it.
        var (ta, taText) = TimeAttack.Value;
        var v = GameVerifier.Verify(taText, new GameCheck(ta.Seed, GameMode.TimeAttack, MaxGameSeconds: ta.Time + 0.001));
        Assert.True(v.Verified, v.Refusal);
        Assert.Equal(ta.Score, v.Score);

        // The ledger holds less than the record claims, but enough for what was paid: the game's own change counts.
        var (classic, text) = ClassicWithRevive.Value;
        // The net loss over the game. If it ended with 90 diamonds, spent is 10, the balance
        // offered is 15 although the record claims 100, and DiamondsChange must be -10. Math.Max
        // keeps the balance at 10 or more should the game have spent little or gained.
        var spent = 100 - classic.Diamonds;
        var paid = GameVerifier.Verify(text, new GameCheck(classic.Seed, DiamondBalance: Math.Max(spent, 5) + 5));
        Assert.True(paid.Verified, paid.Refusal);
        Assert.Equal(classic.Score, paid.Score);
        Assert.Equal(classic.Diamonds - 100, paid.DiamondsChange);
    }

    /// <summary>Games per mode; TESSERA_VERIFY_GAMES=1000 for the full run.</summary>
    private static int GameCount => int.TryParse(Environment.GetEnvironmentVariable("TESSERA_VERIFY_GAMES"), out var n) && n > 0 ? n : 200;

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Survival)]
    [InlineData(GameMode.TimeAttack)]
    public void Random_seeded_games_verify_to_their_own_score(GameMode mode)
    {
        // Totals for one mode's batch, as each row of the theory runs its own.
        int revived = 0, diamondRevives = 0;
        for (ulong seed = 1; seed <= (ulong)GameCount; seed++)
        {
            // Starting diamonds cycle through 10, 20, 30 and 0 as the seed counts up, so the batch
            // mixes games that can pay for a revive at once with games that begin with nothing.
            var game = RandomGames.Play(mode, seed * 7919, diamonds: (int)(seed % 4) * 10);
            Assert.True(game.IsOver, $"seed {seed * 7919}: the game did not end");
            var text = GameRecordText.Write(game.Record!);

            // The time limit is exactly the game's time and the balance exactly its starting
            // diamonds, so a verifier that is too strict at either edge fails here.
            var v = GameVerifier.Verify(text, new GameCheck(game.Seed, mode, MaxGameSeconds: game.Time, DiamondBalance: game.Record!.StartDiamonds));

            Assert.True(v.Verified, $"seed {game.Seed}: {v.Refusal}");
            Assert.Equal(game.Score, v.Score);
            Assert.Equal(game.Diamonds - game.Record.StartDiamonds, v.DiamondsChange);
            // A second offer is taken as the sign that an earlier one was accepted and the game
            // went on.
            revived += game.ReviveOffers > 1 ? 1 : 0;
            diamondRevives += game.Record.Entries.Count(e => e.Kind == EntryKind.Revive && e.Choice == ReviveChoice.Diamonds);
        }
        // The batch must reach revives, or it would not show that they verify.
        Assert.True(revived > 0 && diamondRevives > 0, $"{revived} games revived, {diamondRevives} diamond revives");
    }
}
