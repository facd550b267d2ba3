using BenchmarkDotNet.Attributes;
using Tessera.Online.Games;
using Tessera.Rules.Modes;
using Tessera.Rules.Records;

namespace Tessera.Bench;

/// <summary>
/// What the server spends on one submitted game: reading its record text and replaying every entry on the
/// rules, for a game of 500 drops (revived with diamonds until then) and for a Time Attack game with its ticks.
/// </summary>
[MemoryDiagnoser]
public class VerifyBenchmarks
{
    private string _classic = "", _timeAttack = "";
    private GameCheck _classicCheck = GameCheck.None;

    [GlobalSetup]
    public void Setup()
    {
        var (game, moves) = Enumerable.Range(1, 50)
            .Select(seed => PlayedGames.Play(GameMode.Classic, (ulong)seed, minMoves: 500, diamonds: 1_000_000))
            .Select(g => (g, Moves: g.Record!.Entries.Count(e => e.Kind == EntryKind.Move)))
            .First(x => x.Moves >= 500);
        _classicCheck = new GameCheck(game.Seed, GameMode.Classic, DiamondBalance: 1_000_000);
        _classic = GameRecordText.Write(game.Record!);
        var ta = PlayedGames.Play(GameMode.TimeAttack, 7, minMoves: 500, diamonds: 1_000_000);
        _timeAttack = GameRecordText.Write(ta.Record!);
        Console.WriteLine($"// Classic: {moves} drops, {game.Record!.Entries.Count} entries, {_classic.Length} chars; " +
                          $"Time Attack: {ta.Record!.Entries.Count} entries, {_timeAttack.Length} chars");
    }

    [Benchmark(Description = "verify a 500-drop Classic game (parse + replay)")]
    public int VerifyClassic() => GameVerifier.Verify(_classic, _classicCheck).Score;

    [Benchmark(Description = "verify a 500-drop Time Attack game with its clock ticks")]
    public int VerifyTimeAttack() => GameVerifier.Verify(_timeAttack, new GameCheck(DiamondBalance: 1_000_000)).Score;
}
