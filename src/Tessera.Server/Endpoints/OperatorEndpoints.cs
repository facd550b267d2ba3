using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Tessera.Server.Operations;

namespace Tessera.Server.Endpoints;

/// <summary>What an operator reads: /health (200 "ok" when every check passes, 503 when one fails) and /metrics for Prometheus.</summary>
public static class OperatorEndpoints
{
    public static IEndpointRouteBuilder MapOperatorView(this IEndpointRouteBuilder app)
    {
        app.MapHealthChecks("/health", new HealthCheckOptions { ResponseWriter = HealthReportText.WriteAsync });
        app.MapPrometheusScrapingEndpoint("/metrics");
        return app;
    }
}
