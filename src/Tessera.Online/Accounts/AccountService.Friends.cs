using System.Text.Json.Nodes;

namespace Tessera.Online.Accounts;

// Friend requests: a player asked by name sees the request and accepts or declines it; either friend may end
// the friendship. A request is sent through InviteAsync with a name.
public sealed partial class AccountService
{
    /// <summary>How many waiting requests a player is shown (and may have waiting at once).</summary>
    public static int FriendRequestsShown => Storage.FriendRequestLimits.Default.MaxReceived;

    /// <summary>{"data":[{"id":…,"name":…},…]}: the players asking to be this player's friends, oldest first.</summary>
    public async Task<ServiceReply> FriendRequestsAsync(string? token, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) is not { } userId) return Unauthorized;
        var data = new JsonArray();
        foreach (var f in await _store.FriendRequestsAsync(userId, FriendRequestsShown, ct)) data.Add(new JsonObject { ["id"] = f.UserId, ["name"] = f.Name });
        return ServiceReply.Json(new JsonObject { ["data"] = data }.ToJsonString());
    }

    /// <summary>Accepts (both become friends) or declines the request of that player; 404 when they have not asked.</summary>
    public async Task<ServiceReply> AnswerFriendRequestAsync(string? token, string? fromUserId, bool accept, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) is not { } userId) return ServiceReply.Text("not logged in", 401);
        if (!IsUserId(fromUserId) || !await _store.AnswerFriendRequestAsync(userId, fromUserId!, accept, ct))
            return ServiceReply.Text("no such friend request", 404);
        return ServiceReply.Text("");
    }

    /// <summary>Ends a friendship, for both players; 404 when they are not friends.</summary>
    public async Task<ServiceReply> RemoveFriendAsync(string? token, string? friendUserId, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) is not { } userId) return ServiceReply.Text("not logged in", 401);
        if (!IsUserId(friendUserId) || !await _store.RemoveFriendAsync(userId, friendUserId!, ct)) return ServiceReply.Text("not a friend", 404);
        return ServiceReply.Text("");
    }

    private static bool IsUserId(string? text) => !string.IsNullOrEmpty(text) && text.Length <= 64 && text.All(char.IsAsciiLetterOrDigit);
}
