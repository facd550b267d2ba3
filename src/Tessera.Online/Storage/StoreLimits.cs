namespace Tessera.Online.Storage;

/// <summary>Bounds every store keeps, so that no table grows with what one player does.</summary>
public static class StoreLimits
{
    /// <summary>Invite codes one account keeps; a new one beyond this replaces the account's oldest.</summary>
    public const int InvitesPerPlayer = 20;

    /// <summary>Rows a purge removes in one transaction.</summary>
    public const int PurgeBatch = 1000;
}
