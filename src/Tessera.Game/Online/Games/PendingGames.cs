using Tessera.Platform;

namespace Tessera.Game.Online.Games;

/// <summary>
/// The finished games waiting to be sent, oldest first, read from their store once and kept in step with it.
/// The list is bounded: past <see cref="Limit"/> the oldest game is dropped (and logged), so a player who
/// never goes online does not fill the disk.
/// </summary>
public sealed class PendingGames(IPendingGameStore store, ILog log)
{
    public const int Limit = 50;

    private List<PendingGame>? _games;

    private List<PendingGame> Games => _games ??= [.. store.Load()];

    public IReadOnlyList<PendingGame> All => Games;

    public int Count => Games.Count;

    public void Add(PendingGame game)
    {
        // Read what is kept first: the store holds the new game once it is written.
        var games = Games;
        games.Add(store.Add(game, out _));
        while (Games.Count > Limit)
        {
            var oldest = Games[0];
            Games.RemoveAt(0);
            store.Remove(oldest);
            log.Warn($"More than {Limit} finished games were waiting to be sent: the oldest ({oldest.Key}) was dropped.");
        }
    }

    public void Remove(PendingGame game)
    {
        if (Games.Remove(game)) store.Remove(game);
    }

    /// <summary>The oldest game that may go up under this account: its own, or one played logged out.</summary>
    public PendingGame? NextFor(string userId)
    {
        if (userId.Length == 0) return null;
        // Asked on every menu frame: a plain loop, nothing allocated.
        foreach (var g in Games)
            if (g.UserId.Length == 0 || g.UserId == userId) return g;
        return null;
    }
}
