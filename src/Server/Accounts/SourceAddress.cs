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
        var key = Realtime.SourceAddress.KeyOf(address);
        return key.AddressFamily == AddressFamily.InterNetworkV6 ? key + "/64" : key.ToString();
    }
}
