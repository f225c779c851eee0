using StackExchange.Redis;
using System.Collections.Concurrent;
using System.Text;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>
/// What nodes share besides the rooms: a dropped session and the frames kept for it, recoverable on another node,
/// and room messages fanned out to every node in order, also after Redis restarted.
/// </summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class SessionStoreAndBusTests(RedisServer redis) : TwoNodeLinks(redis)
{
    private static byte[] Frame(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public async Task ASessionDroppedOnOneNodeIsRecoveredOnAnotherWithWhatItsRoomSentMeanwhile()
    {
        var a = new RedisSessionStore(NodeA.GetDatabase(), bufferLimit: 3);
        var b = new RedisSessionStore(NodeB.GetDatabase(), bufferLimit: 3);
        var bus = new RedisRoomBus(NodeB.GetSubscriber(), NodeB.GetDatabase(), 3);
        Assert.True(await a.OpenAsync(7, "42", 60, "node-a"));
        Assert.False(await b.OpenAsync(8, "42", 60, "node-b"));
        await a.SetRoomAsync(7, "123456");
        await bus.PublishAsync(new RoomBroadcast("123456", Frame("before"), null, null));
        // a live session cannot be taken; a dropped one keeps what its room sends, the newest 3, and not what is
        // addressed to others or sent by itself
        Assert.Null(await b.TakeAsync(7, "42", "node-b"));
        await a.DropAsync(7, "42", 60, "node-a", DateTimeOffset.UtcNow);
        for (var i = 1; i <= 5; i++) await bus.PublishAsync(new RoomBroadcast("123456", Frame("m" + i), null, null));
        await bus.PublishAsync(new RoomBroadcast("123456", Frame("own"), "42", null));
        await bus.PublishAsync(new RoomBroadcast("123456", Frame("others"), null, ["43"]));
        await bus.PublishAsync(new RoomBroadcast("123456", Frame("mine"), null, ["42"]));

        Assert.Null(await b.TakeAsync(7, "43", "node-b"));
        Assert.Equal((60, "123456"), await b.KeptAsync(7, "42"));
        var taken = (await b.TakeAsync(7, "42", "node-b"))!;
        Assert.Equal(60, taken.AllowanceSeconds);
        Assert.Equal("123456", taken.Room);
        Assert.Equal(["m4", "m5", "mine"], taken.Frames.Select(f => Encoding.UTF8.GetString(f.Frame)));
        Assert.Equal(3, taken.Lost);
        Assert.Equal(9, taken.RoomSequence);
        Assert.Equal(9, taken.Frames[^1].Sequence);
        // recovered once only; the session is live again (on node b), so the name stays taken
        Assert.Null(await a.TakeAsync(7, "42", "node-a"));
        Assert.False(await a.OpenAsync(9, "42", 60, "node-a"));
        Assert.Equal("123456", await b.EndAsync(7, "42"));
        Assert.True(await a.OpenAsync(9, "42", 60, "node-a"));
    }

    [Fact]
    public async Task DroppedSessionsAreEndedOnceWhenTheirAllowancePassesAndADeadNodesSessionsBecomeDropped()
    {
        var a = new RedisSessionStore(NodeA.GetDatabase(), bufferLimit: 10);
        var b = new RedisSessionStore(NodeB.GetDatabase(), bufferLimit: 10);
        var now = DateTimeOffset.UtcNow;
        await a.BeatAsync("node-a", now);
        await a.OpenAsync(1, "50", 30, "node-a");
        await a.OpenAsync(2, "51", 0, "node-a");
        await a.SetRoomAsync(1, "222222");
        await b.BeatAsync("node-b", now);
        Assert.Empty(await b.BeatAsync("node-b", now));

        // node a's heart stops: the first node to notice takes its sessions over as dropped ones, once
        await NodeA.GetDatabase().KeyDeleteAsync("tp:node:node-a");
        var orphans = await b.BeatAsync("node-b", now);
        Assert.Equal([(1, "50", "222222", 30), (2, "51", (string?)null, 0)], orphans.OrderBy(o => o.Id));
        Assert.Empty(await b.BeatAsync("node-b", now));
        Assert.Equal([(2, "51", (string?)null)], await b.DueAsync(now, "node-b"));
        Assert.Empty(await a.DueAsync(now + TimeSpan.FromSeconds(29), "node-a"));
        Assert.Equal([(1, "50", "222222")], await a.DueAsync(now + TimeSpan.FromSeconds(31), "node-a"));
        Assert.Empty(await b.DueAsync(now + TimeSpan.FromSeconds(31), "node-b"));
        Assert.Null(await b.TakeAsync(1, "50", "node-b"));
    }

    [Fact]
    public async Task RoomMessagesReachTheOtherNodeInOrderAndAgainAfterRedisRestarted()
    {
        await using var sender = new RedisRoomBus(NodeA.GetSubscriber(), NodeA.GetDatabase(), 10);
        await using var listener = new RedisRoomBus(NodeB.GetSubscriber(), NodeB.GetDatabase(), 10);
        var heard = new ConcurrentQueue<RoomBroadcast>();
        await listener.ListenAsync("200001", heard.Enqueue);
        for (var i = 0; i < 200; i++)
            await sender.PublishAsync(new RoomBroadcast("200001", Frame("c" + i), i == 0 ? "7" : null, i == 1 ? ["8", "9"] : null));
        await RedisLink.UntilAsync(() => Task.FromResult(heard.Count == 200));
        var all = heard.ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "c" + i), all.Select(m => Encoding.UTF8.GetString(m.Frame)));
        Assert.Equal(Enumerable.Range(1, 200).Select(i => (long)i), all.Select(m => m.Sequence));
        Assert.False(all[0].IsFor("7"));
        Assert.True(all[0].IsFor("8"));
        Assert.True(all[1].IsFor("9"));
        Assert.False(all[1].IsFor("7"));

        // Redis dies and comes back empty: both links reconnect and the channel is subscribed again by itself
        Redis.Kill();
        await Redis.StartAsync();
        await RedisLink.UntilAsync(async () =>
        {
            try { await sender.PublishAsync(new RoomBroadcast("200001", Frame("after"), null, null)); }
            catch (RedisException) { return false; }
            return heard.Any(m => Encoding.UTF8.GetString(m.Frame) == "after");
        }, TimeSpan.FromSeconds(30));

        // once nobody on the node hears the room, the node no longer listens to its channel
        await listener.StopListeningAsync("200001");
        Assert.Equal(0, await NodeA.GetSubscriber().PublishAsync(RedisRoomBus.ChannelOf("200001"), "nobody"));
    }
}
