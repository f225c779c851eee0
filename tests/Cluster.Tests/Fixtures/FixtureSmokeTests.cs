namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>The Redis and HAProxy fixtures start, serve on loopback, and leave nothing listening when stopped.</summary>
[Trait("Category", "Cluster")]
public sealed class FixtureSmokeTests
{
    [Fact]
    public async Task RedisServesOnLoopbackAndStartsEmptyAfterAKill()
    {
        var redis = new RedisServer();
        await redis.InitializeAsync();
        try
        {
            using (var client = await RespClient.ConnectAsync(redis.Port))
            {
                Assert.Equal("+PONG", await client.SendAsync("PING"));
                Assert.Equal("+OK", await client.SendAsync("SET", "room:1", "open"));
                Assert.Equal("open", await client.GetAsync("room:1"));
                // no snapshot is configured, so nothing is written to disk behind the test's back
                Assert.Equal("*2", await client.SendAsync("CONFIG", "GET", "save"));
            }

            redis.Kill();
            Assert.False(await Loopback.AcceptsAsync(redis.Port));
            await redis.StartAsync();
            using var again = await RespClient.ConnectAsync(redis.Port);
            Assert.Null(await again.GetAsync("room:1"));
        }
        finally
        {
            await redis.DisposeAsync();
        }
        Assert.False(await Loopback.AcceptsAsync(redis.Port));
    }

    [Fact]
    public async Task HaproxyForwardsTcpToItsBackendsAndSkipsADeadOne()
    {
        var first = new RedisServer();
        var second = new RedisServer();
        await Task.WhenAll(first.InitializeAsync(), second.InitializeAsync());
        int port;
        try
        {
            await using (var proxy = await HaproxyServer.StartAsync([first.Port, second.Port]))
            {
                port = proxy.Port;
                // Round robin: connections reach both servers; each server names its own port. A few more than two,
                // since a health check that runs late on a busy machine may hold one back for a moment.
                var ports = new HashSet<string>();
                for (var i = 0; i < 12 && ports.Count < 2; i++)
                {
                    using var client = await RespClient.ConnectAsync(proxy.Port);
                    Assert.Equal("+PONG", await client.SendAsync("PING"));
                    // *2, $4, port, $N, then the value
                    Assert.Equal("*2", await client.SendAsync("CONFIG", "GET", "port"));
                    for (var line = 0; line < 3; line++)
                        await client.ReadLineAsync();
                    ports.Add(await client.ReadLineAsync());
                }
                Assert.Equal(2, ports.Count);

                first.Kill();
                // Once its health check marks the dead one down, every connection lands on the live one.
                await Loopback.WaitUntilAsync(async () =>
                {
                    for (var i = 0; i < 4; i++)
                    {
                        try
                        {
                            using var client = await RespClient.ConnectAsync(proxy.Port);
                            if (await client.SendAsync("PING") != "+PONG")
                                return false;
                        }
                        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
                        {
                            return false;
                        }
                    }
                    return true;
                }, TimeSpan.FromSeconds(15), "haproxy did not route around the dead backend");
            }
            Assert.False(await Loopback.AcceptsAsync(port));
        }
        finally
        {
            await Task.WhenAll(first.DisposeAsync(), second.DisposeAsync());
        }
    }
}
