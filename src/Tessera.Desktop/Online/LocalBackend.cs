using Tessera.Online;

namespace Tessera.Desktop.Online;

/// <summary>
/// The game server's core in this process, on a SQLite file in the data folder; each call runs on the thread
/// pool. The core may be opened behind the first frames (<see cref="Opening"/>): a call made before it is open
/// waits for it, and a core that could not be opened fails every call, as a server that does not answer.
/// </summary>
public sealed class LocalBackend : IOnlineBackend
{
    private readonly Lazy<Task<OnlineCore>> _core;

    public LocalBackend(OnlineCore core) => _core = new Lazy<Task<OnlineCore>>(Task.FromResult(core));

    /// <param name="open">Opens the core, off the frame loop, once: when <see cref="Open"/> or the first call asks.</param>
    public LocalBackend(Func<OnlineCore> open) =>
        _core = new Lazy<Task<OnlineCore>>(() => Task.Factory.StartNew(open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

    public string Identity => "local";

    /// <summary>Starts opening the core, if nothing has yet; the task ends when it is open (or failed to open).</summary>
    public Task Open() => _core.Value;

    /// <summary>True once the core is known not to open: the game is offline.</summary>
    public bool Failed => _core.IsValueCreated && _core.Value.IsFaulted;

    private Task<ServiceReply> Call(Func<OnlineCore, Task<ServiceReply>> call) => Task.Run(async () => await call(await _core.Value));

    private Task<ServiceReply> Call(Func<OnlineCore, ServiceReply> call) => Task.Run(async () => call(await _core.Value));

    public Task<ServiceReply> ProtocolAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Call(core => core.Protocol.HandleAsync(new FormFields(fields)));

    public Task<ServiceReply> SignUpAsync(string name, string password, string? invite) => Call(core => core.Accounts.SignUpAsync(name, password, invite));
    public Task<ServiceReply> LogInAsync(string name, string password) => Call(core => core.Accounts.LogInAsync(name, password));
    public Task<ServiceReply> LogOutAsync(string token) => Call(core => core.Accounts.LogOutAsync(token));
    public Task<ServiceReply> MeAsync(string token) => Call(core => core.Accounts.MeAsync(token, "id,first_name"));
    public Task<ServiceReply> FriendsAsync(string token) => Call(core => core.Accounts.FriendsAsync(token));
    public Task<ServiceReply> InviteAsync(string token, string? name) => Call(core => core.Accounts.InviteAsync(token, name));
    public Task<ServiceReply> FriendRequestsAsync(string token) => Call(core => core.Accounts.FriendRequestsAsync(token));
    public Task<ServiceReply> AnswerFriendRequestAsync(string token, string userId, bool accept) => Call(core => core.Accounts.AnswerFriendRequestAsync(token, userId, accept));
    public Task<ServiceReply> RemoveFriendAsync(string token, string userId) => Call(core => core.Accounts.RemoveFriendAsync(token, userId));
    public Task<ServiceReply> ShareAsync(string token) => Call(core => core.Accounts.ShareAsync(token));
    public Task<ServiceReply> PictureAsync(string userId, int width, int height) => Call(core => core.Accounts.Picture(userId, width, height));
    public Task<bool> HealthAsync() => Task.FromResult(!Failed);

    public async ValueTask DisposeAsync()
    {
        if (!_core.IsValueCreated) return;
        OnlineCore core;
        try
        {
            core = await _core.Value;
        }
        catch (Exception)
        {
            return; // never opened: nothing to close (the failure was logged when it happened)
        }
        await core.DisposeAsync();
    }
}
