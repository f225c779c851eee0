using System.Net;
using System.Net.Sockets;

namespace TeenPatti.Server.Accounts;

/// <summary>The key a request's remote address is throttled under.</summary>
internal static class SourceAddress
{
    /// <summary>
    /// IPv4 addresses (also when mapped into IPv6) stand for themselves; an IPv6 address stands for its /64, the
    /// block one subscriber is normally given, so hopping addresses inside it gains nothing.
    /// </summary>
    public static string Key(IPAddress? address)
    {
        if (address is null)
            return "";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
            return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }
}
