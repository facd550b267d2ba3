namespace Tessera.Online.Storage;

/// <summary>What an operator needs to know about a store right now.</summary>
/// <param name="Writable">False while writes are failing (disk full, read-only file, database gone).</param>
/// <param name="Problem">One line saying why, when not writable; otherwise null.</param>
/// <param name="WalBytes">Size of SQLite's write-ahead log in bytes; null for stores without one.</param>
public sealed record StoreHealth(bool Writable, string? Problem, long? WalBytes);

/// <summary>A store that can report its own health without blocking a request thread for long.</summary>
public interface IStoreHealthSource
{
    StoreHealth CheckHealth();
}
