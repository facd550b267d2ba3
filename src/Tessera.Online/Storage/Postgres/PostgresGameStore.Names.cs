using Npgsql;

namespace Tessera.Online.Storage.Postgres;

// The look-alike keys of names: a table of keys, each held by one account, beside the key kept on the account.
public sealed partial class PostgresGameStore
{
    public ValueTask<bool> CreateAccountAsync(StoredAccount a, string nameSkeleton, CancellationToken ct = default) => new(_retry.RunAsync(async attempt =>
    {
        bool created;
        try
        {
            // One statement: account, key and player row together or not at all. A key held by another account
            // (committed, or in a sign-up running now) fails the key's insert, and with it the whole statement.
            created = await Run(
                """
                WITH added AS (
                    INSERT INTO accounts (user_id, name, name_key, password_hash, created_at, name_skeleton) VALUES ($1, $2, $3, $4, $5, $6)
                    ON CONFLICT DO NOTHING RETURNING user_id, name),
                held AS (INSERT INTO name_skeletons (skeleton, user_id) SELECT $6, user_id FROM added)
                INSERT INTO players (user_id, name) SELECT user_id, name FROM added
                ON CONFLICT (user_id) DO UPDATE SET name = excluded.name
                RETURNING 1
                """, [a.UserId, a.Name, a.NameKey, a.PasswordHash, a.CreatedAt.ToUniversalTime(), nameSkeleton], c => c.ExecuteScalarAsync(ct)) is not null;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            created = false;
        }
        if (created || attempt == 0) return created;
        // A try after a lost reply: the first may have committed, and then the stored account is this one.
        return await FindAccountAsync(a.UserId, ct) is { } stored && stored.NameKey == a.NameKey && stored.PasswordHash == a.PasswordHash;
    }, ct));

    public ValueTask<bool> IsNameSkeletonTakenAsync(string nameSkeleton, CancellationToken ct = default) =>
        Query("SELECT 1 FROM name_skeletons WHERE skeleton = $1", ct, r => r.Read(), nameSkeleton);

    public ValueTask<IReadOnlyList<AccountName>> AccountsWithoutSkeletonAsync(int count, CancellationToken ct = default) => Query<IReadOnlyList<AccountName>>(
        "SELECT user_id, name FROM accounts WHERE name_skeleton IS NULL ORDER BY created_at, user_id LIMIT $1", ct, r =>
        {
            var list = new List<AccountName>();
            while (r.Read()) list.Add(new AccountName(r.GetString(0), r.GetString(1)));
            return list;
        }, Math.Max(0, count));

    // One statement for the whole batch; the earliest in the batch holds a key that several of it share.
    public ValueTask SetNameSkeletonsAsync(IReadOnlyList<(string UserId, string Skeleton)> accounts, CancellationToken ct = default) => Execute(
        """
        WITH given AS (SELECT * FROM unnest($1::text[], $2::text[]) WITH ORDINALITY AS g(user_id, skeleton, n)),
        marked AS (
            UPDATE accounts a SET name_skeleton = g.skeleton FROM given g
            WHERE a.user_id = g.user_id AND a.name_skeleton IS NULL
            RETURNING a.user_id, g.skeleton, g.n)
        INSERT INTO name_skeletons (skeleton, user_id)
        SELECT DISTINCT ON (skeleton) skeleton, user_id FROM marked ORDER BY skeleton, n
        ON CONFLICT DO NOTHING
        """, ct, accounts.Select(x => x.UserId).ToArray(), accounts.Select(x => x.Skeleton).ToArray());
}
