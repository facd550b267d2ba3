using Tessera.Online.Storage;
using Tessera.Online.Storage.Sqlite;

namespace Tessera.Bench;

/// <summary>A database of many players with scores spread like a live game's: most low, a long tail of high ones.</summary>
internal static class SeedPlayers
{
    public static readonly DateTimeOffset At = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static string Id(int i) => (100_000_000_000_000L + i).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static SqliteGameStore Create(string file, int players)
    {
        var store = SqliteGameStore.Open(file);
        var random = new Random(20260101);
        int Score() => random.Next(10) == 0 ? 0 : (int)Math.Min(int.MaxValue, Math.Pow(random.NextDouble(), 3) * 200_000);
        store.Import(Enumerable.Range(0, players).Select(i => (
            new StoredAccount(Id(i), $"Player {i}", $"player {i}", "-", At),
            new PlayerProfile(random.Next(500), Score(), Score(), Score(), false))), At);
        return store;
    }
}
