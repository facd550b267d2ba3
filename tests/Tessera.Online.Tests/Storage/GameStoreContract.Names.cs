/*
 * Checks that a store lets one account hold a look-alike key, called a skeleton, beside the unique
 * name key. The second argument of CreateAccountAsync gives the skeleton; accounts made without it
 * are listed by AccountsWithoutSkeletonAsync until SetNameSkeletonsAsync supplies one. The last
 * test runs the same path through OnlineCore, with real password hashes, log-ins and sign-ups.
 */
using Tessera.Online.Accounts;
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Tests.Storage;

public abstract partial class GameStoreContract
{
    [Fact]
    public async Task A_look_alike_key_is_held_by_one_account_and_a_refused_account_writes_nothing()
    {
        Assert.True(await Store.CreateAccountAsync(Account("1", "alice"), "alice"));
        // The name starts with a Cyrillic letter, so its name key is new and only the skeleton
        // clashes.
        Assert.False(await Store.CreateAccountAsync(Account("2", "аlice"), "alice"));
        // Now the name key clashes and the skeleton is free. The refusal must not leave "other"
        // reserved, which is checked below.
        Assert.False(await Store.CreateAccountAsync(Account("3", "ALICE") with { NameKey = "alice" }, "other"));
        Assert.True(await Store.IsNameSkeletonTakenAsync("alice"));
        Assert.False(await Store.IsNameSkeletonTakenAsync("other"));
        Assert.Null(await Store.FindAccountAsync("2"));
        Assert.Null(await Store.GetProfileAsync("2"));
        Assert.Null(await Store.FindAccountAsync("3"));
        Assert.Empty(await Store.AccountsWithoutSkeletonAsync(10));
    }

    [Fact]
    public async Task Older_accounts_get_their_keys_oldest_first_and_a_later_look_alike_keeps_its_account()
    {
        // Made before the keys existed: "bob" and a look-alike of it, in that order, then "cy".
        Assert.True(await Store.CreateAccountAsync(Account("2", "b0b") with { CreatedAt = T0.AddMinutes(2) }));
        Assert.True(await Store.CreateAccountAsync(Account("1", "bob") with { CreatedAt = T0.AddMinutes(1) }));
        Assert.True(await Store.CreateAccountAsync(Account("3", "cy") with { CreatedAt = T0.AddMinutes(3) }));
        // Account "2" was written first but made a minute later, so the order follows CreatedAt.
        // The limit of 2 leaves "3" out.
        Assert.Equal(["1", "2"], (await Store.AccountsWithoutSkeletonAsync(2)).Select(a => a.UserId));

        // Both ask for "bob" and "1" gets it. "2" must still leave the list of accounts without a
        // key, or a loop that works through that list would not end.
        await Store.SetNameSkeletonsAsync([("1", "bob"), ("2", "bob")]);
        await Store.SetNameSkeletonsAsync([("3", "cy"), ("1", "changed")]);
        Assert.Empty(await Store.AccountsWithoutSkeletonAsync(10));
        // The unused name key "new" makes sure that the skeleton alone causes the refusal.
        Assert.False(await Store.CreateAccountAsync(Account("4", "B0B") with { NameKey = "new" }, "bob"));
        Assert.False(await Store.CreateAccountAsync(Account("5", "cу") with { NameKey = "new" }, "cy"));
        Assert.Equal("b0b", (await Store.FindAccountByNameAsync("b0b"))!.Name);
        // Once given, an account's key stays: "1" still holds "bob", and "changed" is free.
        Assert.False(await Store.IsNameSkeletonTakenAsync("changed"));
    }

    [Fact]
    public async Task Accounts_stored_before_the_name_rules_all_still_log_in_and_block_their_look_alikes()
    {
        var hasher = new PasswordHasher(1000);
        // As the service stored them: the name cleaned of markers only, the key in lower case.
        (string Id, string Name)[] stored = [("1", "alice"), ("2", "\u0430lice"), ("3", "ｂｏｂ"), ("4", "bob"), ("5", "eve\u200B")];
        for (int i = 0; i < stored.Length; i++)
        {
            var (id, name) = stored[i];
            Assert.True(await Store.CreateAccountAsync(new StoredAccount(id, name, name.ToLowerInvariant(), hasher.Hash("password" + id), T0.AddMinutes(i))));
        }
        // Building the core is what gives the stored accounts their skeletons: nothing else runs
        // before the list is found empty.
        var core = new OnlineCore(Store, new OnlineSettings { PasswordIterations = 1000 });
        Assert.Empty(await Store.AccountsWithoutSkeletonAsync(10));
        foreach (var (id, name) in stored)
            Assert.StartsWith(id + WireText.Separator, (await core.Accounts.LogInAsync(name, "password" + id)).BodyText);
        // "eve" is refused because of the stored name that ends in a zero-width space, although
        // the two name keys differ.
        foreach (var lookAlike in new[] { "ALICE", "аlicе", "Bob", "b0b", "eve" })
            Assert.Equal(409, (await core.Accounts.SignUpAsync(lookAlike, "password9", null)).Status);
        // A letter outside ASCII is no ground for refusal when nothing looks like the name.
        Assert.Equal(200, (await core.Accounts.SignUpAsync("Zoë", "password9", null)).Status);
    }
}
