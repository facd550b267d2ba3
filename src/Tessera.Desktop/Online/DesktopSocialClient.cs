/*
 * Turns the game's account calls into backend requests and hands each result to a callback through
 * FrameDelivery, where a request that throws yields a fallback value instead. Calls made for a
 * logged-in player go through Text, which supplies the session's token, and those whose reply is a
 * JSON object pass through WithToken first. LogIn and SignUp fill the shared session by way of
 * Signed; LogOut and a 401 seen by Text clear it.
 */
using System.Text.Json;
using Tessera.Online;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Desktop.Online;

/// <summary>
/// The account service for the game, over a backend. A log-in or sign-up keeps the session; a request the
/// server refuses as not logged in (401) ends it, as the token has expired or been revoked.
/// </summary>
public sealed class DesktopSocialClient(IOnlineBackend backend, Session session, FrameDelivery delivery) : ISocialClient
{
    public bool IsLoggedIn => session.Current != null;

    public string UserId => session.Current?.UserId ?? "";

    public void LogIn(string name, string password, Action<SocialLogin> onResult) =>
        delivery.Deliver(async () => Signed(await backend.LogInAsync(name, password)), new SocialLogin(SocialLoginStatus.Failed), onResult);

    public void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult) =>
        delivery.Deliver(async () => Signed(await backend.SignUpAsync(name, password, inviteCode)), new SocialLogin(SocialLoginStatus.Failed), onResult);

    /// <summary>
    /// Runs inside the delivered work, so the session is already filled when the caller's callback
    /// is posted. The statuses that carry a reason pass the body on as the message.
    /// </summary>
    private SocialLogin Signed(ServiceReply reply)
    {
        var text = reply.BodyText;
        switch (reply.Status)
        {
            case 200:
                var parts = text.Split(WireText.Separator);
                // The body must be exactly a user id and a token, both non-empty. An id alone
                // splits into one part and ends as Failed, leaving the session as it was.
                if (parts.Length != 2 || parts[0].Length == 0 || parts[1].Length == 0) return new SocialLogin(SocialLoginStatus.Failed);
                session.Set(parts[0], parts[1]);
                return new SocialLogin(SocialLoginStatus.LoggedIn, parts[0]);
            // Here a 401 means the name or password was turned down, not that a token expired, so
            // the session is not cleared as it is in Text.
            case 401: return new SocialLogin(SocialLoginStatus.Rejected, Message: text);
            case 409: return new SocialLogin(SocialLoginStatus.NameTaken, Message: text);
            case 400: return new SocialLogin(SocialLoginStatus.Refused, Message: text);
            default: return new SocialLogin(SocialLoginStatus.Failed);
        }
    }

    public void LogOut()
    {
        // Held in a local because the session is cleared before the request that still needs its
        // token. Without a session nothing is sent.
        if (session.Current is not { } now) return;
        session.Clear();
        // The session is over here at once; the server forgets the token when it hears of it.
        _ = backend.LogOutAsync(now.Token).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>
    /// A reply without a string id gives null, while a missing first name only leaves the name
    /// empty.
    /// </summary>
    public void GetMe(Action<SocialProfile?> onReply) => WithToken(backend.MeAsync, json =>
        json.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
            ? new SocialProfile(id.GetString()!, json.TryGetProperty("first_name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "")
            : null, onReply);

    public void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply) => WithToken(backend.FriendsAsync, Players, onReply);

    /// <summary>
    /// Any 200 counts as success whatever its body; no session, another status or a failed request
    /// gives false.
    /// </summary>
    public void InviteByName(string name, Action<bool> onResult) =>
        Text(token => backend.InviteAsync(token, name), false, _ => true, onResult);

    public void GetFriendRequests(Action<IReadOnlyList<SocialProfile>?> onReply) => WithToken(backend.FriendRequestsAsync, Players, onReply);

    public void AnswerFriendRequest(string userId, bool accept, Action<bool> onResult) =>
        Text(token => backend.AnswerFriendRequestAsync(token, userId, accept), false, _ => true, onResult);

    public void RemoveFriend(string userId, Action<bool> onResult) =>
        Text(token => backend.RemoveFriendAsync(token, userId), false, _ => true, onResult);

    /// <summary>{"data":[{"id":…,"name":…},…]} as players; entries without an id are left out.</summary>
    private static IReadOnlyList<SocialProfile>? Players(JsonElement json)
    {
        // Null tells the caller the reply was unusable; an empty array gives an empty list,
        // meaning no players.
        if (!json.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array) return null;
        var list = new List<SocialProfile>();
        foreach (var f in data.EnumerateArray())
            if (f.ValueKind == JsonValueKind.Object && f.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                list.Add(new SocialProfile(id.GetString()!, f.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : ""));
        return list;
    }

    /// <summary>
    /// The same backend call as InviteByName, but without a name; the body is then the code, and an
    /// empty one becomes null.
    /// </summary>
    public void CreateInviteCode(Action<string?> onReply) =>
        Text(token => backend.InviteAsync(token, null), null, code => code.Length > 0 ? code : null, onReply);

    public void Share(Action<string?> onReply) =>
        Text(backend.ShareAsync, null, link => link.Length > 0 ? link : null, onReply);

    /// <summary>
    /// Goes straight to the delivery without a token, so it works when logged out and a 401 does
    /// not end the session. The type is matched by its start, which lets parameters follow it.
    /// </summary>
    public void GetPicture(string userId, int width, int height, Action<byte[]?> onReply) =>
        delivery.Deliver(async () =>
        {
            var reply = await backend.PictureAsync(userId, width, height);
            return reply.Status == 200 && reply.ContentType.StartsWith(ServiceReply.PngType, StringComparison.Ordinal) ? reply.Body : null;
        }, null, onReply);

    private void WithToken<T>(Func<string, Task<ServiceReply>> call, Func<JsonElement, T?> read, Action<T?> onReply) where T : class =>
        Text(call, null, body =>
        {
            try
            {
                // The document is disposed on return, so the reader must copy out what it keeps,
                // as GetString does; a JsonElement handed on would be unusable.
                using var doc = JsonDocument.Parse(body);
                // TryGetProperty throws on anything but an object, so an array or a bare value is
                // turned into null first.
                return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
            }
            catch (JsonException)
            {
                return null;
            }
        }, onReply);

    /// <summary>A request made with the session's token: its 200 body read, anything else the fallback.</summary>
    private void Text<T>(Func<string, Task<ServiceReply>> call, T fallback, Func<string, T> read, Action<T> onReply)
    {
        if (session.Current is not { } now)
        {
            // The fallback takes the same route as a real reply, so callers get their callback on
            // the frame loop in either case.
            delivery.Deliver(() => Task.FromResult(fallback), fallback, onReply);
            return;
        }
        delivery.Deliver(async () =>
        {
            var reply = await call(now.Token);
            // Names the token this request was sent with: the player may have logged in again
            // while it was under way, and the refusal concerns only the older token.
            if (reply.Status == 401) session.Clear(onlyToken: now.Token);
            return reply.Status == 200 ? read(reply.BodyText) : fallback;
        }, fallback, onReply);
    }
}
