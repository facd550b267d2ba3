using System.Collections.Concurrent;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Tessera.Server.Operations;

namespace Tessera.Server.Limits;

/// <summary>
/// Kestrel's limits from the settings: the body cap, connections at once, the keep-alive time, and a cap on the
/// connections one client address holds, so that one host cannot take every connection with idle sockets.
/// </summary>
public sealed class ConnectionLimits(IOptions<ServerSettings> options, TrustedProxies proxies, ServerMetrics metrics) : IConfigureOptions<KestrelServerOptions>
{
    private readonly ConcurrentDictionary<string, int> _open = new();

    public void Configure(KestrelServerOptions k)
    {
        var s = options.Value;
        k.AddServerHeader = false;
        k.Limits.MaxRequestBodySize = s.MaxBodyBytes;
        k.Limits.MaxConcurrentConnections = s.MaxConnections > 0 ? s.MaxConnections : null;
        k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(Math.Max(1, s.KeepAliveSeconds));
        if (s.MaxConnectionsPerAddress > 0)
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => PerAddress(connection, next, s.MaxConnectionsPerAddress)));
    }

    private async Task PerAddress(ConnectionContext connection, ConnectionDelegate next, int limit)
    {
        if (connection.RemoteEndPoint is not System.Net.IPEndPoint ip || proxies.IsTrusted(ip.Address))
        {
            await next(connection);
            return;
        }
        var key = ClientKey.Of(ip.Address);
        if (_open.AddOrUpdate(key, 1, (_, n) => n + 1) > limit)
        {
            Leave(key);
            metrics.Refused("connections_per_address");
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(key);
        }
    }

    private void Leave(string key)
    {
        // Forget an address once its last connection closes, so the table holds only addresses now connected.
        if (_open.AddOrUpdate(key, 0, (_, n) => n - 1) <= 0) _open.TryRemove(new KeyValuePair<string, int>(key, 0));
    }

    /// <summary>Addresses holding a connection now (for tests of the bookkeeping).</summary>
    public int AddressesConnected => _open.Count;
}
