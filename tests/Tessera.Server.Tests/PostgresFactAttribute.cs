namespace Tessera.Server.Tests;

/// <summary>A test that needs a PostgreSQL server: skipped, saying why, when TESSERA_TEST_POSTGRES is not set.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.Postgres == null)
            Skip = $"no PostgreSQL configured: set {TestDatabase.PostgresVariable} to a connection string (bash .ci/postgres start DIR prints one)";
    }
}
