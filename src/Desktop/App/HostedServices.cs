using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Where a hosting copy serves friends on the local network: the account service on a known port of this
/// machine's network address, the realtime service on the next port.
/// </summary>
public static class HostedServices
{
    public const int AccountPort = 12347;

    public static int RealtimePortFor(int accountPort) => accountPort + 1;

    public static string AccountUrl(string address, int port) =>
        "https://" + address + ":" + port.ToString(CultureInfo.InvariantCulture) + new AccountServiceOptions().Path;

    /// <summary>This machine's IPv4 address on the first working network other than loopback, or null.</summary>
    public static string? LocalAddress() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(u => u.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a) && !a.ToString().StartsWith("169.254.", StringComparison.Ordinal))
            ?.ToString();
}
