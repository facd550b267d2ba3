using Tessera.Game.Shell;
using Tessera.Rules.Board;
using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Rules.Tests;

using Game = Tessera.Rules.Play.Game;

/// <summary>
/// The rules against the game as it is played today: seeded games of every mode, with random legal moves and
/// random answers to the revive offer, played through the headless board scene and through the rules alone,
/// compared after every step (score, board, tray, diamonds, the offer, the clock): the scene plays on the rules
/// too, so this checks that it shows what its game holds. Then each game's record, and the scene's own, is
/// replayed, also through its text form, to the same end.
/// TESSERA_CROSSCHECK_GAMES sets the games per mode (50 by default).
/// </summary>
public abstract class CrossCheck
{
    private static int GamesPerMode =>
        int.TryParse(Environment.GetEnvironmentVariable("TESSERA_CROSSCHECK_GAMES"), out var n) && n > 0 ? n : 50;

    /// <summary>Plays the mode's games; one test class per mode, so the three run side by side.</summary>
    protected static void PlayGames(string mode)
    {
        int games = GamesPerMode;
        var seen = new Seen();
        int first = int.TryParse(Environment.GetEnvironmentVariable("TESSERA_CROSSCHECK_FIRST"), out var f) ? f : 0;
        for (int g = first; g < first + games; g++) PlayOne(mode, seed: (ulong)(1000 * (int)ModeOf(mode) + g + 1), seen);
        // The games must have gone where the rules differ from mode to mode, or the check proves little.
        Assert.True(seen.Drops > games * 10, $"only {seen.Drops} drops in {games} games");
        Assert.True(seen.Clears > 0 && seen.Revives > 0 && seen.Gems > 0, $"clears {seen.Clears}, revives {seen.Revives}, gems {seen.Gems}");
        if (mode == GameModes.Survival) Assert.True(seen.BombsOff > 0 && seen.Defused > 0, $"bombs off {seen.BombsOff}, defused {seen.Defused}");
        if (mode == GameModes.TimeAttack) Assert.True(seen.ClockOuts > 0, "no game ran out of time");
    }

    private sealed class Seen
    {
        public int Drops, Clears, Revives, Gems, BombsOff, Defused, ClockOuts;
    }

    private static GameMode ModeOf(string mode) => mode switch
    {
        GameModes.Survival => GameMode.Survival,
        GameModes.TimeAttack => GameMode.TimeAttack,
        _ => GameMode.Classic,
    };

    private static void PlayOne(string mode, ulong seed, Seen seen)
    {
        var choices = new SplitMix64(seed * 7919 + 17);
        // Some games can pay a revive or two, some cannot.
        int diamonds = choices.Range(0, 4) * 5;
        var scene = new SceneGame(mode, seed, diamonds);
        var game = new Game(ModeOf(mode), seed, diamonds, scene.StartTime);
        string where = $"{mode} seed {seed}";
        Compare(scene, game, where + " at the start");

        var legal = new List<Move>(300);
        for (int step = 0; step < 2000 && !scene.Ended; step++)
        {
            string at = $"{where}, step {step}";
            if (game.OfferOpen)
            {
                if (game.ClockSeconds <= 0 && game.Rules.ClockFull > 0) seen.ClockOuts++;
                bool revived = Answer(scene, game, choices, at);
                if (revived) seen.Revives++;
                if (scene.Ended) break;
                Compare(scene, game, at + " after the revive");
                continue;
            }
            if (game.Rules.ClockFull > 0 && choices.Range(0, 3) == 0)
            {
                // A player who thinks: the clock runs on meanwhile, and may run out.
                scene.Run("step " + (choices.Range(5, 40) / 10.0).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Feed(scene, game, default, at + " thinking");
                Compare(scene, game, at + " after thinking");
                if (game.OfferOpen) continue;
            }
            legal.Clear();
            for (int slot = 1; slot <= 3; slot++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(slot, a)) == Refusal.None) legal.Add(new Move(slot, a));
            if (legal.Count == 0)
            {
                // Nothing fits but the offer is not open: only the clock can move on (it stands still at 3 no-fits).
                scene.Run("step 0.5");
                Feed(scene, game, default, at);
                Compare(scene, game, at + " waiting");
                if (!game.OfferOpen && legal.Count == 0 && game.FitsNowhereCount == 3) break;
                continue;
            }
            if (game.Rules.ClockFull > 0 && game.ClockSeconds == 1 && !game.LineClearedSinceTick
                && scene.Rt.Clock.Time - game.LastTick > 0.2)
            {
                // The board takes a press made after the clock ran out, behind the revive panel, where the rules
                // take no drop: the drag (up to 0.7 s with its wait for the tray) must not reach the run-out.
                scene.Run("step 1");
                Feed(scene, game, default, at + " before the run-out");
                Compare(scene, game, at + " at the run-out");
                continue;
            }
            var move = legal[choices.Range(0, legal.Count)];
            scene.Run($"drag {move.Slot} {move.Anchor}");
            var turn = Feed(scene, game, move, at + $" (drop of slot {move.Slot} on {move.Anchor})");
            if (turn is { } t)
            {
                seen.Drops++;
                if (t.Lines > 0) seen.Clears++;
                seen.Gems += t.Gems;
                if (t.BombWentOff >= 0) seen.BombsOff++;
                if (t.BombsDefused != CellMask.Zero) seen.Defused++;
            }
            Compare(scene, game, at + $" after the drop of slot {move.Slot} on {move.Anchor}");
        }

        // The scene's own game keeps its record too: replayed, it ends where the scene ended.
        var sceneRecord = scene.Session.Game?.Record;
        Assert.True(sceneRecord != null, where + ": the scene's game keeps no record");
        var sceneReplay = Game.Replay(GameRecordText.Parse(GameRecordText.Write(sceneRecord!)));
        Assert.True(sceneReplay.Succeeded, where + ": the scene's record: " + sceneReplay.Error);
        Assert.True(sceneReplay.Game.Score == scene.Session.Score, $"{where}: the scene's record replays to {sceneReplay.Game.Score}, the scene scored {scene.Session.Score}");
        AssertSameGame(game, sceneReplay.Game, where + " replayed from the scene's record");

        Assert.True(game.Record != null);
        var replayed = Game.Replay(game.Record!);
        Assert.True(replayed.Succeeded, where + ": " + replayed.Error);
        AssertSameGame(game, replayed.Game, where + " replayed");
        var fromText = Game.Replay(GameRecordText.Parse(GameRecordText.Write(game.Record!)));
        Assert.True(fromText.Succeeded, where + ": " + fromText.Error);
        AssertSameGame(game, fromText.Game, where + " replayed from its text");
    }

