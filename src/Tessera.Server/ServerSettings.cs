namespace Tessera.Server;

/// <summary>The host's own settings (section "Tessera"), beside the protocol's <see cref="Tessera.Online.OnlineSettings"/>.</summary>
public sealed record ServerSettings
{
    public const string Section = "Tessera";

    /// <summary>A SQLite file or a PostgreSQL connection (see GameStores.Open); empty for tessera.db in the user's data folder.</summary>
    public string Database { get; init; } = "";

    /// <summary>Larger request bodies are refused with 413.</summary>
    public long MaxBodyBytes { get; init; } = 8192;

    /// <summary>Requests each client address (an IPv6 /64 counts as one) may make per second on average, and in one burst; 0 turns the limit off.</summary>
    public int RatePermitsPerSecond { get; init; } = 30;
    public int RateBurst { get; init; } = 120;

    /// <summary>The same for each logged-in account, whatever address it comes from; 0 turns it off.</summary>
    public int AccountPermitsPerSecond { get; init; } = 30;
    public int AccountBurst { get; init; } = 120;

    /// <summary>Sign-ups each client address may try in an hour; 0 turns the cap off.</summary>
    public int SignUpsPerHour { get; init; } = 20;

    /// <summary>Password hashes computed at once; 0 for half the processor cores.</summary>
    public int HashWorkers { get; init; }

    /// <summary>Log-ins and sign-ups waiting for a hashing slot; past this they get 503 with Retry-After.</summary>
    public int HashQueueLimit { get; init; } = 16;

    /// <summary>Failed log-ins in a row an account takes before each further try must wait, longer each time.</summary>
    public int FreeLoginFailures { get; init; } = 3;

    /// <summary>The longest wait after failed log-ins, in seconds.</summary>
    public int MaxLoginDelaySeconds { get; init; } = 300;

    /// <summary>Open connections the server keeps at once, and per client address (an IPv6 /64 counts as one); 0 = no limit.</summary>
    public int MaxConnections { get; init; } = 10_000;
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>An idle kept-alive connection is closed after this many seconds.</summary>
    public int KeepAliveSeconds { get; init; } = 30;

    /// <summary>
    /// Proxies whose X-Forwarded-For is believed, separated by commas (addresses, or networks as ADDRESS/BITS);
    /// empty: none, and the connection's own address is the client's.
    /// </summary>
    public string TrustedProxies { get; init; } = "";

    /// <summary>Health reports "degraded" once SQLite's write-ahead log is larger than this.</summary>
    public long WalWarnBytes { get; init; } = 64L << 20;

    public int HashWorkersOrDefault() => HashWorkers > 0 ? HashWorkers : Math.Max(1, Environment.ProcessorCount / 2);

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
          Tessera:RatePermitsPerSecond, Tessera:RateBurst   per-client rate limit, 429 beyond (30, 120; 0 = off);
                                         an IPv6 /64 counts as one client
          Tessera:AccountPermitsPerSecond, Tessera:AccountBurst   the same per logged-in account (30, 120; 0 = off)
          Tessera:SignUpsPerHour         sign-ups per client address an hour, 429 beyond (20; 0 = off)
          Tessera:HashWorkers            password hashes at once (0 = half the cores)
          Tessera:HashQueueLimit         log-ins waiting for a hash, 503 with Retry-After beyond (16)
          Tessera:FreeLoginFailures, Tessera:MaxLoginDelaySeconds   failed log-ins before an account's tries
                                         must wait, doubling each time up to the longest wait (3, 300)
          Tessera:MaxConnections, Tessera:MaxConnectionsPerAddress   open connections (10000, 256; 0 = no limit)
          Tessera:KeepAliveSeconds       idle connections are closed after this (30)
          Tessera:TrustedProxies         proxies whose X-Forwarded-For is believed, comma-separated addresses
                                         or ADDRESS/BITS networks (none)
          Tessera:WalWarnBytes           /health says degraded past this write-ahead log size (67108864)
          Tessera:VerifiedScores         boards only from games the server replayed (true; false trusts the writes)
          Tessera:GameTimeSlackSeconds   how far a Time Attack game's time may pass the wall clock (5)
          Tessera:OpenGameLifetime       a started game not submitted within this is forgotten (1.00:00:00)
          Tessera:MaxOpenGames           unfinished games per player; more forget the oldest (8)
          Tessera:MaxRecordChars         longer game records are refused unread (262144)
          Tessera:RewardedVideosPerDay   rewarded videos (5 diamonds each) credited per player a day (20)
          Tessera:DailySecret            the secret the daily challenge's seeds come from; set it in the
                                         environment (empty: a random one made once and kept in the database)
          Tessera:DailyLateSubmission    a daily game is taken for its day until this long after midnight (01:00:00)

        Operators' commands, on the database of these settings (a SQLite file only while no server has it open):
          verify FILE                    replays a game record: "verified MODE SCORE" (exit 0) or "refused: REASON" (1)
          players list                   id, name, best scores, diamonds, banned
          players show NAME              the same, the diamond ledger, verified bests and latest games
          players reset-scores NAME [MODE]   best scores to 0; the games behind them no longer count
          players ban NAME | unban NAME  a banned player is on no board and their writes get 403
          games show ID                  a game and its record
          games list NAME                a player's finished games, newest first: mode, day of a daily game,
                                         score, lines, game time
        """;
}
