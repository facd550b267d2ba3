using BenchmarkDotNet.Attributes;
using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Pieces;
using Tessera.Rules.Play;
using Tessera.Rules.Records;
using RulesBoard = Tessera.Rules.Board;

namespace Tessera.Bench;

using Game = Tessera.Rules.Play.Game;

/// <summary>
/// A whole turn of the rules engine against the bare bit-mask drop, side by side in one run. The position:
/// row 4 full but cells 44 and 45, column 5 full but 45; an I22 at 44 fills 44, then 45 completes the row
/// and the column together (two lines). The engine's turn adds the tray shift, the refill draw, the score,
/// the gem count, the no-fit check of the three tray pieces and the mode's step. Each call first puts its
/// board back where it started; "restore only" shows what that costs the engine.
/// </summary>
[MemoryDiagnoser]
public class RulesTurnBenchmarks
{
    private static readonly int[] Filled = { 40, 41, 42, 43, 46, 47, 48, 49, 5, 15, 25, 35, 55, 65, 75, 85, 95 };

    private readonly int[] _cells = { 44, 45 };
    private readonly BareBitBoard _bareStart = new(), _bare = new();
    private Game _start = null!, _game = null!;
    private static readonly Move Drop = new(1, 44);

    [GlobalSetup]
    public void Setup()
    {
        _bareStart.Load(Filled);
        _start = new Game(GameMode.Classic, seed: 5, record: false);
        foreach (int n in Filled) _start.Board.Set(n, RulesBoard.CellKind.Filled, 1);
        _start.Board.RecountLines();
        _start.SetSlot(1, PieceCatalog.Lookup("I22")!);
        _start.SetSlot(2, PieceCatalog.Lookup("T1")!);
        _start.SetSlot(3, PieceCatalog.Lookup("Sq9")!);
        _game = new Game(GameMode.Classic, seed: 5, record: false);
        _game.CopyFrom(_start);
        var check = _game.Play(Drop);
        if (check.Lines != 2) throw new InvalidOperationException($"the set-up clears {check.Lines} lines, not 2");
    }

    [Benchmark(Baseline = true, Description = "bare bit-mask drop (reference)")]
    public int BareDrop()
    {
        _bare.CopyFrom(_bareStart);
        return _bare.Drop(_cells);
    }

    [Benchmark(Description = "engine turn: drop, two clears, refill draw, score, no-fit check")]
    public int EngineTurn()
    {
        _game.CopyFrom(_start);
        return _game.Play(Drop).Score;
    }

    [Benchmark(Description = "engine restore only")]
    public int EngineRestore()
    {
        _game.CopyFrom(_start);
        return _game.Score;
    }
}

/// <summary>A recorded Classic game of 500 drops (with paid revives to last that long), replayed whole.</summary>
[MemoryDiagnoser]
public class RulesReplayBenchmarks
{
    private GameRecord _record = null!;

    [GlobalSetup]
    public void Setup() => _record = FiveHundredDrops();

    public static GameRecord FiveHundredDrops()
    {
        var game = new Game(GameMode.Classic, seed: 11, diamonds: 1_000_000);
        var choose = new SplitMix64(99);
        var legal = new List<Move>();
        int drops = 0;
        double time = 0;
        while (drops < 500)
        {
            time += 0.5;
            if (game.OfferOpen)
            {
                game.Revive(ReviveChoice.Diamonds, time);
                continue;
            }
            legal.Clear();
            for (int s = 1; s <= 3; s++)
                for (int a = 0; a < 100; a++)
                    if (game.Judge(new Move(s, a)) == Refusal.None) legal.Add(new Move(s, a));
            if (game.Play(legal[choose.Range(0, legal.Count)], time).Accepted) drops++;
        }
        return game.Record!;
    }

    [Benchmark(Description = "replay of a 500-drop Classic record")]
    public int Replay500() => Game.Replay(_record).Game.Score;
}
