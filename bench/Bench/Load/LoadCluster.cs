using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>
/// The services under load as a cluster on this machine, every part a process of its own on loopback: PostgreSQL
/// (initdb in a temp folder, durability off since the data is thrown away), Redis (no persistence), one accounts
/// process, three realtime nodes sharing Redis, two table servers (each connected to a node of its own), and
/// HAProxy in TCP mode in front of the nodes and the accounts process. HAProxy holds two sockets per player, so it
/// carries as many players as its open-file limit allows; generators past that go straight to the nodes.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LoadCluster : ILoadServices
{
    private const string ServerKey = "load-bench-cluster-server-key";
    private readonly List<ChildProcess> _services = [];
    private readonly List<ChildProcess> _backing = [];
    private readonly List<string> _folders = [];
    private readonly List<int> _nodePorts = [];
    private readonly List<(string Name, int Pid)> _measured = [];
    private string _accountUrl = "";
    private int _proxyAccountPort;
    private int _proxyRealtimePort;
    private int _disposed;
    private string? _logs;

    private LoadCluster(int perGenerator) => PerGenerator = perGenerator;

    /// <summary>
    /// The divisor in ProxiedGenerators, so it must not be zero.
    /// </summary>
    public int PerGenerator { get; }

    /// <summary>Players HAProxy can carry at two sockets each under its open-file limit, with room for logins.</summary>
    public int ProxyCapacity { get; private set; }

    /// <summary>Generators whose players go through HAProxy (whole generators, each up to <see cref="PerGenerator"/>).</summary>
    public int ProxiedGenerators => ProxyCapacity / PerGenerator;

    public string TableServerName { get; private set; } = "";

    public IReadOnlyList<(string Name, int Pid)> Measured => _measured;

    /// <summary>
    /// The role processes are searched before the backing ones, so when both kinds have exited a
    /// role process is named, whichever went first.
    /// </summary>
    public string? Exited =>
        _services.Concat(_backing).FirstOrDefault(p => p.Exited) is { } p ? p.Name + " exited:" + Environment.NewLine + p.Tail : null;

    /// <summary>
    /// With a capacity of 9,000 and 2,000 players per generator, 9000 / 2000 gives 4, so generators
    /// 0 to 3 use HAProxy; with three nodes, generator 4 connects straight to node 4 % 3 = 1 and
    /// signs up at the accounts process itself.
    /// </summary>
    public (string AccountUrl, string RealtimeAddress, int RealtimePort) EndpointFor(int generator) =>
        generator < ProxiedGenerators
            ? (WithPort(_accountUrl, _proxyAccountPort), "127.0.0.1", _proxyRealtimePort)
            : (_accountUrl, "127.0.0.1", _nodePorts[generator % _nodePorts.Count]);

    /// <summary>Starts the cluster; with <paramref name="logs"/> the services' output is kept there, one file per process.</summary>
    public static async Task<LoadCluster> StartAsync(string server, int playersPerAddress, int perGenerator, int realtimeNodes, int tableServers, string? logs)
    {
        // the realtime service takes one table server per node under the reserved name
        if (tableServers > realtimeNodes) throw new ArgumentException("at most one table server per realtime node", nameof(tableServers));
        var cluster = new LoadCluster(perGenerator) { _logs = logs };
        try
        {
            await cluster.StartAllAsync(server, playersPerAddress, realtimeNodes, tableServers);
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    private async Task StartAllAsync(string server, int playersPerAddress, int realtimeNodes, int tableServers)
    {
        var inv = CultureInfo.InvariantCulture;
        var pgPort = await StartPostgresAsync();
        var database = $"Host=127.0.0.1;Port={pgPort.ToString(inv)};Username=postgres;Database=postgres;Maximum Pool Size=60;Timeout=15";
        var redisPort = await StartRedisAsync();
        var redis = "127.0.0.1:" + redisPort.ToString(inv);

        var data = Path.Combine(Path.GetTempPath(), "teenpatti-load-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Registered before anything is written into it, so a failed start still deletes it.
        _folders.Add(data);
        // behind HAProxy every player comes from one address, and HAProxy's logins too: the per-address limits
        // are raised to the whole crowd; the per-account limits stay as they are
        var settings = LoadServices.WriteSettings(data, Math.Max(playersPerAddress, 100_000),
            """ "Accounts": { "MaxFailedLoginsPerAddress": 1000000 }, """);
        // Every role reads the same settings file, data folder and database; only the arguments
        // added after these differ.
        string[] common = ["--config", settings, "--data-dir", data, "--database", database];

        // Port 0 leaves the choice of port to the process, so the real URL is known only from the
        // line it prints.
        var accounts = await StartRoleAsync("accounts", server, [.. common, "--role", "accounts", "--account-port", "0"], LoadServices.AccountLine());
        _accountUrl = accounts.Groups[1].Value;
        // The nodes come before the table servers because each table server is given the port of a
        // running node.
        for (var i = 0; i < realtimeNodes; i++)
        {
            var node = await StartRoleAsync("realtime " + i.ToString(inv), server,
                [.. common, "--role", "realtime", "--redis", redis, "--realtime-port", "0", "--server-key", ServerKey], LoadServices.RealtimeLine());
            _nodePorts.Add(int.Parse(node.Groups[2].Value, inv));
        }
        for (var i = 0; i < tableServers; i++)
        {
            // The modulo deals table servers over the nodes: with three nodes, servers 0 and 1 get
            // nodes 0 and 1, with bot seeds 7 and 8.
            var table = await StartRoleAsync("table " + i.ToString(inv), server,
            [
                .. common, "--role", "table", "--redis", redis, "--realtime-host", "127.0.0.1",
                "--realtime-port", _nodePorts[i % _nodePorts.Count].ToString(inv), "--server-key", ServerKey, "--bot-seed", (7 + i).ToString(inv),
            ], LoadServices.TableLine());
            TableServerName = table.Groups[1].Value;
        }
        await StartProxyAsync();
    }

    private async Task<int> StartPostgresAsync()
    {
        var bin = ClusterProgram.PostgresBin();
        var folder = await ClusterProgram.ScratchFolderAsync("pg");
        _folders.Add(folder);
        var socket = Path.Combine(folder, "socket");
        var dataPath = Path.Combine(folder, "data");
        await ClusterProgram.RunAsync("mkdir", ["-m", "0700", socket], unprivileged: true);
        await ClusterProgram.RunAsync(Path.Combine(bin, "initdb"),
            ["-D", dataPath, "-U", "postgres", "-A", "trust", "--no-locale", "--encoding=UTF8", "--no-sync"], unprivileged: true);
        var port = ClusterProgram.FreePort();
        var (file, args) = ClusterProgram.Unprivileged(Path.Combine(bin, "postgres"),
        [
            "-D", dataPath, "-p", port.ToString(CultureInfo.InvariantCulture), "-k", socket, "-c", "listen_addresses=127.0.0.1",
            "-c", "max_connections=500", "-c", "fsync=off", "-c", "synchronous_commit=off", "-c", "full_page_writes=off",
        ]);
        var pg = ChildProcess.Start("postgres", file, args, logFolder: _logs);
        _backing.Add(pg);
        _measured.Add(("postgres", pg.Id));
        await ClusterProgram.WaitForPortAsync(port, TimeSpan.FromSeconds(60), pg);
        return port;
    }

    private async Task<int> StartRedisAsync()
    {
        var folder = await ClusterProgram.ScratchFolderAsync("redis");
        _folders.Add(folder);
        var port = ClusterProgram.FreePort();
        var (file, args) = ClusterProgram.Unprivileged(ClusterProgram.Find("redis-server", "/usr/bin", "/usr/sbin"),
        [
            "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture), "--protected-mode", "yes",
            "--save", "", "--appendonly", "no", "--dir", folder, "--daemonize", "no", "--logfile", "", "--maxclients", "10000",
        ]);
        var redis = ChildProcess.Start("redis", file, args, logFolder: _logs);
        _backing.Add(redis);
        _measured.Add(("redis", redis.Id));
        await ClusterProgram.WaitForPortAsync(port, TimeSpan.FromSeconds(30), redis);
        return port;
    }

    private async Task<Match> StartRoleAsync(string name, string server, string[] args, Regex started)
    {
        var seen = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = ChildProcess.Start(name, "dotnet", [server, .. args], line =>
        {
            if (started.Match(line) is { Success: true } m) seen.TrySetResult(m);
        }, _logs);
        _services.Add(process);
        _measured.Add((name, process.Id));
        try { return await seen.Task.WaitAsync(TimeSpan.FromSeconds(90)); }
        catch (TimeoutException) { throw new InvalidOperationException($"{name} did not start:{Environment.NewLine}{process.Tail}"); }
    }

    private async Task StartProxyAsync()
    {
        var inv = CultureInfo.InvariantCulture;
        var folder = await ClusterProgram.ScratchFolderAsync("haproxy");
        _folders.Add(folder);
        // every player's socket is two descriptors in HAProxy (its side and the node's); keep 200 for its own use
        // and 1,000 connections for the logins through it
        var limit = (int)ProcessUsage.OpenFileLimit(Environment.ProcessId);
        var maxconn = (limit - 200) / 2;
        ProxyCapacity = Math.Max(0, maxconn - 1000);
        _proxyAccountPort = ClusterProgram.FreePort();
        _proxyRealtimePort = ClusterProgram.FreePort();
        var text = new StringBuilder();
        text.AppendLine("global");
        text.AppendLine(inv, $"    maxconn {maxconn}");
        text.AppendLine("defaults");
        text.AppendLine("    mode tcp");
        text.AppendLine(inv, $"    maxconn {maxconn}");
        text.AppendLine("    timeout connect 5s");
        text.AppendLine("    timeout client 1h");
        text.AppendLine("    timeout server 1h");
        foreach (var (front, port, back) in new[] { ("realtime", _proxyRealtimePort, "nodes"), ("accounts", _proxyAccountPort, "accounts") })
            text.AppendLine(inv, $"frontend {front}").AppendLine(inv, $"    bind 127.0.0.1:{port}").AppendLine(inv, $"    default_backend {back}");
        text.AppendLine("backend nodes");
        text.AppendLine("    balance roundrobin");
        for (var i = 0; i < _nodePorts.Count; i++)
            text.AppendLine(inv, $"    server node{i} 127.0.0.1:{_nodePorts[i]} check inter 1s fall 2 rise 1");
        text.AppendLine("backend accounts");
        text.AppendLine(inv, $"    server accounts0 127.0.0.1:{new Uri(_accountUrl).Port} check inter 1s fall 2 rise 1");
        var config = Path.Combine(folder, "haproxy.cfg");
        await File.WriteAllTextAsync(config, text.ToString());
        File.SetUnixFileMode(config, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (ClusterProgram.RunningAsRoot)
            await ClusterProgram.RunAsync("chown", [$"{ClusterProgram.NobodyId}:{ClusterProgram.NobodyId}", config], unprivileged: false);
        var (file, args) = ClusterProgram.Unprivileged(ClusterProgram.Find("haproxy", "/usr/sbin", "/usr/bin"), ["-f", config, "-db"]);
        var proxy = ChildProcess.Start("haproxy", file, args, logFolder: _logs);
        _backing.Add(proxy);
        _measured.Add(("haproxy", proxy.Id));
        await ClusterProgram.WaitForPortAsync(_proxyRealtimePort, TimeSpan.FromSeconds(30), proxy);
        await ClusterProgram.WaitForPortAsync(_proxyAccountPort, TimeSpan.FromSeconds(30), proxy);
    }

    /// <summary>
    /// Replaces the port and keeps scheme, host and path; a URL without a path comes back with a
    /// trailing slash.
    /// </summary>
    private static string WithPort(string url, int port) => new UriBuilder(url) { Port = port }.Uri.ToString();

    /// <summary>Stops the proxy and the services first (together), then Redis and PostgreSQL, and deletes the folders.</summary>
    public void Dispose()
    {
        // The exchange lets one caller through, so a repeated or concurrent Dispose returns at
        // once.
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        var proxy = _backing.Where(p => p.Name == "haproxy").ToList();
        // Returns only when all of these have been disposed, so the services do not lose their
        // database and Redis while stopping.
        Parallel.ForEach(proxy.Concat(_services), p => p.Dispose());
        Parallel.ForEach(_backing.Except(proxy), p => p.Dispose());
        // Folders go last because running processes still use them; one that cannot be deleted is
        // left behind without stopping the rest.
        foreach (var f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
