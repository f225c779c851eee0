using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>
/// Realtime nodes in this process, each on its own loopback port, sharing one real Redis and one account database
/// (SQLite in a scratch folder), with HAProxy in TCP mode in front of them as the players' one address.
/// </summary>
public sealed class RealtimeCluster : IAsyncDisposable
{
    private readonly ScratchFolder _folder;
    private readonly SqliteAccountStore _accounts;
    private int _names;
    private int _queueLimit = new RealtimeServiceOptions().OutboundQueueLimit;

    private RealtimeCluster(ScratchFolder folder, SqliteAccountStore accounts, RedisServer redis)
    {
        _folder = folder;
        _accounts = accounts;
        Redis = redis;
    }

    public RedisServer Redis { get; }
    public List<RealtimeServiceHost> Nodes { get; } = [];
    public HaproxyServer? Proxy { get; private set; }
    public SqliteAccountStore Accounts => _accounts;

    /// <param name="queueLimit">frames queued for one player's connection before it is cut (the default when null)</param>
    public static async Task<RealtimeCluster> StartAsync(RedisServer redis, int nodes, bool proxy = true, int? queueLimit = null)
    {
        var folder = await ScratchFolder.CreateAsync("accounts");
        var accounts = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = folder.Path, PasswordIterations = 1 });
        var cluster = new RealtimeCluster(folder, accounts, redis);
        if (queueLimit is { } limit) cluster._queueLimit = limit;
        for (var i = 0; i < nodes; i++) cluster.Nodes.Add(await cluster.StartNodeAsync());
        if (proxy) cluster.Proxy = await HaproxyServer.StartAsync([.. cluster.Nodes.Select(n => n.Port)]);
        return cluster;
    }

    /// <summary>Options of every node: one server key, so a table server may connect to any of them.</summary>
    public RealtimeServiceOptions NodeOptions() =>
        new() { Port = 0, Redis = Redis.Endpoint, ServerKey = "cluster-test-server-key", OutboundQueueLimit = _queueLimit };

    public Task<RealtimeServiceHost> StartNodeAsync() => RealtimeServiceHost.StartAsync(NodeOptions(), _accounts);

    /// <summary>A new account and a live token for it.</summary>
    public async Task<(string User, string Auth)> NewPlayerAsync()
    {
        var name = "player" + Interlocked.Increment(ref _names).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var id = (await _accounts.RegisterAsync(name, new PasswordHash([1], [2], 1), 10_000, 1))!.Value;
        var token = await _accounts.IssueTokenAsync(id, TimeSpan.FromHours(1), "test", "1");
        return (id.ToString(System.Globalization.CultureInfo.InvariantCulture), token);
    }

    public async Task<ClusterPlayer> PlayerOnAsync(int port)
    {
        var (user, auth) = await NewPlayerAsync();
        return await ClusterPlayer.ConnectAsync(port, user, auth);
    }

    public async ValueTask DisposeAsync()
    {
        if (Proxy is not null) await Proxy.DisposeAsync();
        foreach (var n in Nodes) await n.DisposeAsync();
        _accounts.Dispose();
        _folder.Dispose();
    }
}
