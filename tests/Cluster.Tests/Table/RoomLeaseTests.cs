using StackExchange.Redis;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Table;

namespace TeenPatti.Cluster.Tests.Table;

/// <summary>A room is held by one table server at a time; a silent holder loses it, a stopping one hands it back.</summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class RoomLeaseTests(RedisServer redis) : IAsyncLifetime
{
    private ConnectionMultiplexer? _first;
    private ConnectionMultiplexer? _second;

    public async Task InitializeAsync()
    {
        _first = await RedisLink.ConnectEmptyAsync(redis);
        _second = await RedisLink.ConnectAsync(redis);
    }

    public async Task DisposeAsync()
    {
        if (_first is not null) await _first.DisposeAsync();
        if (_second is not null) await _second.DisposeAsync();
    }

    [Fact]
    public async Task OnlyOneHoldsARoomAndAHolderThatStopsRenewingLosesItToTheNext()
    {
        var a = new RedisRoomLease(_first!.GetDatabase(), "table-a", TimeSpan.FromMilliseconds(400));
        var b = new RedisRoomLease(_second!.GetDatabase(), "table-b", TimeSpan.FromMilliseconds(400));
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
        var a = new RedisRoomLease(_first!.GetDatabase(), "table-a", TimeSpan.FromMinutes(1));
        var b = new RedisRoomLease(_second!.GetDatabase(), "table-b", TimeSpan.FromMinutes(1));
        Assert.NotNull(await a.TryAcquireAsync("100002"));
        await b.ReleaseAsync("100002");
        Assert.True(await a.StillHoldsAsync("100002"));
        await a.ReleaseAsync("100002");
        Assert.NotNull(await b.TryAcquireAsync("100002"));
        var ttl = await _first!.GetDatabase().KeyTimeToLiveAsync(RedisRoomLease.KeyOf("100002"));
        Assert.InRange(ttl!.Value, TimeSpan.FromSeconds(50), TimeSpan.FromMinutes(1));
    }
}
