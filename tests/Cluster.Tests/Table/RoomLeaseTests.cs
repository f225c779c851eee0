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
}
