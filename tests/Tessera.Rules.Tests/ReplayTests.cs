/*
 * Plays games on the rules alone, then checks that replaying a game's record gives the same game,
 * or that a replay stops at the first entry the rules refuse. PlayRandom and PlayUntilOffer pick
 * among the legal moves with a seeded generator, so a seed repeats the same game on each run.
 * Record builds short hand-written records for the refusals. A replay reports failure through
 * Succeeded and Error, which the tests read before or instead of its Game.
 */
using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Rules.Tests;

using Game = Tessera.Rules.Play.Game;

public class ReplayTests
{
    /// <summary>A whole game of random legal moves on the rules alone, with a revive when one can be paid.</summary>
    internal static Game PlayRandom(GameMode mode, ulong seed, int diamonds = 10, int maxMoves = 10_000)
    {
        var game = new Game(mode, seed, diamonds);
        // A generator apart from the game's own, so choosing moves draws nothing from the deal.
        var choose = new SplitMix64(seed ^ 0xABCDEF);
        var legal = new List<Move>();
        double time = 0;
        for (int i = 0; i < maxMoves && !game.IsOver; i++)
        {
            time += 0.25;
            // With a clock, time advances in checks of 0.02 s up to the coming move, because a
            // drop made while a tick is due is refused on replay.
            if (game.Rules.ClockFull > 0)
                for (double t = game.Time + 0.02; t <= time; t += 0.02) game.CheckClock(t);
            if (game.OfferOpen)
            {
                // Diamonds go first while they cover the price, then the video, which can be used
                // once; declining is left for when neither can pay.
                var choice = game.Diamonds >= game.Price ? ReviveChoice.Diamonds : !game.VideoReviveUsed ? ReviveChoice.Video : ReviveChoice.Decline;
                game.Tap(time);
                game.Revive(choice, time);
                continue;
            }
            legal.Clear();
            for (int s = 1; s <= 3; s++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(s, a)) == Refusal.None) legal.Add(new Move(s, a));
            // With no legal move the pass plays nothing, but time has still moved on by 0.25 s.
            if (legal.Count > 0) game.Play(legal[choose.Range(0, legal.Count)], time);
        }
        return game;
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Survival)]
    [InlineData(GameMode.TimeAttack)]
    public void A_record_replays_to_the_same_game(GameMode mode)
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var played = PlayRandom(mode, seed);
            // A game cut off by maxMoves would fail here, so the comparison below is between
            // finished games.
            Assert.True(played.IsOver);
            // The record goes through its text form, so a value lost in writing or parsing would
            // show up as a different game.
            var replay = Game.Replay(GameRecordText.Parse(GameRecordText.Write(played.Record!)));
            Assert.True(replay.Succeeded, replay.Error);
            Assert.Equal(played.Score, replay.Game.Score);
            Assert.Equal(played.Diamonds, replay.Game.Diamonds);
            Assert.Equal(played.Board.EmptyMask, replay.Game.Board.EmptyMask);
            Assert.True(replay.Game.IsOver);
        }
    }

    private static GameRecord Record(GameMode mode, params string[] entries) =>
        GameRecordText.Parse($"tessera-game 1\nmode {mode}\nseed 7\ndiamonds 0\nstart 0\n" + string.Join("\n", entries) + "\n");

    // A record the rules would not have taken stops the replay there, saying which entry and why.
    [Theory]
    [InlineData(GameMode.Classic, "entry 2 (drop of slot 1 on cell 44): the piece does not fit there", "m 1 1 44", "m 1 1 44")]
    [InlineData(GameMode.Classic, "entry 1 (clock tick): this mode has no clock", "t 2")]
    [InlineData(GameMode.Classic, "entry 1 (revive choice Decline): no revive offer is open", "r 1 decline")]
    [InlineData(GameMode.Classic, "entry 1 (tap): the tap changed nothing", "p 1")]
    [InlineData(GameMode.TimeAttack, "entry 1 (clock tick): the clock is not due to tick yet", "t 0.5")]
    [InlineData(GameMode.TimeAttack, "entry 2 (clock tick): the clock is not due to tick yet", "t 1.02", "t 2.0")]
    [InlineData(GameMode.TimeAttack, "entry 1 (drop of slot 1 on cell 0): a clock tick is missing before it", "m 1.5 1 0")]
    public void An_illegal_record_is_refused_with_the_reason(GameMode mode, string error, params string[] entries)
    {
        // From a start at 0 a tick at 1.02 is due, but one at 2.0 comes only 0.98 s later and is
        // refused as entry 2. A drop at 1.5 with no tick before it has skipped one that was due.
        var result = Game.Replay(Record(mode, entries));
        Assert.False(result.Succeeded);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void A_record_of_other_rules_is_not_replayed()
    {
        // The expected text names version 2, which holds while Game.RulesVersion is 1; raising
        // that constant means changing the text too.
        var result = Game.Replay(new GameRecord(GameMode.Classic, 1, rulesVersion: Game.RulesVersion + 1));
        Assert.Contains("rules version 2", result.Error);
    }

    [Fact]
    public void A_diamond_revive_without_the_price_is_refused_and_the_game_stays_as_it_was()
    {
        // A game played until its first offer, with no diamonds to pay it.
        var game = PlayUntilOffer(GameMode.Classic, seed: 3);
        var before = game.Board.EmptyMask;
        var r = game.Revive(ReviveChoice.Diamonds, game.Time);
        // The refusal must leave the offer open and the board alone, so that the video can still
        // answer it. Once that succeeds the offer is closed, and a second video finds none.
        Assert.Equal(Refusal.NotEnoughDiamonds, r.Refusal);
        Assert.True(game.OfferOpen);
        Assert.Equal(before, game.Board.EmptyMask);
        Assert.Equal(Refusal.None, game.Revive(ReviveChoice.Video, game.Time).Refusal);
        Assert.Equal(Refusal.NoOfferOpen, game.Revive(ReviveChoice.Video, game.Time).Refusal);
    }

    internal static Game PlayUntilOffer(GameMode mode, ulong seed)
    {
        var game = new Game(mode, seed, diamonds: 0);
        var choose = new SplitMix64(seed);
        var legal = new List<Move>();
        // Relies on an offer opening when nothing fits: with no offer and an empty list there
        // would be no move to pick.
        while (!game.OfferOpen)
        {
            legal.Clear();
            for (int s = 1; s <= 3; s++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(s, a)) == Refusal.None) legal.Add(new Move(s, a));
            game.Play(legal[choose.Range(0, legal.Count)]);
        }
        return game;
    }
}
