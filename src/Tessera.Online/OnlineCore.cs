using Tessera.Online.Accounts;
using Tessera.Online.Accounts.Names;
using Tessera.Online.Protocol;
using Tessera.Online.Storage;

namespace Tessera.Online;

/// <summary>The game protocol and the account service over one store: what a server host or the desktop game runs. Owns the store.</summary>
public sealed class OnlineCore : IAsyncDisposable
{
    public OnlineCore(IGameStore store, OnlineSettings settings, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        Store = store;
        Settings = settings;
        Accounts = new AccountService(store, settings, clock);
        // Before the first request: accounts older than the look-alike keys get theirs.
        NameMigration.RunAsync(store).GetAwaiter().GetResult();
        Protocol = new GameProtocol(store, Accounts.Tokens, settings, clock);
    }

    public IGameStore Store { get; }
    public OnlineSettings Settings { get; }
    public AccountService Accounts { get; }
    public GameProtocol Protocol { get; }

    public ValueTask DisposeAsync() => Store.DisposeAsync();
}