    /// <summary>Answers an open offer in the scene's panel and tells the rules the same.</summary>
    private static bool Answer(SceneGame scene, Game game, SplitMix64 choices, string at)
    {
        var options = new List<ReviveChoice> { ReviveChoice.Decline };
        if (game.Diamonds >= game.Price) options.Add(ReviveChoice.Diamonds);
        if (!game.VideoReviveUsed) options.Add(ReviveChoice.Video);
        var choice = options[choices.Range(0, options.Count)];
        // The panel's buttons take no click in their first moments; the countdown gives 6 s.
        scene.Run("step 0.5");
        Feed(scene, game, default, at);
        Assert.True(game.OfferOpen, at + ": the offer closed by itself");
        switch (choice)
        {
            case ReviveChoice.Diamonds:
                scene.Run("click BtnReviveDiamond");
                break;
            case ReviveChoice.Video:
                scene.Run("video-result Finished");
                scene.Run("click ViewAdsBtn");
                scene.Run("step 0.3");
                break;
            default:
                scene.Run("click BtnSkipRevive");
                break;
        }
        Feed(scene, game, default, at, choice);
        return choice != ReviveChoice.Decline;
    }

    /// <summary>Hands the scene's events to the rules in the order they happened.</summary>
    /// <returns>The drop's result, when the scene made one.</returns>
    private static TurnResult? Feed(SceneGame scene, Game game, Move move, string at, ReviveChoice? choice = null)
    {
        TurnResult? dropped = null;
        var events = scene.TakeEvents();
        string Story() => string.Join(" ", events.Select(e => e.Kind + "@" + e.Time.ToString("R"))) + $" | clock {game.ClockSeconds}, last tick {game.LastTick:R}, fits nowhere {game.FitsNowhereCount}; scene clock {scene.ClockLabel}, offer {scene.OfferOpen}, screen {Tessera.Game.Shell.ScreenState.Current(scene.Rt)}, scene last tick {scene.Rt.Find("TimeAttackClock")?.GetBehaviour<Tessera.Game.Modes.TimeAttack.TimeAttackClock>()?.LastTick:R}, scene no-fit {scene.Session.TimeAttack.PiecesFittingNowhere}";
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case SceneGame.EventKind.Check:
                    if (game.Rules.ClockFull > 0) game.CheckClock(e.Time);
                    break;
                case SceneGame.EventKind.Drop:
                    var turn = game.Play(move, e.Time);
                    Assert.True(turn.Accepted, $"{at}: the scene took the drop, the rules refused it: {RefusalText.Describe(turn.Refusal)}; {Story()}");
                    dropped = turn;
                    break;
                case SceneGame.EventKind.Tap:
                    game.Tap(e.Time);
                    break;
                case SceneGame.EventKind.Revived:
                case SceneGame.EventKind.Declined:
                    Assert.True(choice != null, $"{at}: the scene answered the offer unasked");
                    var r = game.Revive(choice!.Value, e.Time);
                    Assert.True(r.Refusal == Refusal.None, $"{at}: the rules refused the revive: {RefusalText.Describe(r.Refusal)}");
                    Assert.Equal(e.Kind == SceneGame.EventKind.Revived, r.Revived);
                    break;
            }
        }
        return dropped;
    }

    private static void Compare(SceneGame scene, Game game, string at)
    {
        if (scene.Ended)
        {
            Assert.True(game.IsOver, $"{at}: the scene ended the game, the rules did not");
            Assert.Equal(scene.Session.Score, game.Score);
            return;
        }
        Assert.False(game.IsOver, $"{at}: the rules ended the game, the scene did not");
        Assert.True(scene.Session.Score == game.Score, $"{at}: score {scene.Session.Score} in the scene, {game.Score} in the rules");
        var sb = scene.Session.Board;
        for (int n = 0; n < 100; n++)
        {
            var kind = (CellKind)(byte)sb.KindAt(n);
            if (kind != game.Board.KindAt(n) || sb.HasGem(n) != game.Board.HasGem(n)
                || (kind == CellKind.Bomb && sb.BombCountdownAt(n) != game.Board.BombCountdownAt(n))
                || (kind != CellKind.Empty && sb.ColourAt(n) != game.Board.ColourAt(n)))
                Assert.Fail($"{at}: cell {n} is {sb.KindAt(n)} (gem {sb.HasGem(n)}, bomb {sb.BombCountdownAt(n)}, colour {sb.ColourAt(n)}) in the scene, "
                    + $"{game.Board.KindAt(n)} (gem {game.Board.HasGem(n)}, bomb {game.Board.BombCountdownAt(n)}, colour {game.Board.ColourAt(n)}) in the rules");
        }
        Assert.True(sb.EmptyInRows.SequenceEqual(game.Board.EmptyInRows) && sb.EmptyInColumns.SequenceEqual(game.Board.EmptyInColumns),
            $"{at}: the line counters differ");
        for (int slot = 1; slot <= 3; slot++)
            Assert.True(scene.PieceIn(slot) == game.Slot(slot)?.Name, $"{at}: slot {slot} holds {scene.PieceIn(slot)} in the scene, {game.Slot(slot)?.Name} in the rules");
        Assert.True(scene.Rt.Prefs.Get(Keys.TotalGems) == game.Diamonds, $"{at}: {scene.Rt.Prefs.Get(Keys.TotalGems)} diamonds in the scene, {game.Diamonds} in the rules");
        Assert.True(scene.OfferOpen == game.OfferOpen, $"{at}: the offer is {(scene.OfferOpen ? "open" : "closed")} in the scene");
        Assert.Equal(scene.Session.ReviveOffers, game.ReviveOffers);
        if (game.Rules.ClockFull > 0)
            Assert.True(scene.ClockLabel == game.ClockSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                $"{at}: the clock reads {scene.ClockLabel} in the scene, {game.ClockSeconds} in the rules");
    }

    private static void AssertSameGame(Game expected, Game actual, string at)
    {
        Assert.True(expected.Score == actual.Score, $"{at}: score {actual.Score}, played {expected.Score}");
        Assert.Equal(expected.IsOver, actual.IsOver);
        Assert.Equal(expected.Diamonds, actual.Diamonds);
        Assert.Equal(expected.ClockSeconds, actual.ClockSeconds);
        for (int n = 0; n < 100; n++)
        {
            Assert.Equal(expected.Board.KindAt(n), actual.Board.KindAt(n));
            Assert.Equal(expected.Board.HasGem(n), actual.Board.HasGem(n));
        }
        for (int slot = 1; slot <= 3; slot++) Assert.Equal(expected.Slot(slot)?.Name, actual.Slot(slot)?.Name);
    }
}

public class ClassicCrossCheckTests : CrossCheck
{
    [Fact]
    public void Seeded_classic_games_play_the_same_in_the_scene_and_in_the_rules_and_replay_to_the_same_end() => PlayGames(GameModes.Classic);
}

public class SurvivalCrossCheckTests : CrossCheck
{
    [Fact]
    public void Seeded_survival_games_play_the_same_in_the_scene_and_in_the_rules_and_replay_to_the_same_end() => PlayGames(GameModes.Survival);
}

public class TimeAttackCrossCheckTests : CrossCheck
{
    [Fact]
    public void Seeded_time_attack_games_play_the_same_in_the_scene_and_in_the_rules_and_replay_to_the_same_end() => PlayGames(GameModes.TimeAttack);
}
