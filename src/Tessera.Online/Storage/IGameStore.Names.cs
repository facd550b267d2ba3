namespace Tessera.Online.Storage;

/// <summary>
/// The look-alike keys of names. Each account may hold one, and no two accounts hold the same: a name whose
/// key is taken is taken, however its letters differ. Accounts made before the keys existed get theirs by
/// <see cref="SetNameSkeletonsAsync"/>, oldest first; one whose key an older account already holds keeps its
/// name and log-in, and only blocks nothing new.
/// </summary>
public partial interface IGameStore
{
    /// <summary>Adds the account, its empty player profile and its name's look-alike key; false (and nothing written) when the name key, the look-alike key or the id is taken.</summary>
    ValueTask<bool> CreateAccountAsync(StoredAccount account, string nameSkeleton, CancellationToken ct = default);

    ValueTask<bool> IsNameSkeletonTakenAsync(string nameSkeleton, CancellationToken ct = default);

    /// <summary>Up to count accounts that have no look-alike key yet, the oldest first.</summary>
    ValueTask<IReadOnlyList<AccountName>> AccountsWithoutSkeletonAsync(int count, CancellationToken ct = default);

    /// <summary>Gives each account its look-alike key, in the order given, each held unless an account already holds it.</summary>
    ValueTask SetNameSkeletonsAsync(IReadOnlyList<(string UserId, string Skeleton)> accounts, CancellationToken ct = default);
}
