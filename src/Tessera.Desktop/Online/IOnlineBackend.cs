using Tessera.Online;

namespace Tessera.Desktop.Online;

/// <summary>
/// Where the game's online requests go: a server over HTTP, or the same core running in this process. Calls
/// run off the frame loop and may throw on a transport failure; the clients above turn that into "no reply".
/// </summary>
public interface IOnlineBackend : IAsyncDisposable
{
    /// <summary>A short name of the server, so a saved session is only reused with the server that issued it.</summary>
    string Identity { get; }

    Task<ServiceReply> ProtocolAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields);
    Task<ServiceReply> SignUpAsync(string name, string password, string? invite);
    Task<ServiceReply> LogInAsync(string name, string password);
    Task<ServiceReply> LogOutAsync(string token);
    Task<ServiceReply> MeAsync(string token);
    Task<ServiceReply> FriendsAsync(string token);
    Task<ServiceReply> InviteAsync(string token, string? name);
    Task<ServiceReply> FriendRequestsAsync(string token);
    Task<ServiceReply> AnswerFriendRequestAsync(string token, string userId, bool accept);
    Task<ServiceReply> RemoveFriendAsync(string token, string userId);
    Task<ServiceReply> ShareAsync(string token);
    Task<ServiceReply> PictureAsync(string userId, int width, int height);
    Task<bool> HealthAsync();
}
