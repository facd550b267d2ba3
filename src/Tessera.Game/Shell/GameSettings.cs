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

    /// <summary>The page the update popups open; not the store page used for rating and sharing.</summary>
    public string UpdatePageUrl { get; init; } = "https://tessera.example/download";

    /// <summary>The game's page: the rate button opens it, and a share without an account copies it.</summary>
    public string StorePageUrl { get; init; } = "https://tessera.example/play";

    private sealed class Holder { public GameSettings Value = new(); }

    /// <summary>The settings of this run (the defaults unless a host replaced them).</summary>
    public static GameSettings Of(Runtime rt) => rt.ClassState<Holder>().Value;

    /// <summary>Replaces the settings of this run; a host calls it before the first scene starts.</summary>
    public static void Use(Runtime rt, GameSettings settings) => rt.ClassState<Holder>().Value = settings;
}
