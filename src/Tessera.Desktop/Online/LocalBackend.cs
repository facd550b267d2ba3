using Tessera.Online;

namespace Tessera.Desktop.Online;

/// <summary>The game server's core in this process, on a SQLite file in the data folder; each call runs on the thread pool.</summary>
public sealed class LocalBackend(OnlineCore core) : IOnlineBackend
{
    public string Identity => "local";

    public OnlineCore Core => core;

    public Task<ServiceReply> ProtocolAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields) =>
        Task.Run(() => core.Protocol.HandleAsync(new FormFields(fields)));

    public Task<ServiceReply> SignUpAsync(string name, string password, string? invite) => Task.Run(() => core.Accounts.SignUpAsync(name, password, invite));
    public Task<ServiceReply> LogInAsync(string name, string password) => Task.Run(() => core.Accounts.LogInAsync(name, password));
    public Task<ServiceReply> LogOutAsync(string token) => Task.Run(() => core.Accounts.LogOutAsync(token));
    public Task<ServiceReply> MeAsync(string token) => Task.Run(() => core.Accounts.MeAsync(token, "id,first_name"));
    public Task<ServiceReply> FriendsAsync(string token) => Task.Run(() => core.Accounts.FriendsAsync(token));
    public Task<ServiceReply> InviteAsync(string token, string? name) => Task.Run(() => core.Accounts.InviteAsync(token, name));
    public Task<ServiceReply> FriendRequestsAsync(string token) => Task.Run(() => core.Accounts.FriendRequestsAsync(token));
    public Task<ServiceReply> AnswerFriendRequestAsync(string token, string userId, bool accept) => Task.Run(() => core.Accounts.AnswerFriendRequestAsync(token, userId, accept));
    public Task<ServiceReply> RemoveFriendAsync(string token, string userId) => Task.Run(() => core.Accounts.RemoveFriendAsync(token, userId));
    public Task<ServiceReply> ShareAsync(string token) => Task.Run(() => core.Accounts.ShareAsync(token));
    public Task<ServiceReply> PictureAsync(string userId, int width, int height) => Task.Run(() => core.Accounts.Picture(userId, width, height));
    public Task<bool> HealthAsync() => Task.FromResult(true);

    public ValueTask DisposeAsync() => core.DisposeAsync();
}
