/*
 * Covers the service host as a process on the network: how it picks its port and key, when it
 * refuses to start, and how it limits or closes connections. The connection tests open bare
 * WebSockets, since they look at traffic before or without a session. Where one connection is
 * refused or closed, another is used afterwards to show that the service still answers it.
 */
using System.Net.WebSockets;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeHostTests
{
    [Fact]
    public async Task Port_0_listens_on_a_real_port_and_each_run_gets_its_own_server_key()
    {
        // Both services run at the same time, so two equal ports would be a conflict and not mere
        // chance.
        await using var one = await RealtimeFixture.StartAsync();
        await using var two = await RealtimeFixture.StartAsync();
        Assert.NotEqual(0, one.Host.Port);
        Assert.NotEqual(one.Host.Port, two.Host.Port);
        Assert.True(one.Host.ServerKey.Length >= 32);
        Assert.NotEqual(one.Host.ServerKey, two.Host.ServerKey);
    }

    [Fact]
    public async Task A_non_loopback_address_without_a_certificate_refuses_to_start()
    {
        var options = new RealtimeServiceOptions { Address = "0.0.0.0", Port = 0 };
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RealtimeServiceHost.StartAsync(options, new MemoryTokenCheck()));
        Assert.Contains("TLS", e.Message);
    }

    [Fact]
    public void The_standalone_server_key_is_kept_readable_by_its_owner_only()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rt-key-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first call has to create the directory and the key; the second must read the
            // same key back instead of making a new one.
            var key = RealtimeServerKeyFile.LoadOrCreate(dir);
            Assert.Equal(key, RealtimeServerKeyFile.LoadOrCreate(dir));
            // Unix file modes can't be read on Windows, where GetUnixFileMode throws. The
            // directory also needs the execute bit, without which its owner couldn't open files
            // inside it.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, RealtimeServerKeyFile.FileName)));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Connections_past_the_per_address_limit_are_refused_with_a_reason()
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.ConnectionsPerAddress = 2);
        var uri = new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime");
        using var s1 = new ClientWebSocket();
        using var s2 = new ClientWebSocket();
        using var s3 = new ClientWebSocket();
        await s1.ConnectAsync(uri, CancellationToken.None);
        await s2.ConnectAsync(uri, CancellationToken.None);
        // The third handshake still succeeds; the refusal follows as a message, which is how the
        // client learns the reason. Connecting one after another makes s3 the one past the limit
        // of 2.
        await s3.ConnectAsync(uri, CancellationToken.None);
        Assert.Contains("too many connections", await RawSocket.ReceiveAsync(s3));
        await RawSocket.SendAsync(s1, "{\"op\":\"ping\"}");
        Assert.Equal("{\"op\":\"pong\"}", await RawSocket.ReceiveAsync(s1));
    }

    [Fact]
    public async Task An_oversized_frame_answers_4_and_closes_that_connection_only()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        p.ConnectOk();
        using var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime"), CancellationToken.None);
        await RawSocket.SendAsync(raw, "{\"op\":\"chat\",\"text\":\"" + new string('z', 9000) + "\"}");
        // Order matters here: the answer with result 4 comes first, and only then the close, which
        // ReceiveAsync reports as null.
        Assert.Contains("\"result\":4", await RawSocket.ReceiveAsync(raw));
        Assert.Null(await RawSocket.ReceiveAsync(raw));
        p.Client.RequestOnlineUsers();
        p.WaitForPrefix("onlineUsers 0");
    }

    [Fact]
    public async Task A_connection_that_never_connects_a_session_is_closed_after_the_login_timeout()
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.LoginTimeout = TimeSpan.FromMilliseconds(200));
        using var raw = new ClientWebSocket();
        await raw.ConnectAsync(new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime"), CancellationToken.None);
        // The connection may end with a close message, read as null, or by a failing receive.
        // Turning null into an exception lets one assertion accept both endings.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            var got = await RawSocket.ReceiveAsync(raw);
            if (got is null) throw new WebSocketException("closed");
        });
    }
}
