namespace Tessera.Game.Online.Games;

/// <summary>Where finished games wait to be sent, between runs too.</summary>
public interface IPendingGameStore
{
    /// <summary>The games kept, oldest first; an entry that cannot be read is set aside and the rest are kept.</summary>
    IReadOnlyList<PendingGame> Load();

    /// <summary>Keeps a game and returns it with its key; false when it could not be written (it then lives only in memory).</summary>
    PendingGame Add(PendingGame game, out bool kept);

    void Remove(PendingGame game);
}

/// <summary>The store of a run without a data folder (tests, a board opened by a script on its own).</summary>
public sealed class MemoryPendingGameStore : IPendingGameStore
{
    private readonly List<PendingGame> _games = new();
    private int _next;

    public IReadOnlyList<PendingGame> Load() => _games.ToArray();

    public PendingGame Add(PendingGame game, out bool kept)
    {
        var stored = game with { Key = (_next++).ToString("D9", System.Globalization.CultureInfo.InvariantCulture) };
        _games.Add(stored);
        kept = true;
        return stored;
    }

    public void Remove(PendingGame game) => _games.RemoveAll(g => g.Key == game.Key);
}
