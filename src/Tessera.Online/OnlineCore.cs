using Tessera.Online.Accounts;
using Tessera.Online.Accounts.Names;
using Tessera.Online.Protocol;
using Tessera.Online.Storage;

namespace Tessera.Online;

/// <summary>The game protocol and the account service over one store: what a server host or the desktop game runs. Owns the store.</summary>
public sealed class OnlineCore : IAsyncDisposable
{
    private readonly TimeProvider _clock;
    private readonly ITimer? _purge;
    private int _purging;

    public OnlineCore(IGameStore store, OnlineSettings settings, TimeProvider? clock = null)
    {
        _clock = clock ??= TimeProvider.System;
        Store = store;
        Settings = settings;
        Accounts = new AccountService(store, settings, clock);
        // Read now, so that the first sign-up does not pay for it (a game's own server, which may never see one,
        // saves the megabytes that reading them takes).
        if (settings.PreloadNameTables) UnicodeSecurity.Load();
        // Before the first request: accounts older than the look-alike keys get theirs.
        NameMigration.RunAsync(store).GetAwaiter().GetResult();
        Protocol = new GameProtocol(store, Accounts.Tokens, settings, clock);
        // Expired rows are otherwise only removed when presented, and a table of tokens nobody presents only grows.
        if (settings.PurgeEvery > TimeSpan.Zero)
            _purge = clock.CreateTimer(_ => _ = PurgeQuietlyAsync(), null, TimeSpan.FromMinutes(1), settings.PurgeEvery);
    }

    public IGameStore Store { get; }
    public OnlineSettings Settings { get; }
    public AccountService Accounts { get; }
    public GameProtocol Protocol { get; }

    /// <summary>Removes the tokens idle past their limit and the invite codes past their lifetime; answers how many rows went.</summary>
    public ValueTask<long> PurgeExpiredAsync(CancellationToken ct = default)
    {
        var now = _clock.GetUtcNow();
        return Store.PurgeExpiredAsync(now - Settings.TokenIdleLimit, now - Settings.InviteLifetime, ct);
    }

    private async Task PurgeQuietlyAsync()
    {
        if (Interlocked.Exchange(ref _purging, 1) == 1) return;
        try
        {
            await PurgeExpiredAsync();
        }
        catch (Exception e) when (e is IOException or System.Data.Common.DbException or ObjectDisposedException or OperationCanceledException)
        {
            // A store that cannot be written says so through its health; the next round tries again.
        }
        finally
        {
            Volatile.Write(ref _purging, 0);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_purge != null) await _purge.DisposeAsync();
        await Store.DisposeAsync();
    }
}
