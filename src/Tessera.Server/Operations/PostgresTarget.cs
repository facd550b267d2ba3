using Npgsql;
using Tessera.Online.Storage.Postgres;

namespace Tessera.Server.Operations;

/// <summary>The "database" setting, when it names PostgreSQL, as the connection string the health check opens.</summary>
public static class PostgresTarget
{
    public static bool Names(string database) => PostgresGameStore.IsConnectionString(database);

    /// <summary>A key=value setting as it is; a postgres:// URI taken apart into one.</summary>
    public static string ConnectionString(string database)
    {
        var text = database.Trim();
        if (!text.Contains("://", StringComparison.Ordinal)) return text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) throw new ArgumentException("the PostgreSQL URI cannot be read");
        var b = new NpgsqlConnectionStringBuilder { Host = Uri.UnescapeDataString(uri.Host) };
        if (uri.Port > 0) b.Port = uri.Port;
        if (uri.AbsolutePath.Trim('/') is { Length: > 0 } db) b.Database = Uri.UnescapeDataString(db);
        if (uri.UserInfo.Length > 0)
        {
            var user = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length == 2) b.Password = Uri.UnescapeDataString(user[1]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            var value = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
            try
            {
                b[key.Equals("sslmode", StringComparison.OrdinalIgnoreCase) ? "SSL Mode" : key] = value;
            }
            catch (ArgumentException)
            {
                // A parameter Npgsql does not know: the store itself says so at start-up.
            }
        }
        return b.ConnectionString;
    }
}
