namespace Tessera.Server;

/// <summary>The host's own settings (section "Tessera"), beside the protocol's <see cref="Tessera.Online.OnlineSettings"/>.</summary>
public sealed record ServerSettings
{
    /// <summary>A SQLite file or a PostgreSQL connection (see GameStores.Open); empty for tessera.db in the user's data folder.</summary>
    public string Database { get; init; } = "";

    /// <summary>Larger request bodies are refused with 413.</summary>
    public long MaxBodyBytes { get; init; } = 8192;

    /// <summary>Requests each client address may make per second on average, and in one burst; 0 turns the limit off.</summary>
    public int RatePermitsPerSecond { get; init; } = 30;
    public int RateBurst { get; init; } = 120;

    public string DatabaseOrDefault() => Database.Length > 0
        ? Database
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "tessera-server", "tessera.db");

    public const string Usage =
        """
        usage: Tessera.Server [--urls URLS] [--database FILE] [--Tessera:SETTING=VALUE ...]

          --urls URLS        where to listen, for example http://0.0.0.0:8080 (default http://127.0.0.1:8080)
          --database FILE    the SQLite database file (default tessera.db in the user's data folder), or a
                             PostgreSQL connection shared by several servers ("Host=…;Database=…" or postgres://…)
          --help             show this text

        Settings, from appsettings.json, then environment variables (Tessera__NAME), then the command line
        (--Tessera:NAME=VALUE):
          Tessera:Database               as --database
          Tessera:HashString             shared "hash" of the login notices and the two writes
          Tessera:LeaderboardToken       shared "hash" of the three leaderboard requests
          Tessera:LeaderboardSize        rows of a board before the asking player's own (50)
          Tessera:PasswordIterations     PBKDF2 rounds of new password hashes (600000)
          Tessera:ShareLink              the link a share answers
          Tessera:UpdateRequired, Tessera:UpdateOffered, Tessera:CurrentVersion   the update signal
          Tessera:MaxBodyBytes           larger request bodies get 413 (8192)
          Tessera:RatePermitsPerSecond, Tessera:RateBurst   per-client rate limit, 429 beyond (30, 120; 0 = off)
        """;
}
