namespace Tessera.Server.Tests;

public sealed partial class ServerProcess
{
    /// <summary>The server on a database file, with the tests' shared secret and verified scores off.</summary>
    public ServerProcess(string database)
        : this(database, "--Tessera:HashString=" + LiveServer.Hash, "--Tessera:VerifiedScores=false")
    {
    }
}
