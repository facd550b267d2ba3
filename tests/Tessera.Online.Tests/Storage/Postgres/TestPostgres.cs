namespace Tessera.Online.Tests.Storage.Postgres;

/// <summary>
/// The PostgreSQL server the tests may use: the connection string in TESSERA_TEST_POSTGRES (`.ci/postgres
/// start DIR` prints one). Without it the PostgreSQL tests are reported as skipped, saying why.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "TESSERA_TEST_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } cs ? cs : null;

    public static string SkipReason =>
        $"no PostgreSQL configured: set {Variable} to a connection string (bash .ci/postgres start DIR prints one)";
}
