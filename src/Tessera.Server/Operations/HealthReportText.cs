using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tessera.Online;

namespace Tessera.Server.Operations;

/// <summary>/health as plain text: "ok" alone when every check is healthy, else one line per check that is not.</summary>
public static class HealthReportText
{
    public static Task WriteAsync(HttpContext c, HealthReport report)
    {
        c.Response.ContentType = ServiceReply.PlainText;
        c.Response.Headers.CacheControl = "no-store";
        if (report.Status == HealthStatus.Healthy) return c.Response.WriteAsync("ok");
        var lines = report.Entries.Where(e => e.Value.Status != HealthStatus.Healthy)
            .Select(e => $"{e.Key}: {e.Value.Status.ToString().ToLowerInvariant()}: {e.Value.Description}");
        return c.Response.WriteAsync(string.Join('\n', lines));
    }
}
