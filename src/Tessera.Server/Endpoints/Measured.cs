using System.Diagnostics;
using Tessera.Online;
using Tessera.Server.Http;
using Tessera.Server.Limits;
using Tessera.Server.Operations;

namespace Tessera.Server.Endpoints;

/// <summary>What every endpoint does around its work: time it per action, refuse an account over its rate.</summary>
internal static class Measured
{
    /// <summary>Where an endpoint that learns its action from the body (the protocol) leaves it for the timing.</summary>
    public const string ActionKey = "tessera.action";

    public static async Task<IResult> RunAsync(ServerMetrics metrics, string action, Func<Task<Answer>> work, HttpContext? c = null)
    {
        var started = Stopwatch.GetTimestamp();
        var answer = await work();
        metrics.Answered(c?.Items[ActionKey] as string ?? action, answer.Status, Stopwatch.GetElapsedTime(started));
        return answer.ToResult();
    }

    /// <summary>The refusal of a body that could not be read as a form, counted by its reason.</summary>
    public static Answer BodyRefused(ServerMetrics metrics, int status)
    {
        metrics.Refused(status switch
        {
            StatusCodes.Status415UnsupportedMediaType => "unsupported_media_type",
            StatusCodes.Status413PayloadTooLarge => "body_too_large",
            StatusCodes.Status408RequestTimeout => "body_too_slow",
            _ => "malformed_body",
        });
        return ServiceReply.Text("", status);
    }

    /// <summary>Null when the token's account may go on; else the 429 to answer. A token of no account is left to the core to refuse.</summary>
    public static async Task<Answer?> AccountOverRateAsync(TokenOwners owners, ClientLimits limits, ServerMetrics metrics, string? token, CancellationToken ct)
    {
        if (!limits.AccountsLimited || string.IsNullOrEmpty(token) || token.Length > 256) return null;
        if (await owners.OwnerAsync(token, ct) is not { } userId || limits.TryAccount(userId)) return null;
        metrics.RateLimited("account");
        return Answer.TooManyRequests(TimeSpan.FromSeconds(1));
    }

    public static string? Bearer(HttpRequest request)
    {
        var header = FormBody.First(request.Headers.Authorization);
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }
}
