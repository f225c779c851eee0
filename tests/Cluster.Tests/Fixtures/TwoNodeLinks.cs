using StackExchange.Redis;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>Tests that act as two nodes on one emptied Redis: each node its own link.</summary>
public abstract class TwoNodeLinks(RedisServer redis) : IAsyncLifetime
{
    private ConnectionMultiplexer? _nodeA;
    private ConnectionMultiplexer? _nodeB;

    protected RedisServer Redis { get; } = redis;
    protected ConnectionMultiplexer NodeA => _nodeA!;
    protected ConnectionMultiplexer NodeB => _nodeB!;

    public async Task InitializeAsync()
    {
        _nodeA = await RedisLink.ConnectEmptyAsync(Redis);
        _nodeB = await RedisLink.ConnectAsync(Redis);
    }

    public async Task DisposeAsync()
    {
        if (_nodeA is not null) await _nodeA.DisposeAsync();
        if (_nodeB is not null) await _nodeB.DisposeAsync();
    }
}
