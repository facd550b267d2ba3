namespace Tessera.Online.Storage;

/// <summary>
/// An account as stored. NameKey is the name as compared for uniqueness and log-in (the service folds case);
/// PasswordHash is the self-describing hash text of <see cref="Accounts.PasswordHasher"/>, never a password.
/// </summary>
public sealed record StoredAccount(string UserId, string Name, string NameKey, string PasswordHash, DateTimeOffset CreatedAt);
