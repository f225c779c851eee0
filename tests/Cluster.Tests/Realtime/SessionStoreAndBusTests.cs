using System.Collections.Concurrent;
using System.Text;
using StackExchange.Redis;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>
/// What nodes share besides the rooms: a dropped session and the frames kept for it, recoverable on another node,
/// and room messages fanned out to every node in order, also after Redis restarted.
/// </summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class SessionStoreAndBusTests(RedisServer redis) : IAsyncLifetime
{
    private ConnectionMultiplexer? _nodeA;
    private ConnectionMultiplexer? _nodeB;

    public async Task InitializeAsync()
    {
        _nodeA = await RedisLink.ConnectEmptyAsync(redis);
        _nodeB = await RedisLink.ConnectAsync(redis);
    }

    public async Task DisposeAsync()
    {
        if (_nodeA is not null) await _nodeA.DisposeAsync();
        if (_nodeB is not null) await _nodeB.DisposeAsync();
    }

    private static byte[] Frame(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public async Task ASessionDroppedOnOneNodeIsRecoveredOnAnotherWithWhatWasKeptForIt()
    {
        var a = new RedisSessionStore(_nodeA!.GetDatabase(), bufferLimit: 3);
        var b = new RedisSessionStore(_nodeB!.GetDatabase(), bufferLimit: 3);
        Assert.True(await a.ClaimUserAsync("42", 7));
        Assert.False(await b.ClaimUserAsync("42", 8));
        await a.KeepAsync(new DroppedSession(7, "42", 60, "123456"));
        for (var i = 1; i <= 5; i++) await a.BufferAsync(7, Frame("m" + i));
        Assert.Equal(7, await b.SessionOfAsync("42"));

        Assert.Null(await b.TakeAsync(7, "43"));
        var taken = (await b.TakeAsync(7, "42"))!.Value;
        Assert.Equal(new DroppedSession(7, "42", 60, "123456"), taken.Session);
        Assert.Equal(["m3", "m4", "m5"], taken.Frames.Select(f => Encoding.UTF8.GetString(f)));
        Assert.Equal(2, taken.Lost);
        // recovered once only; the user's name stays taken by the live session
        Assert.Null(await a.TakeAsync(7, "42"));
        Assert.Equal(7, await a.SessionOfAsync("42"));
        var userTtl = await _nodeA.GetDatabase().KeyTimeToLiveAsync(RedisSessionStore.UserKey("42"));
        Assert.Null(userTtl);
    }

    [Fact]
    public async Task ADroppedSessionAndItsFramesExpireWithTheAllowance()
    {
        var a = new RedisSessionStore(_nodeA!.GetDatabase(), bufferLimit: 10);
        await a.ClaimUserAsync("50", 9);
        await a.KeepAsync(new DroppedSession(9, "50", 1, null));
        await a.BufferAsync(9, Frame("kept"));
        var db = _nodeA.GetDatabase();
        Assert.InRange((await db.KeyTimeToLiveAsync(RedisSessionStore.SessionKey(9) + ":buffer"))!.Value, TimeSpan.FromMilliseconds(1), TimeSpan.FromSeconds(1));
        await RedisLink.UntilAsync(async () => await a.SessionOfAsync("50") is null);
        Assert.Null(await a.TakeAsync(9, "50"));
        Assert.False(await db.KeyExistsAsync(RedisSessionStore.SessionKey(9) + ":buffer"));
        // nothing is kept for a session that is gone
        await a.BufferAsync(9, Frame("late"));
        Assert.False(await db.KeyExistsAsync(RedisSessionStore.SessionKey(9) + ":buffer"));
    }

    [Fact]
    public async Task RoomMessagesReachTheOtherNodeInOrderAndAgainAfterRedisRestarted()
    {
        await using var sender = new RedisRoomBus(_nodeA!.GetSubscriber());
        await using var listener = new RedisRoomBus(_nodeB!.GetSubscriber());
        var heard = new ConcurrentQueue<RoomBroadcast>();
        await listener.ListenAsync("200001", heard.Enqueue);
        for (var i = 0; i < 200; i++)
            await sender.PublishAsync(new RoomBroadcast("200001", Frame("c" + i), i == 0 ? "7" : null, i == 1 ? ["8", "9"] : null));
        await RedisLink.UntilAsync(() => Task.FromResult(heard.Count == 200));
        var all = heard.ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "c" + i), all.Select(m => Encoding.UTF8.GetString(m.Frame)));
        Assert.False(all[0].IsFor("7"));
        Assert.True(all[0].IsFor("8"));
        Assert.True(all[1].IsFor("9"));
        Assert.False(all[1].IsFor("7"));

        // Redis dies and comes back empty: both links reconnect and the channel is subscribed again by itself
        redis.Kill();
        await redis.StartAsync();
        await RedisLink.UntilAsync(async () =>
        {
            try { await sender.PublishAsync(new RoomBroadcast("200001", Frame("after"), null, null)); }
            catch (RedisException) { return false; }
            return heard.Any(m => Encoding.UTF8.GetString(m.Frame) == "after");
        }, TimeSpan.FromSeconds(30));

        await listener.StopListeningAsync("200001");
        var count = heard.Count;
        Assert.Equal(0, await _nodeA.GetSubscriber().PublishAsync(RedisRoomBus.ChannelOf("200001"), "nobody"));
        Assert.Equal(count, heard.Count);
    }
}
