/*
 * Sends each account or protocol call as one HTTP request over a shared HttpClient and returns its
 * status, content type and body as a ServiceReply. Paths are resolved by Relative against the base
 * address, and the calls meet in Send. An error status is an ordinary reply, but a network failure
 * or timeout throws out of the task for the caller to handle; only HealthAsync turns those into
 * false.
 */
using System.Net.Http.Headers;
using Tessera.Online;

namespace Tessera.Desktop.Online;

/// <summary>A game server over HTTP at a base URL (its protocol endpoint is the base itself).</summary>
public sealed class HttpBackend : IOnlineBackend
{
    private readonly HttpClient _http;

    public HttpBackend(Uri server)
    {
        // Without the final slash, resolving a relative path replaces the last segment: base path
        // /game with me/friends would give /me/friends, not /game/me/friends.
        var root = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _http = new HttpClient { BaseAddress = root, Timeout = TimeSpan.FromSeconds(30) };
        // Taken after the slash is added, so an address written with or without it has the same
        // identity.
        Identity = root.AbsoluteUri;
    }

    public string Identity { get; }

    /// <summary>
    /// Sends no Authorization header; a token, if there is one, travels among the fields.
    /// </summary>
    public Task<ServiceReply> ProtocolAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // The game names its endpoint; anything but a web address falls back to this server's.
        var target = Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : _http.BaseAddress!;
        return Send(HttpMethod.Post, target, null, fields);
    }

    public Task<ServiceReply> SignUpAsync(string name, string password, string? invite) =>
        Post("account/signup", null, invite == null ? [new("name", name), new("password", password)] : [new("name", name), new("password", password), new("invite", invite)]);

    public Task<ServiceReply> LogInAsync(string name, string password) => Post("account/login", null, [new("name", name), new("password", password)]);
    /// <summary>
    /// The token goes in the form here, not in the header.
    /// </summary>
    public Task<ServiceReply> LogOutAsync(string token) => Post("account/logout", null, [new("token", token)]);
    public Task<ServiceReply> MeAsync(string token) => Send(HttpMethod.Get, Relative("me?fields=id,first_name"), token, null);
    public Task<ServiceReply> FriendsAsync(string token) => Send(HttpMethod.Get, Relative("me/friends"), token, null);
    /// <summary>
    /// A null name posts an empty form, which is how an invite code is asked for.
    /// </summary>
    public Task<ServiceReply> InviteAsync(string token, string? name) => Post("me/invite", token, name == null ? [] : [new("name", name)]);
    public Task<ServiceReply> FriendRequestsAsync(string token) => Send(HttpMethod.Get, Relative("me/friends/requests"), token, null);

    /// <summary>
    /// Escaping keeps the id a single path segment: a/b becomes a%2Fb.
    /// </summary>
    public Task<ServiceReply> AnswerFriendRequestAsync(string token, string userId, bool accept) =>
        Post($"me/friends/requests/{Uri.EscapeDataString(userId)}/{(accept ? "accept" : "decline")}", token, []);

    public Task<ServiceReply> RemoveFriendAsync(string token, string userId) =>
        Send(HttpMethod.Delete, Relative($"me/friends/{Uri.EscapeDataString(userId)}"), token, null);
    public Task<ServiceReply> ShareAsync(string token) => Post("me/share", token, []);

    public Task<ServiceReply> PictureAsync(string userId, int width, int height) =>
        Send(HttpMethod.Get, Relative($"{Uri.EscapeDataString(userId)}/picture?type=square&width={width}&height={height}"), null, null);

    public async Task<bool> HealthAsync()
    {
        try
        {
            // Gives up after 5 seconds, well before the client's own 30; the cancellation surfaces
            // as an exception and counts as unhealthy.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            using var reply = await _http.GetAsync("health", cts.Token);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }

    private Uri Relative(string path) => new(_http.BaseAddress!, path);

    private Task<ServiceReply> Post(string path, string? token, KeyValuePair<string, string>[] form) => Send(HttpMethod.Post, Relative(path), token, form);

    private async Task<ServiceReply> Send(HttpMethod method, Uri uri, string? token, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        using var request = new HttpRequestMessage(method, uri);
        // Null means no body at all, while an empty list still sends an empty form.
        if (form != null) request.Content = new FormUrlEncodedContent(form);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        // Read as bytes because a picture's body is not text. SendAsync has already buffered the
        // whole content, so the client's timeout covers the download too.
        var body = await reply.Content.ReadAsByteArrayAsync();
        return new ServiceReply((int)reply.StatusCode, reply.Content.Headers.ContentType?.ToString() ?? "", body);
    }

    /// <summary>
    /// Disposing the client also cancels requests still under way, whose tasks then fail.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _http.Dispose();
        return ValueTask.CompletedTask;
    }
}
