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

    /// <summary>As a typed result: text and JSON with their status, a picture as bytes with a day's caching.</summary>
    public IResult ToResult()
    {
        IResult result = Reply.ContentType == ServiceReply.PngType
            ? TypedResults.Bytes(Reply.Body, Reply.ContentType)
            : TypedResults.Text(Reply.BodyText, Reply.ContentType, statusCode: Reply.Status);
        return new WithHeaders(result, this);
    }

    private sealed class WithHeaders(IResult inner, Answer answer) : IResult
    {
        public Task ExecuteAsync(HttpContext c)
        {
            if (answer.RetryAfterSeconds is { } s) c.Response.Headers.RetryAfter = s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (answer.Reply.ContentType == ServiceReply.PngType) c.Response.Headers.CacheControl = "public, max-age=86400";
            return inner.ExecuteAsync(c);
        }
    }
}
