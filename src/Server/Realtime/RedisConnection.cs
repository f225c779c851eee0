using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Opens the link to a cluster's Redis from its setting ("host:port" or StackExchange.Redis's configuration text). The
/// link does not fail when Redis is down at start and reconnects by itself whenever Redis comes back, subscriptions
/// included; each loss and return is logged (without the setting, which may hold a password).
/// </summary>
public static class RedisConnection
{
    public static async Task<ConnectionMultiplexer> OpenAsync(string setting, ILogger log)
    {
        var options = ConfigurationOptions.Parse(setting);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 3000;
        options.SyncTimeout = 3000;
        options.AsyncTimeout = 3000;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        options.ClientName = "teenpatti";
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        redis.ConnectionFailed += (_, e) => log.LogWarning("Redis link lost ({Failure}); reconnecting", e.FailureType);
        redis.ConnectionRestored += (_, _) => log.LogInformation("Redis link restored");
        return redis;
    }
}
