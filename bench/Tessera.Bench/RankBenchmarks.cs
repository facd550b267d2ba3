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
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "tessera-rank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SeedPlayers.Create(Path.Combine(_folder, "rank.db"), Players);
        var random = new Random(5);
        _ids = Enumerable.Range(0, 1024).Select(_ => SeedPlayers.Id(random.Next(Players))).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A random player's own row with its true rank.</summary>
    [Benchmark]
    public LeaderboardRow? PlayerRank() => _store.StandingAsync(Board.Classic, _ids[_next++ & 1023]).Result;

    [Benchmark]
    public int TopFifty() => _store.TopAsync(Board.Classic, 50).Result.Count;
}
