/*
 * Serves the game protocol on a single route. HandleAsync caps the body, reads the form, checks
 * the account's rate and passes the form to the core; the first step to refuse ends the request.
 * The order matters: the cap must precede the reading, and both action and token are known only
 * from the form.
 */
using Microsoft.Extensions.Options;
using Tessera.Online;
using Tessera.Rules.Protocol;
using Tessera.Server.Http;
using Tessera.Server.Limits;
using Tessera.Server.Operations;

namespace Tessera.Server.Endpoints;

/// <summary>The game protocol: one form post to "/", "action" naming the request.</summary>
public static class GameProtocolEndpoints
{
    public static IEndpointRouteBuilder MapGameProtocol(this IEndpointRouteBuilder app)
    {
        app.MapPost("/", HandleAsync).WithName("GameProtocol");
        return app;
    }

    private static Task<IResult> HandleAsync(HttpContext c, OnlineCore core, TokenOwners owners, ClientLimits limits, ServerMetrics metrics,
        IOptions<ServerSettings> settings) =>
        Measured.RunAsync(metrics, "other", async () =>
        {
            // A record's characters may each take three bytes in a form, plus the other fields.
            if (await RecordBodies.CapAsync(c, settings.Value.MaxBodyBytes, 3L * core.Settings.MaxRecordChars + 4096) is { } refusedBody)
                return Measured.BodyRefused(metrics, refusedBody);
            var body = await FormBody.ReadAsync(c.Request, emptyAllowed: false, c.RequestAborted);
            if (body.Form is not { } form) return Measured.BodyRefused(metrics, body.Status);
            // Measured.RunAsync reads this item after the work, so requests refused before this
            // point are timed as "other".
            c.Items[Measured.ActionKey] = ServerMetrics.ProtocolAction(form[ProtocolFields.Action]);
            if (await Measured.AccountOverRateAsync(owners, limits, metrics, form[ProtocolFields.Token], c.RequestAborted) is { } refused) return refused;
            return await core.Protocol.HandleAsync(form, c.RequestAborted);
        }, c);
}
