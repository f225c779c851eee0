using System.Net;
using System.Net.Sockets;

/// <summary>
/// HTTP stacks whose connections leave from one chosen local address. A load generator spreads its players over
/// 127.0.0.x so that no single source address runs out of ephemeral ports towards the services.
/// </summary>
public static class LocalAddressConnector
{
    // Linux: let connect() pick the port for the whole 4-tuple, not bind() for the address alone.
    private const int IpBindAddressNoPort = 24;

    /// <summary>A handler for the account service's HTTP and for the realtime WebSocket handshake.</summary>
    public static SocketsHttpHandler Handler(IPAddress local) => new()
    {
        UseProxy = false,
        UseCookies = false,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(local.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                if (OperatingSystem.IsLinux()) socket.SetRawSocketOption(0, IpBindAddressNoPort, BitConverter.GetBytes(1));
                socket.Bind(new IPEndPoint(local, 0));
                var host = context.DnsEndPoint;
                if (IPAddress.TryParse(host.Host, out var ip)) await socket.ConnectAsync(new IPEndPoint(ip, host.Port), cancel);
                else await socket.ConnectAsync(host, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
