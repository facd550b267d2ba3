using Tessera.Online;

namespace Tessera.Server.Operations;

/// <summary>
/// The last line under every request: a store that cannot take the request now answers 503 with Retry-After,
/// anything else unforeseen an empty 500 (never a stack trace), and a client that went away gets nothing.
/// Store faults are logged at most every few seconds, since while one lasts every request meets it.
/// </summary>
public sealed class FaultBarrier(RequestDelegate next, ServerMetrics metrics, ILogger<FaultBarrier> log, TimeProvider clock)
{
    private static readonly TimeSpan LogEvery = TimeSpan.FromSeconds(10);
    private long _lastStoreLog = long.MinValue;

    public async Task InvokeAsync(HttpContext c)
    {
        try
        {
            await next(c);
        }
        catch (OperationCanceledException) when (c.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is no one to answer.
        }
        catch (Exception e) when (!c.Response.HasStarted)
        {
            bool unavailable = StoreFaults.MeansUnavailable(e);
            if (unavailable)
            {
                metrics.Refused("store_unavailable");
                var now = clock.GetTimestamp();
                var last = Interlocked.Read(ref _lastStoreLog);
                if (last == long.MinValue || clock.GetElapsedTime(last, now) >= LogEvery)
                    if (Interlocked.CompareExchange(ref _lastStoreLog, now, last) == last)
                        log.LogError("The store cannot take requests now: {Error}", e.Message);
            }
            else
            {
                metrics.Refused("server_error");
                log.LogError(e, "Unhandled fault answering {Method} {Path}", c.Request.Method, c.Request.Path.Value);
            }
            c.Response.Clear();
            c.Response.StatusCode = unavailable ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError;
            if (unavailable) c.Response.Headers.RetryAfter = "5";
            c.Response.ContentType = ServiceReply.PlainText;
            c.Response.ContentLength = 0;
        }
    }
}
