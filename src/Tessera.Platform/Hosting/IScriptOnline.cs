namespace Tessera.Platform;

/// <summary>
/// The online side of a scripted run: which game server it talks to, and how many of the game's requests
/// (form posts and account calls) are still waiting for their reply.
/// </summary>
public interface IScriptOnline
{
    /// <summary>Requests sent and not yet answered on the frame loop.</summary>
    int RequestsInFlight { get; }

    /// <summary>From now on the run talks to the server at that URL; null when switched, else why not.</summary>
    string? UseServer(string url);
}
