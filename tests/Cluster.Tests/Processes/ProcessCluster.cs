using System.Globalization;
using System.Text;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Cluster.Tests.Realtime;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;

namespace TeenPatti.Cluster.Tests.Processes;

/// <summary>
/// The cluster as it is deployed, every service a process of the server executable on loopback: one account
/// service, realtime nodes behind HAProxy (TCP mode), and table servers (each connected to a node of its own), all on
/// one PostgreSQL and one Redis of this fixture's own. The test process reads and writes the same database through a
/// store of its own to make players and to count the coins.
/// </summary>
internal sealed class ProcessCluster : IAsyncDisposable
{
    private const string ServerKey = "process-cluster-server-key";
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly ScratchFolder _folder;
    private readonly List<ServerChild> _children = [];
    private int _names;

    private ProcessCluster(ScratchFolder folder, PostgresServer postgres, RedisServer redis)
    {
        _folder = folder;
        Postgres = postgres;
        Redis = redis;
    }

    public PostgresServer Postgres { get; }
    public RedisServer Redis { get; }
    public HaproxyServer Proxy { get; private set; } = null!;
    public PostgresAccountStore Store { get; private set; } = null!;
    public string Database { get; private set; } = "";
    public int AccountPort { get; private set; }
    public List<RealtimeNodeProcess> Nodes { get; } = [];
    public List<ServerChild> TableServers { get; } = [];

    /// <summary>Time a player has for a turn before it times out.</summary>
    public double TurnSeconds { get; private init; }

    /// <summary>Pause between games, in seconds.</summary>
    public double NextGameDelay { get; private init; }

