/*
 * Maps the HTTP routes for accounts, friends and pictures onto the account service, and holds no
 * state of its own. The form routes go through WithForm, which reads the body before the work;
 * those under /me go through AsAccount, which takes the Bearer token and checks the account's rate
 * first. Both wrap the work in Measured.RunAsync, so refusals are timed under the route's action
 * name as well. Sign-up and log-in pass through GuardedAccounts, while the other routes call the
 * core directly.
 */
using Tessera.Online;
using Tessera.Server.Accounts;
using Tessera.Server.Http;
using Tessera.Server.Limits;
using Tessera.Server.Operations;

namespace Tessera.Server.Endpoints;

/// <summary>The account service: sign-up, log-in and log-out under /account, the logged-in player's own under /me, and pictures.</summary>
public static class AccountEndpoints
{
    public static IEndpointRouteBuilder MapAccountService(this IEndpointRouteBuilder app)
    {
        var account = app.MapGroup("/account");
        account.MapPost("/signup", (HttpContext c, GuardedAccounts guarded, ServerMetrics metrics) =>
            WithForm(c, metrics, "signup", f => guarded.SignUpAsync(ClientKey.Of(c), f["name"], f["password"], f["invite"], c.RequestAborted)));
        // Log-in passes the remote address besides the client key; it is empty when the connection
        // has none.
        account.MapPost("/login", (HttpContext c, GuardedAccounts guarded, ServerMetrics metrics) =>
            WithForm(c, metrics, "login", f => guarded.LogInAsync(ClientKey.Of(c), c.Connection.RemoteIpAddress?.ToString() ?? "", f["name"], f["password"], c.RequestAborted)));
        // The token comes from the form here, not from the Authorization header as under /me. The
        // lambda awaits so that the core's reply can convert to an Answer, since a Task of one
        // type does not convert to a Task of the other.
        account.MapPost("/logout", (HttpContext c, OnlineCore core, ServerMetrics metrics) =>
            WithForm(c, metrics, "logout", async f => await core.Accounts.LogOutAsync(f["token"], c.RequestAborted)));

        var me = app.MapGroup("/me");
        // Without a "fields" query the core is given null.
        me.MapGet("/", (HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "me", token => core.Accounts.MeAsync(token, FormBody.Query(c.Request, "fields"), c.RequestAborted)));
        me.MapGet("/friends", (HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "friends", token => core.Accounts.FriendsAsync(token, c.RequestAborted)));
        // The body is read inside the handler, after the rate check, so an account over its rate
        // is turned away before its form is parsed. An empty body without a content type is
        // allowed and becomes a form with no fields.
        me.MapPost("/invite", (HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "invite", async token =>
            {
                var body = await FormBody.ReadAsync(c.Request, emptyAllowed: true, c.RequestAborted);
                if (body.Form is not { } form) return Measured.BodyRefused(metrics, body.Status);
                return await core.Accounts.InviteAsync(token, form["name"], c.RequestAborted);
            }));
        me.MapPost("/share", (HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "share", token => core.Accounts.ShareAsync(token, c.RequestAborted)));
        // Friends by consent: a request is sent as /me/invite with a name; these answer and end friendships.
        me.MapGet("/friends/requests", (HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "friend_requests", token => core.Accounts.FriendRequestsAsync(token, c.RequestAborted)));
        // Accept and decline make the same core call with a different flag, but have action names
        // of their own so that the metrics tell them apart.
        me.MapPost("/friends/requests/{id}/accept", (HttpContext c, string id, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "friend_accept", token => core.Accounts.AnswerFriendRequestAsync(token, id, accept: true, c.RequestAborted)));
        me.MapPost("/friends/requests/{id}/decline", (HttpContext c, string id, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "friend_decline", token => core.Accounts.AnswerFriendRequestAsync(token, id, accept: false, c.RequestAborted)));
        me.MapDelete("/friends/{id}", (HttpContext c, string id, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics) =>
            AsAccount(c, owners, limits, metrics, "friend_remove", token => core.Accounts.RemoveFriendAsync(token, id, c.RequestAborted)));

        // Pictures need no token and skip the account rate check. A width or height that is
        // missing or not a plain number reaches the core as null.
        app.MapGet("/{id}/picture", (HttpContext c, string id, OnlineCore core, ServerMetrics metrics) =>
            Measured.RunAsync(metrics, "picture", () => Task.FromResult<Answer>(
                core.Accounts.Picture(id, Number(FormBody.Query(c.Request, "width")), Number(FormBody.Query(c.Request, "height"))))));
        return app;
    }

    /// <summary>
    /// Runs the handler only when the body is a readable, non-empty form; otherwise the refusal is
    /// counted by reason and its status answered.
    /// </summary>
    private static Task<IResult> WithForm(HttpContext c, ServerMetrics metrics, string action, Func<FormFields, Task<Answer>> handle) =>
        Measured.RunAsync(metrics, action, async () =>
        {
            var body = await FormBody.ReadAsync(c.Request, emptyAllowed: false, c.RequestAborted);
            return body.Form is { } form ? await handle(form) : Measured.BodyRefused(metrics, body.Status);
        });

    /// <summary>
    /// A null from the rate check means go on. That includes a request with no Bearer token, so the
    /// handler must accept a null token.
    /// </summary>
    private static Task<IResult> AsAccount(HttpContext c, TokenOwners owners, ClientLimits limits, ServerMetrics metrics, string action,
        Func<string?, Task<Answer>> handle) =>
        Measured.RunAsync(metrics, action, async () =>
        {
            var token = Measured.Bearer(c.Request);
            return await Measured.AccountOverRateAsync(owners, limits, metrics, token, c.RequestAborted) ?? await handle(token);
        });

    /// <summary>
    /// Lets handlers return the core's ServiceReply task as it is. The compiler picks the overload
    /// by the lambda's result; the invite handler, which may also return an Answer, takes the one
    /// above.
    /// </summary>
    private static Task<IResult> AsAccount(HttpContext c, TokenOwners owners, ClientLimits limits, ServerMetrics metrics, string action,
        Func<string?, Task<ServiceReply>> handle) =>
        AsAccount(c, owners, limits, metrics, action, async token => (Answer)await handle(token));

    /// <summary>
    /// Accepts digits only: "64" gives 64, while "-1", "+64", " 64", an empty text and a number too
    /// large for an int give null.
    /// </summary>
    private static int? Number(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
}
