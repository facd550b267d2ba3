using Npgsql;

namespace Tessera.Online.Storage.Postgres;

/// <summary>
/// The "database" setting when it names a PostgreSQL server: a key=value connection string
/// ("Host=db;Database=tessera;Username=tessera") or a URI ("postgres://tessera@db:5432/tessera?sslmode=require").
/// </summary>
internal static class PostgresConnection
{
    public static bool Names(string database)
    {
        var text = database.TrimStart();
        return text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
            || text.Split(';').Any(part => part.TrimStart().StartsWith("Host=", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The setting as an Npgsql connection string, with this server's defaults where it says nothing.</summary>
    public static string Normalize(string database)
    {
        var builder = Parse(database);
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "tessera-server";
        // The same few statements run all day: prepared once per connection, they skip parsing and planning.
        if (!database.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase)) builder.MaxAutoPrepare = 32;
        return builder.ConnectionString;
    }

    /// <summary>Where the setting points, for messages and logs: everything but the password.</summary>
    public static string Describe(string database)
    {
        try
        {
            var builder = Parse(database);
            builder.Password = null;
            builder.Remove("Password");
            return builder.ConnectionString;
        }
        catch (ArgumentException)
        {
            return "(an unreadable PostgreSQL setting)";
        }
    }

    private static NpgsqlConnectionStringBuilder Parse(string database)
    {
        var text = database.Trim();
        if (!Names(text)) throw new ArgumentException("not a PostgreSQL connection setting", nameof(database));
        if (!text.Contains("://", StringComparison.Ordinal)) return new NpgsqlConnectionStringBuilder(text);

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) throw new ArgumentException("the PostgreSQL URI cannot be read", nameof(database));
        var builder = new NpgsqlConnectionStringBuilder();
        if (uri.Host.Length > 0) builder.Host = uri.Host;
        if (!uri.IsDefaultPort && uri.Port > 0) builder.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var user = uri.UserInfo.Split(':', 2);
            builder.Username = Uri.UnescapeDataString(user[0]);
            if (user.Length > 1) builder.Password = Uri.UnescapeDataString(user[1]);
        }
        var path = Uri.UnescapeDataString(uri.AbsolutePath.Trim('/'));
        if (path.Length > 0) builder.Database = path;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            var value = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : "";
            // libpq's names where they differ from Npgsql's; the rest are Npgsql's own keywords.
            builder[key.ToLowerInvariant() switch { "sslmode" => "SSL Mode", "user" => "Username", "dbname" => "Database", _ => key }] = value;
        }
        return builder;
    }
}
