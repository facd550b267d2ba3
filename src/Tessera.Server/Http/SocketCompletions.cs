namespace Tessera.Server.Http;

/// <summary>
/// Where the runtime finishes a socket's reads and writes on Linux. By default each completion is handed from
/// the socket engine's thread to the thread pool, one more hop on every request; a write waits for a shared
/// commit, so under many connections that hop is a good part of its answer's time and of the rate one
/// connection reaches. Run inline, the engine only moves the bytes into the request's pipe, and Kestrel still
/// runs the endpoints on the thread pool, so nothing that blocks runs on the engine's thread.
/// </summary>
public static class SocketCompletions
{
    private const string Variable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>
    /// Turns inline completions on unless the environment already chose. It must run before the process's
    /// first socket: the runtime reads the variable once, when its socket engines start.
    /// </summary>
    public static void PreferInline()
    {
        if (Environment.GetEnvironmentVariable(Variable) == null) Environment.SetEnvironmentVariable(Variable, "1");
    }
}
