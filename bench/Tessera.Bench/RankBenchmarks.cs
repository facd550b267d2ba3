using BenchmarkDotNet.Attributes;
using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Bench;

/// <summary>A player's rank and the top of a board at 1,000,000 players: dotnet run -c Release --project bench/Tessera.Bench -- --filter '*Rank*'</summary>
[MemoryDiagnoser]
public class RankBenchmarks
{
    private const int Players = 1_000_000;
    private string _folder = "";
    private SqliteGameStore _store = null!;
    private string[] _ids = [];
    private long _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tessera-rank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SeedPlayers.Create(Path.Combine(_folder, "rank.db"), Players);
        _ids = Enumerable.Range(0, Players).Select(SeedPlayers.Id).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A player's own row with its true rank, each call another player's (so mostly read from the file, not from memory).</summary>
    [Benchmark]
    public LeaderboardRow? PlayerRank() => _store.StandingAsync(Board.Classic, _ids[(int)(_next++ * 7919 % Players)]).Result;

    [Benchmark]
    public int TopFifty() => _store.TopAsync(Board.Classic, 50).Result.Count;
}
