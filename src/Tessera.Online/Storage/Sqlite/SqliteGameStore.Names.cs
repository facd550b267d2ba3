/*
 * Ties each look-alike key to one holding account. CreateAccountAsync claims the key in the same
 * write as the new account, and refuses the sign-up if it is held. Accounts stored without a key
 * are listed by AccountsWithoutSkeletonAsync and given theirs by SetNameSkeletonsAsync.
 */
namespace Tessera.Online.Storage.Sqlite;

// The look-alike keys of names: a table of keys, each held by one account, beside the key kept on the account.
public sealed partial class SqliteGameStore
{
    public ValueTask<bool> CreateAccountAsync(StoredAccount a, string nameSkeleton, CancellationToken ct = default) => Write((s, _) =>
    {
        // One writer at a time: the look and the insert below cannot be split by another sign-up.
        if (s.Scalar("SELECT COUNT(*) FROM name_skeletons WHERE skeleton = $k", ("$k", nameSkeleton)) > 0) return false;
        int added = s.Execute(
            """
            INSERT INTO accounts (user_id, name, name_key, password_hash, created_at, name_skeleton) VALUES ($id, $name, $key, $hash, $at, $k)
            ON CONFLICT DO NOTHING
            """,
            ("$id", a.UserId), ("$name", a.Name), ("$key", a.NameKey), ("$hash", a.PasswordHash), ("$at", a.CreatedAt.ToUnixTimeMilliseconds()), ("$k", nameSkeleton));
        if (added == 0) return false;
        s.Execute("INSERT INTO name_skeletons (skeleton, user_id) VALUES ($k, $id)", ("$k", nameSkeleton), ("$id", a.UserId));
        // The row may exist already, as saving counters or recording a login can create one
        // without a name; then only the name is set.
        s.Execute("INSERT INTO players (user_id, name) VALUES ($id, $name) ON CONFLICT (user_id) DO UPDATE SET name = excluded.name",
            ("$id", a.UserId), ("$name", a.Name));
        return true;
    });

    /// <summary>
    /// A free answer can be outdated by the next sign-up, so CreateAccountAsync checks again inside
    /// its own write.
    /// </summary>
    public ValueTask<bool> IsNameSkeletonTakenAsync(string nameSkeleton, CancellationToken ct = default) =>
        Read(s => s.Scalar("SELECT COUNT(*) FROM name_skeletons WHERE skeleton = $k", ("$k", nameSkeleton)) > 0);

    public ValueTask<IReadOnlyList<AccountName>> AccountsWithoutSkeletonAsync(int count, CancellationToken ct = default) => Read<IReadOnlyList<AccountName>>(s =>
    {
        using var r = s.Query("SELECT user_id, name FROM accounts WHERE name_skeleton IS NULL ORDER BY created_at, user_id LIMIT $n", ("$n", Math.Max(0, count)));
        var list = new List<AccountName>();
        while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
        return list;
    });

    public ValueTask SetNameSkeletonsAsync(IReadOnlyList<(string UserId, string Skeleton)> accounts, CancellationToken ct = default) => WriteVoid((s, _) =>
    {
        foreach (var (userId, skeleton) in accounts)
        {
            if (s.Execute("UPDATE accounts SET name_skeleton = $k WHERE user_id = $id AND name_skeleton IS NULL", ("$k", skeleton), ("$id", userId)) == 0) continue;
            // If two listed accounts share a key, both get it on their account row, but the table
            // keeps the first as holder. Neither has a null key any more, so
            // AccountsWithoutSkeletonAsync returns neither again.
            s.Execute("INSERT INTO name_skeletons (skeleton, user_id) VALUES ($k, $id) ON CONFLICT DO NOTHING", ("$k", skeleton), ("$id", userId));
        }
    });
}
