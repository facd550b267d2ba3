using Tessera.Online;

namespace Tessera.Server.Http;

/// <summary>A reply of the core, or of the host's own guards, with how long the client should wait before trying again.</summary>
public sealed record Answer(ServiceReply Reply, int? RetryAfterSeconds = null)
{
    public static implicit operator Answer(ServiceReply reply) => new(reply);

    public static Answer TooManyRequests(TimeSpan wait, string text = "too many requests") =>
        new(ServiceReply.Text(text, StatusCodes.Status429TooManyRequests), Seconds(wait));

    public static Answer Unavailable(TimeSpan wait, string text = "busy, try again shortly") =>
        new(ServiceReply.Text(text, StatusCodes.Status503ServiceUnavailable), Seconds(wait));

    private static int Seconds(TimeSpan wait) => Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));

    public int Status => Reply.Status;

    /// <summary>As a result: the reply's bytes as they are, with its status and type; a picture with a day's caching.</summary>
    public IResult ToResult() => new WithHeaders(this);

    // The body is written as the core made it: decoding it to text only for the framework to encode it again
    // cost a board read a copy and two passes over its rows.
    private sealed class WithHeaders(Answer answer) : IResult
    {
        public Task ExecuteAsync(HttpContext c)
        {
            var reply = answer.Reply;
            var response = c.Response;
            response.StatusCode = reply.Status;
            response.ContentType = reply.ContentType;
            if (answer.RetryAfterSeconds is { } s) response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (reply.ContentType == ServiceReply.PngType) response.Headers.CacheControl = "public, max-age=86400";
            response.ContentLength = reply.Body.Length;
            return reply.Body.Length == 0 ? Task.CompletedTask : response.Body.WriteAsync(reply.Body, c.RequestAborted).AsTask();
        }
    }
}
