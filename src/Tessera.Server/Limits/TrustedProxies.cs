using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace Tessera.Server.Limits;

/// <summary>
/// The reverse proxies whose X-Forwarded-For names the real client. None by default: a header anyone can send
/// is believed only from a proxy the operator named, so a client cannot pick its own address to dodge a limit.
/// A named proxy's own connections are exempt from the per-address connection cap (they carry many players).
/// </summary>
public sealed class TrustedProxies
{
    private readonly IPAddress[] _addresses;
    private readonly System.Net.IPNetwork[] _networks;

    public TrustedProxies(IOptions<ServerSettings> options)
    {
        var addresses = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in options.Value.TrustedProxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.Contains('/'))
                networks.Add(System.Net.IPNetwork.TryParse(entry, out var n) ? n : throw new FormatException($"Tessera:TrustedProxies: '{entry}' is not a network (ADDRESS/BITS)"));
            else
                addresses.Add(IPAddress.TryParse(entry, out var a) ? a : throw new FormatException($"Tessera:TrustedProxies: '{entry}' is not an address"));
        }
        _addresses = [.. addresses];
        _networks = [.. networks];
    }

    public bool Any => _addresses.Length + _networks.Length > 0;

    public bool IsTrusted(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return _addresses.Any(a => a.Equals(address)) || _networks.Any(n => n.Contains(address));
    }

    /// <summary>Only X-Forwarded-For, only from the named proxies (the framework's own default trusts loopback).</summary>
    public void Configure(ForwardedHeadersOptions o)
    {
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        foreach (var a in _addresses) o.KnownProxies.Add(a);
        foreach (var n in _networks) o.KnownIPNetworks.Add(n);
        // Behind a chain of trusted proxies, walk back past each of them to the first address not trusted.
        o.ForwardLimit = null;
    }
}
