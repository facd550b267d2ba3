/*
 * Checks the rules library as a whole: what it references, its tutorial tables against the
 * scene's, the memory used while playing, and runs of Survival and TimeAttack up to a revive. The
 * tests drive a Game directly, with moves from FirstLegal or with a single square forced into slot
 * 1 by SetSlot, so the course of the board is known. Allocation is measured as the difference
 * between two readings of the current thread's counter, so one-time setup has to happen before the
 * first reading.
 */
using Tessera.Rules.Deal;
using Tessera.Rules.Board;
using Tessera.Rules.Modes;
using Tessera.Rules.Pieces;
using Tessera.Rules.Play;
using GameTutorial = Tessera.Game.Modes.Tutorial.TutorialBoard;

namespace Tessera.Rules.Tests;

using Game = Tessera.Rules.Play.Game;

/// <summary>What the rules are made of: no reference to the rest of the game, the same tables as the scene, no allocation in a turn.</summary>
public class RulesShapeTests
{
    [Fact]
    public void The_rules_reference_nothing_but_the_base_library()
    {
        var refs = typeof(Game).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.All(refs, name => Assert.True(name == "netstandard" || name.StartsWith("System", StringComparison.Ordinal), name + " is referenced"));
    }

    [Fact]
    public void The_tutorial_is_the_scenes_own()
    {
        Assert.Equal(GameTutorial.Rows, TutorialScript.Rows);
        Assert.Equal(GameTutorial.FirstPiece, TutorialScript.FirstPiece);
        for (int k = 1; k <= 3; k++)
        {
            // The scene's script is read from index 1 and Steps from 0, hence k - 1. The scene
            // names the next piece by an index into ListObj, while the rules hold the piece's
            // value directly.
            Assert.Equal(GameTutorial.Script[k].Opened, TutorialScript.Steps[k - 1].Opened);
            Assert.Equal(GameTutorial.ListObj[GameTutorial.Script[k].Template], TutorialScript.Steps[k - 1].NextPiece);
        }
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Survival)]
    [InlineData(GameMode.TimeAttack)]
    public void A_turn_allocates_nothing(GameMode mode)
    {
        var game = new Game(mode, seed: 3, record: false);
        // Keeps the opening position, so each pass below can restore it and play the same turn
        // again.
        var copy = new Game(mode, seed: 3, record: false);
        copy.CopyFrom(game);
        var move = FirstLegal(game);
        // The first turn pays for one-time work such as JIT compilation; the position is then
        // restored before measuring.
        game.Play(move, 0.5); // warm
        game.CopyFrom(copy);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // CopyFrom is inside the measured loop, so it must not allocate either. The check at
            // 2.0 comes more than a second after the start, which makes a TimeAttack pass include
            // a tick.
            game.CopyFrom(copy);
            game.Play(move, 0.5);
            game.CheckClock(2.0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_hosts_recorded_game_keeps_its_first_300_drops_without_growing_its_record()
    {
        var i1 = PieceCatalog.Lookup("I1")!;
        Game Play(int drops, out long allocated)
        {
            var game = new Game(GameMode.Classic, new SplitMix64(5), new BoardState(), seed: 5);
            // Read after construction, so room the record reserves then is not counted; only
            // growth during the drops is.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int drop = 0; drop < drops; drop++)
            {
                // Slot 1 gets a fresh single square before each drop, so the run does not depend
                // on which pieces are dealt.
                game.SetSlot(1, i1);
                Assert.True(game.Play(FirstLegal(game), drop * 0.5).Accepted);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return game;
        }
        Play(10, out _); // what the process sets up once, on its first turns (a tenth drop's gem among them)
        var game = Play(300, out long allocated);
        Assert.Equal(0, allocated);
        Assert.Equal(300, game.Record!.Entries.Count);
    }

    [Fact]
    public void Survival_plants_a_bomb_on_every_fifth_drop_that_goes_off_nine_drops_later_and_a_revive_defuses_the_rest()
    {
        // Single squares in the lower left quarter never complete a line.
        var game = new Game(GameMode.Survival, seed: 12, diamonds: 100);
        var i1 = PieceCatalog.Lookup("I1")!;
        int bomb = -1;
        for (int drop = 1; drop <= 14; drop++)
        {
            game.SetSlot(1, i1);
            // Fills five cells in each of three rows: drops 1 to 5 go to cells 0 to 4, drops 6 to
            // 10 to cells 10 to 14, and drop 14 to cell 23.
            var turn = game.Play(new Move(1, (drop - 1) / 5 * 10 + (drop - 1) % 5));
            Assert.True(turn.Accepted);
            Assert.Equal(drop % 5 == 0, turn.BombCell >= 0);
            if (drop == 5) bomb = turn.BombCell;
            Assert.Equal(drop == 10, turn.DiamondCell >= 0);
            Assert.Equal(drop == 14 ? bomb : -1, turn.BombWentOff);
            // The bomb planted on drop 5 shows 9 at once and 1 after drop 13, then goes off on
            // drop 14.
            if (bomb >= 0 && drop < 14) Assert.Equal(14 - drop, game.Board.BombCountdownAt(bomb));
        }
        Assert.True(game.OfferOpen);
        // The count reads 0 once the bomb has gone off, although 14 drops were accepted.
        Assert.Equal(0, game.AcceptedDrops);
        Assert.Equal(5, game.Price);
        var r = game.Revive(ReviveChoice.Diamonds);
        Assert.True(r.Revived);
        Assert.Equal(95, game.Diamonds);
        // The bomb planted on drop 10 had not run out when the offer opened, so an empty mask
        // shows that the revive removed it as well.
        Assert.Equal(CellMask.Zero, game.Board.BombMask);
        Assert.Equal(Board.CellKind.Filled, game.Board.KindAt(bomb));
        Assert.Equal(ReviveRules.ColourAfterDiamonds, game.Board.ColourAt(bomb));
    }

    [Fact]
    public void The_clock_ticks_down_to_the_offer_then_on_below_zero_until_a_revive_fills_it()
    {
        var game = new Game(GameMode.TimeAttack, seed: 4);
        int ticks = 0;
        for (int step = 0; step < 2000 && !game.OfferOpen; step++)
            if (game.AdvanceTime(0.02).Ticked) ticks++;
        // Checked every 0.02 s, a tick comes at the first check more than a second after the last one.
        Assert.True(game.OfferOpen);
        // A tick takes about 51 checks, or 1.02 s, so 30 ticks need about 1530 steps, within the
        // loop's 2000.
        Assert.Equal(30, ticks);
        Assert.Equal(0, game.ClockSeconds);
        Assert.Equal(1, game.ReviveOffers);
        // 60 steps make 1.2 s, enough for one more tick but not for two.
        for (int step = 0; step < 60; step++) game.AdvanceTime(0.02);
        Assert.Equal(-1, game.ClockSeconds); // on below 0 while the offer is open
        Assert.True(game.Revive(ReviveChoice.Video).Revived);
        Assert.Equal(30, game.ClockSeconds);
    }

    private static Move FirstLegal(Game game)
    {
        // Searches slots first and then cells upwards, so equal positions give the same move.
        for (int s = 1; s <= 3; s++)
            for (int a = 0; a < 100; a++)
                if (game.Judge(new Move(s, a)) == Refusal.None) return new Move(s, a);
        throw new InvalidOperationException("nothing fits");
    }
}
