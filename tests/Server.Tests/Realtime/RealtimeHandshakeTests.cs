/*
 * Checks that a client's connection goes out through the HTTP stack set as its Handshake, and that
 * the service counts it under the address it leaves from. From builds a stack whose sockets are
 * bound to a chosen loopback address. Two clients share one such stack and a third has another, so
 * a limit of one connection per address refuses the last client and admits the first two.
 */
using System.Net;
using System.Net.Sockets;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeHandshakeTests
{
    /// <summary>An HTTP stack whose connections leave from <paramref name="local"/>.</summary>
    private static HttpMessageInvoker From(string local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Port 0 lets the system pick the source port. The bind has to come before the
            // connect, or the system would choose the source address too.
            socket.Bind(new IPEndPoint(IPAddress.Parse(local), 0));
            await socket.ConnectAsync(IPAddress.Loopback, context.DnsEndPoint.Port, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    });

    [Fact]
    public async Task A_client_given_a_handshake_stack_connects_through_it_and_is_counted_under_that_address()
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.ConnectionsPerAddress = 1);
        using var first = From("127.0.0.21");
        using var second = From("127.0.0.22");
        var a = f.Player();
        var b = f.Player();
        var c = f.Player();
        a.Client.Handshake = first;
        b.Client.Handshake = second;
        c.Client.Handshake = first;

        a.ConnectOk();
        b.ConnectOk(); // one connection per address: only a second address lets it in
        c.Connect();
        c.PumpUntil(() => c.Seen.ConnectResults.Count > 0, "a connection result");
        Assert.NotEqual(RealtimeResult.Success, c.Seen.ConnectResults[0]);
    }
}
