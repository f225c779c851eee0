using System.Net;
using System.Net.Sockets;

namespace TeenPatti.Server.Realtime;

/// <summary>The key a source address is limited under.</summary>
internal static class SourceAddress
{
    /// <summary>
    /// An IPv4 address as itself (also when it came mapped into IPv6); an IPv6 address by its /64 network, since
    /// one subscriber is routinely handed a whole /64 and could otherwise pick a fresh address per request.
    /// </summary>
    public static IPAddress KeyOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }
}
