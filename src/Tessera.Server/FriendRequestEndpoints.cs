using Tessera.Online;
using Tessera.Online.Accounts;

namespace Tessera.Server;

/// <summary>
/// Friends by consent, for a player with a Bearer token: the requests waiting for them, accepting or declining
/// one, and ending a friendship. A request itself is sent as "POST /me/invite" with a name.
/// </summary>
public static class FriendRequestEndpoints
{
    public static void MapFriendRequests(this WebApplication app, AccountService accounts)
    {
        app.MapGet("/me/friends/requests", async (HttpContext c) =>
            await Write(c, await accounts.FriendRequestsAsync(Bearer(c), c.RequestAborted)));
        app.MapPost("/me/friends/requests/{id}/accept", async (HttpContext c, string id) =>
            await Write(c, await accounts.AnswerFriendRequestAsync(Bearer(c), id, accept: true, c.RequestAborted)));
        app.MapPost("/me/friends/requests/{id}/decline", async (HttpContext c, string id) =>
            await Write(c, await accounts.AnswerFriendRequestAsync(Bearer(c), id, accept: false, c.RequestAborted)));
        app.MapDelete("/me/friends/{id}", async (HttpContext c, string id) =>
            await Write(c, await accounts.RemoveFriendAsync(Bearer(c), id, c.RequestAborted)));
    }

    private static string? Bearer(HttpContext c)
    {
        var header = c.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    private static Task Write(HttpContext c, ServiceReply reply)
    {
        c.Response.StatusCode = reply.Status;
        c.Response.ContentType = reply.ContentType;
        c.Response.ContentLength = reply.Body.Length;
        return c.Response.Body.WriteAsync(reply.Body).AsTask();
    }
}
