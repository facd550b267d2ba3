namespace Tessera.Online.Tests.Storage.Postgres;

/// <summary>Marks a test class whose every test needs <see cref="TestPostgres"/>; see <see cref="PostgresAwareFramework"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class NeedsPostgresAttribute : Attribute;
