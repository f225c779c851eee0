using StackExchange.Redis;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// Connections to the test Redis as a node makes them: each its own multiplexer, so two links stand for two nodes,
/// reconnecting by themselves when the server comes back.
/// </summary>
public static class RedisLink
{
    public static async Task<ConnectionMultiplexer> ConnectAsync(RedisServer redis)
    {
        var options = ConfigurationOptions.Parse(redis.Endpoint);
        options.AbortOnConnectFail = false;
        options.AllowAdmin = true;
        options.ConnectTimeout = 2000;
        options.ReconnectRetryPolicy = new LinearRetry(200);
        return await ConnectionMultiplexer.ConnectAsync(options);
    }

    /// <summary>A link to an emptied server.</summary>
    public static async Task<ConnectionMultiplexer> ConnectEmptyAsync(RedisServer redis)
    {
        var link = await ConnectAsync(redis);
        await link.GetServer(link.GetEndPoints()[0]).FlushAllDatabasesAsync();
        return link;
    }

    /// <summary>Waits, bounded, until <paramref name="condition"/> holds.</summary>
    public static async Task UntilAsync(Func<Task<bool>> condition, TimeSpan? limit = null)
    {
        var until = DateTime.UtcNow + (limit ?? TimeSpan.FromSeconds(15));
        while (!await condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not met in time");
            await Task.Delay(20);
        }
    }
}
