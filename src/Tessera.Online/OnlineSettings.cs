namespace Tessera.Online;

/// <summary>
/// The settings of the protocol and the account service. The two shared request tokens must be the same as
/// the game client's; their defaults are those of the shipped client configuration, meant to be replaced in a
/// deployment (environment Tessera__HashString and Tessera__LeaderboardToken).
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>The "hash" field of the login notices and the two writes.</summary>
    public string HashString { get; init; } = "tessera-hash-0001";

    /// <summary>The "hash" field of the three leaderboard requests.</summary>
    public string LeaderboardToken { get; init; } = "tessera-board";

    /// <summary>Rows of a board before the asking player's own row.</summary>
    public int LeaderboardSize { get; init; } = 50;

    /// <summary>A session token unused for this long is refused and forgotten.</summary>
    public TimeSpan TokenIdleLimit { get; init; } = TimeSpan.FromDays(30);

    /// <summary>An invite code can be given at sign-up for this long after it was made.</summary>
    public TimeSpan InviteLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How often expired tokens and invite codes are purged from the store (0 turns the purge off).</summary>
    public TimeSpan PurgeEvery { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>PBKDF2 rounds for new password hashes (each stored hash names its own count).</summary>
    public int PasswordIterations { get; init; } = 600_000;

    public int MaxNameLength { get; init; } = 24;

    /// <summary>The game's page, answered to a share.</summary>
    public string ShareLink { get; init; } = "https://tessera.example/play";

    /// <summary>The update-signal reply: whether an update is required, offered, and the current version text.</summary>
    public bool UpdateRequired { get; init; }
    public bool UpdateOffered { get; init; }
    public string CurrentVersion { get; init; } = "1.0";

    /// <summary>Boards only from games the server replayed (off: a private server that trusts its players' writes).</summary>
    public bool VerifiedScores { get; init; } = true;

    /// <summary>How much longer than the wall clock a Time Attack game may have run: the network's delays, both ways.</summary>
    public double GameTimeSlackSeconds { get; init; } = 5;

    /// <summary>A started game not submitted within this time is forgotten.</summary>
    public TimeSpan OpenGameLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Unfinished games a player may have at once; starting another forgets the oldest.</summary>
    public int MaxOpenGames { get; init; } = 8;

    /// <summary>Longer game records are refused unread.</summary>
    public int MaxRecordChars { get; init; } = 262_144;

    /// <summary>Rewarded videos a player is credited for per day (UTC), each paying <see cref="Games.DiamondRules.VideoReward"/>.</summary>
    public int RewardedVideosPerDay { get; init; } = 20;

    /// <summary>
    /// The secret the daily challenge's seeds are made from (any text; set it in the environment, not in a file
    /// others read). Empty: a random secret made once and kept in the database.
    /// </summary>
    public string DailySecret { get; init; } = "";

    /// <summary>How long after a day's end a daily game started that day is still taken for its day's board.</summary>
    public TimeSpan DailyLateSubmission { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The Unicode tables that names are checked with read at start (off: at the first name checked).</summary>
    public bool PreloadNameTables { get; init; } = true;
}
