namespace Tessera.Online.Storage;

/// <summary>
/// A write refused or failed because the store cannot take writes right now (disk full, read-only or vanished
/// database file, database unreachable). Nothing of the write is kept; the caller may answer "try later" (503).
/// An I/O fault by kind, so that a host that cannot even open its store reports it in one line.
/// </summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