    public static async Task<ProcessCluster> StartAsync(int nodes = 3, int tableServers = 2, double turnSeconds = 30, double nextGameDelay = 0.5)
    {
        var postgres = new PostgresServer();
        var redis = new RedisServer();
        await Task.WhenAll(postgres.InitializeAsync(), redis.InitializeAsync());
        var cluster = new ProcessCluster(await ScratchFolder.CreateAsync("cluster"), postgres, redis) { TurnSeconds = turnSeconds, NextGameDelay = nextGameDelay };
        try
        {
            cluster.Database = await postgres.CreateDatabaseAsync();
            // the schema is made once, here, before the services race to make it
            cluster.Store = await PostgresAccountStore.OpenAsync(cluster.Database, new AccountServiceOptions { PasswordIterations = 1 });
            cluster.AccountPort = Loopback.FreePort();
            var accounts = cluster.Child("accounts", ["--role", "accounts", "--account-port", Text(cluster.AccountPort)]);
            // nodes one at a time, so each one's name in Redis is known
            for (var i = 0; i < nodes; i++) cluster.Nodes.Add(await cluster.StartNodeAsync(i));
            await accounts.WaitForPortAsync(cluster.AccountPort, StartLimit);
            cluster.Proxy = await HaproxyServer.StartAsync([.. cluster.Nodes.Select(n => n.Port)]);
            await Task.WhenAll(Enumerable.Range(0, tableServers).Select(i => cluster.StartTableServerAsync(i)));
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts a table server connected to node <paramref name="node"/> and waits until it is connected.</summary>
    public async Task<ServerChild> StartTableServerAsync(int node)
    {
        var server = Child("table" + Text(TableServers.Count),
        [
            "--role", "table", "--realtime-host", "127.0.0.1", "--realtime-port", Text(Nodes[node].Port),
            "--bots", "false", "--turn-seconds", TurnSeconds.ToString(CultureInfo.InvariantCulture),
            "--start-delay", "0.2", "--next-game-delay", NextGameDelay.ToString(CultureInfo.InvariantCulture),
        ]);
        lock (TableServers) TableServers.Add(server);
        await server.WaitForLogAsync("table server '", StartLimit);
        return server;
    }

    private async Task<RealtimeNodeProcess> StartNodeAsync(int index)
    {
        var known = await NodeNamesAsync();
        var port = Loopback.FreePort();
        var child = Child("realtime" + Text(index), ["--role", "realtime", "--realtime-port", Text(port)]);
        await child.WaitForPortAsync(port, StartLimit);
        string? name = null;
        await Loopback.WaitUntilAsync(async () => (name = (await NodeNamesAsync()).Except(known).SingleOrDefault()) is not null,
            StartLimit, $"realtime{index} did not join the cluster");
        return new RealtimeNodeProcess(child, port, name!);
    }

    private ServerChild Child(string name, IEnumerable<string> args)
    {
        var data = _folder.Sub(name);
        Directory.CreateDirectory(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var child = ServerChild.Start(name, _folder.Sub(name + ".log"), args.Concat(
        [
            "--database", Database, "--redis", Redis.Endpoint, "--server-key", ServerKey, "--data-dir", data,
            "--log-level", "Information",
        ]));
        lock (_children) _children.Add(child);
        return child;
    }

    /// <summary>A new account with 10,000 coins and a live token for it.</summary>
    public async Task<(string User, string Auth)> NewPlayerAsync()
    {
        var name = "player" + Text(Interlocked.Increment(ref _names));
        var id = (await Store.RegisterAsync(name, new PasswordHash([1], [2], 1), 10_000, 1))!.Value;
        var token = await Store.IssueTokenAsync(id, TimeSpan.FromHours(1), "test", "1");
        return (Text(id), token);
    }

    /// <summary>A new player connected through HAProxy.</summary>
    public async Task<ClusterPlayer> PlayerAsync()
    {
        var (user, auth) = await NewPlayerAsync();
        return await ClusterPlayer.ConnectAsync(Proxy.Port, user, auth);
    }

    public async Task<long> CoinsOfAsync(ClusterPlayer p) => (await Store.GetAccountAsync(long.Parse(p.User, CultureInfo.InvariantCulture)))!.Coins;

    /// <summary>Every coin accounted for: balances, house and escrows hold exactly what was granted and floated.</summary>
    public async Task AssertCoinsExactAsync()
    {
        var book = await Store.CoinBookAsync();
        Assert.Equal(book.Sources, book.Held);
    }

    /// <summary>The realtime node a player's session lives on.</summary>
    public async Task<RealtimeNodeProcess> NodeOfAsync(ClusterPlayer p)
    {
        using var redis = await RespClient.ConnectAsync(Redis.Port);
        var head = await redis.SendAsync("HGET", "tp:session:" + Text(p.Session), "node");
        var name = head == "$-1" ? null : await redis.ReadLineAsync();
        return Nodes.Single(n => n.Name == name);
    }

    /// <summary>
    /// Runs a test body; when it fails, the failure carries the end of every service's log, which is otherwise
    /// deleted with the scratch folder.
    /// </summary>
    public async Task RunAsync(Func<Task> test)
    {
        try
        {
            await test();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException(e + Environment.NewLine + Logs());
        }
    }

    private string Logs()
    {
        var text = new StringBuilder();
        lock (_children)
            foreach (var child in _children)
            {
                var log = child.Log();
                text.AppendLine(CultureInfo.InvariantCulture, $"----- {child.Name} (pid {child.Id}) -----");
                text.AppendLine(log.Length > 6000 ? log[^6000..] : log);
            }
        return text.ToString();
    }

    private async Task<HashSet<string>> NodeNamesAsync()
    {
        using var redis = await RespClient.ConnectAsync(Redis.Port);
        var head = await redis.SendAsync("SMEMBERS", "tp:nodes");
        var names = new HashSet<string>();
        for (var i = int.Parse(head[1..], CultureInfo.InvariantCulture); i > 0; i--)
        {
            await redis.ReadLineAsync();
            names.Add(await redis.ReadLineAsync());
        }
        return names;
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        lock (_children)
            foreach (var child in _children) child.Dispose();
        if (Proxy is not null) await Proxy.DisposeAsync();
        Store?.Dispose();
        await Task.WhenAll(Postgres.DisposeAsync(), Redis.DisposeAsync());
        _folder.Dispose();
    }
}
