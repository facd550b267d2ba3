using System.Net;
using System.Net.Sockets;

namespace Tessera.Server.Limits;

/// <summary>
/// Who a client is for the per-address limits: an IPv4 address as it is, an IPv6 address by its /64 (one
/// subscriber's home or server usually owns a whole /64, so counting each /128 alone would hand out a
/// practically endless number of buckets).
/// </summary>
public static class ClientKey
{
    public static string Of(IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }

    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);
}
