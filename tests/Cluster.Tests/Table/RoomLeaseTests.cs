using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Table;

namespace TeenPatti.Cluster.Tests.Table;

/// <summary>A room is held by one table server at a time; a silent holder loses it, a stopping one hands it back.</summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class RoomLeaseTests(RedisServer redis) : TwoNodeLinks(redis)
{
    [Fact]
    public async Task OnlyOneHoldsARoomAndAHolderThatStopsRenewingLosesItToTheNext()
    {
        var a = new RedisRoomLease(NodeA.GetDatabase(), "table-a", TimeSpan.FromMilliseconds(400));
        var b = new RedisRoomLease(NodeB.GetDatabase(), "table-b", TimeSpan.FromMilliseconds(400));
        var fence = await a.TryAcquireAsync("100001");
        Assert.NotNull(fence);
        Assert.Null(await b.TryAcquireAsync("100001"));
        Assert.True(await a.RenewAsync("100001"));
        Assert.False(await b.RenewAsync("100001"));
        Assert.True(await a.StillHoldsAsync("100001"));

        // a stops renewing (its process died or hangs): b takes the room once the lease lapses, with a newer fence
        long? taken = null;
        await RedisLink.UntilAsync(async () => (taken = await b.TryAcquireAsync("100001")) is not null);
        Assert.True(taken > fence);
        // the old holder's fencing check and renewal fail, so it stops acting on the room
        Assert.False(await a.StillHoldsAsync("100001"));
        Assert.False(await a.RenewAsync("100001"));
        Assert.Empty(a.Held());
        Assert.Equal(["100001"], b.Held());
    }

    [Fact]
    public async Task AReleasedRoomIsFreeAtOnceAndAStaleReleaseTouchesNobodyElsesLease()
    {
        var a = new RedisRoomLease(NodeA.GetDatabase(), "table-a", TimeSpan.FromMinutes(1));
        var b = new RedisRoomLease(NodeB.GetDatabase(), "table-b", TimeSpan.FromMinutes(1));
        Assert.NotNull(await a.TryAcquireAsync("100002"));
        await b.ReleaseAsync("100002");
        Assert.True(await a.StillHoldsAsync("100002"));
        await a.ReleaseAsync("100002");
        Assert.NotNull(await b.TryAcquireAsync("100002"));
        var ttl = await NodeA.GetDatabase().KeyTimeToLiveAsync(RedisRoomLease.KeyOf("100002"));
        Assert.InRange(ttl!.Value, TimeSpan.FromSeconds(50), TimeSpan.FromMinutes(1));
    }

    [Fact]
    public async Task OneRoundBeatsTheHeartRenewsEveryHeldLeaseAndTellsTheLostOnes()
    {
        var a = new RedisRoomLease(NodeA.GetDatabase(), "table-a", TimeSpan.FromSeconds(2));
        var b = new RedisRoomLease(NodeB.GetDatabase(), "table-b", TimeSpan.FromSeconds(2));
        Assert.Equal([1L, 1L, 1L], (await a.TryAcquireAsync(["100003", "100004", "100005"])).Select(f => f ?? 0));
        Assert.Equal(["table-a"], (await a.TendAsync()).LiveOwners);

        // one lease lapses behind the holder's back and another server takes the room: the next round says so
        await NodeA.GetDatabase().KeyDeleteAsync(RedisRoomLease.KeyOf("100004"));
        Assert.Equal([null, 2L], await b.TryAcquireAsync(["100003", "100004"]));
        await b.TendAsync();
        var round = await a.TendAsync();
        Assert.Equal(["100004"], round.Lost);
        Assert.Equal(["table-a", "table-b"], round.LiveOwners.Order());
        Assert.Equal(["100003", "100005"], a.Held().Order());
        var ttl = await NodeA.GetDatabase().KeyTimeToLiveAsync(RedisRoomLease.KeyOf("100005"));
        Assert.InRange(ttl!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));

        // a server that stops beating leaves the list at once
        await b.TendAsync(beating: false);
        Assert.Equal(["table-a"], (await a.TendAsync()).LiveOwners);
    }
}
