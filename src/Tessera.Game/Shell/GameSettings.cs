using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// Deployment settings of the game. The game-server URL stays empty until online play is configured: the
/// update check then gets an empty reply and shows nothing.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The game server's one endpoint; every request is posted here.</summary>
    public string ServerUrl { get; init; } = "";

    /// <summary>Shared request token of the log-in notices and the two writes; must match the server's.</summary>
    public string HashString { get; init; } = "tessera-hash-0001";

    /// <summary>Shared request token of the three leaderboard requests; must match the server's.</summary>
    public string LeaderboardToken { get; init; } = "tessera-board";

    /// <summary>The game's page: opened to rate the game, and the link that is shared and sent with invitations.</summary>
    public string StorePageUrl { get; init; } = "https://tessera.example/play";

    /// <summary>The page the update popups open; not the store page used for rating and sharing.</summary>
    public string UpdatePageUrl { get; init; } = "https://tessera.example/download";

    private sealed class Holder { public GameSettings Value = new(); }

    /// <summary>The settings of this run (the defaults unless a host replaced them).</summary>
    public static GameSettings Of(Runtime rt) => rt.ClassState<Holder>().Value;

    /// <summary>Replaces the settings of this run; a host calls it before the first scene starts.</summary>
    public static void Use(Runtime rt, GameSettings settings) => rt.ClassState<Holder>().Value = settings;
}
