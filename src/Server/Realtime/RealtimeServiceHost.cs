using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Runs the realtime room-and-chat service on its own Kestrel listener, embedded in any process. Start it with
/// <see cref="StartAsync"/>; port 0 picks a free port, read back from <see cref="Port"/>.
/// </summary>
public sealed class RealtimeServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly RealtimeHub _hub;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _sweeper;
    private int _stopped;

    private RealtimeServiceHost(WebApplication app, RealtimeHub hub, RealtimeServiceOptions options, string serverKey, int port)
    {
        _app = app;
        _hub = hub;
        Options = options;
        ServerKey = serverKey;
        Port = port;
        _sweeper = SweepAsync();
    }

    public RealtimeServiceOptions Options { get; }

    /// <summary>The port actually listened on.</summary>
    public int Port { get; }

    /// <summary>The address listened on.</summary>
    public string Address => Options.Address;

    /// <summary>The application key clients must present.</summary>
    public string ApplicationKey => Options.ApplicationKey;

    /// <summary>The table server's reserved realtime name.</summary>
    public string TableServerName => Options.TableServerName;

    /// <summary>The server key in force (the configured one, or the random one made for this run). Never log it.</summary>
    public string ServerKey { get; }

    /// <summary>Live sessions, connected or dropped.</summary>
    public int SessionCount => _hub.SessionCount;

    /// <summary>Live rooms.</summary>
    public int RoomCount => _hub.RoomCount;

    internal RealtimeHub Hub => _hub;

    /// <summary>The node's link to the cluster's Redis; null when everything is in this process.</summary>
    private StackExchange.Redis.ConnectionMultiplexer? Redis { get; init; }

    /// <summary>
    /// Starts the service. An empty <see cref="RealtimeServiceOptions.ServerKey"/> gets a random key for this run.
    /// A non-loopback address needs <see cref="RealtimeServiceOptions.CertificatePath"/> and is served over TLS only.
    /// </summary>
    public static async Task<RealtimeServiceHost> StartAsync(RealtimeServiceOptions options, ITokenCheck accounts,
        TimeProvider? time = null, ILoggerFactory? logging = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(accounts);
        if (!IPAddress.TryParse(options.Address, out var ip))
            throw new ArgumentException($"realtime address '{options.Address}' is not an IP address", nameof(options));
        if (string.IsNullOrEmpty(options.ApplicationKey))
            throw new ArgumentException("realtime application key is empty", nameof(options));
        X509Certificate2? certificate = null;
        if (!IPAddress.IsLoopback(ip))
        {
            if (string.IsNullOrEmpty(options.CertificatePath))
                throw new InvalidOperationException("the realtime service serves a non-loopback address over TLS only: set a certificate");
            certificate = X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword);
        }

        var serverKey = string.IsNullOrEmpty(options.ServerKey) ? NewServerKey() : options.ServerKey;
        var logs = logging ?? NullLoggerFactory.Instance;
        var log = logs.CreateLogger("TeenPatti.Server.Realtime");
        var redis = string.IsNullOrWhiteSpace(options.Redis) ? null : await RedisConnection.OpenAsync(options.Redis, log).ConfigureAwait(false);
        var hub = new RealtimeHub(options, serverKey, accounts, time ?? TimeProvider.System, log)
        {
            Cluster = redis is null ? null : new ClusterLink(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
                new RedisRoomRegistry(redis.GetDatabase()),
                new RedisRoomBus(redis.GetSubscriber(), redis.GetDatabase(), options.BufferedChatLimit),
                new RedisSessionStore(redis.GetDatabase(), options.BufferedChatLimit)),
        };
        if (redis is not null)
        {
            redis.ConnectionRestored += (_, _) => hub.OnRedisRestored();
            // the node's heart beats before its first session opens, so the others can take its sessions over
            await hub.ClusterSweepAsync().ConfigureAwait(false);
        }
        var limiter = new AddressConnectionLimiter(options.ConnectionsPerAddress);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        if (certificate is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.AddSingleton(logs);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.FrameLimitBytes;
            k.Listen(ip, options.Port, listen =>
            {
                if (certificate is not null) listen.UseHttps(certificate);
            });
        });
        var app = builder.Build();
        RealtimeServiceHost? self = null;
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = options.PingInterval, KeepAliveTimeout = options.IdleTimeout });
        app.Run(ctx => self!.AcceptAsync(ctx, hub, limiter, time ?? TimeProvider.System));
        await app.StartAsync(cancel).ConfigureAwait(false);

        var port = options.Port;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        if (addresses is not null)
            foreach (var a in addresses.Addresses)
                if (Uri.TryCreate(a, UriKind.Absolute, out var uri)) { port = uri.Port; break; }
        self = new RealtimeServiceHost(app, hub, options, serverKey, port) { Redis = redis };
        return self;
    }

    private async Task AcceptAsync(HttpContext ctx, RealtimeHub hub, AddressConnectionLimiter limiter, TimeProvider time)
    {
        if (!ctx.WebSockets.IsWebSocketRequest || ctx.Request.Path != Options.Path)
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var remote = ctx.Connection.RemoteIpAddress ?? IPAddress.None;
        using var socket = await ctx.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        if (!limiter.TryEnter(remote))
        {
            await RefuseAsync(socket, "too many connections from this address").ConfigureAwait(false);
            return;
        }
        try
        {
            var connection = new RealtimeConnection(socket, remote, hub, Options);
            using var login = time.CreateTimer(_ => { if (!connection.EverAuthenticated) connection.Abort(); },
                null, Options.LoginTimeout, Timeout.InfiniteTimeSpan);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token, ctx.RequestAborted);
            await connection.RunAsync(linked.Token).ConfigureAwait(false);
        }
        finally
        {
            limiter.Exit(remote);
        }
    }

    private static async Task RefuseAsync(WebSocket socket, string reason)
    {
        try
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.SendAsync(RealtimeWire.Error(reason), WebSocketMessageType.Text, true, limit.Token).ConfigureAwait(false);
            await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, null, limit.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            socket.Abort();
        }
    }

    private async Task SweepAsync()
    {
        using var timer = new PeriodicTimer(Options.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                if (_hub.Cluster is null) _hub.Sweep();
                else await _hub.ClusterSweepAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Ends dropped sessions whose allowance ran out now, instead of at the next sweep.</summary>
    public void SweepNow() => _hub.Sweep();

    /// <summary>Cuts the connection of <paramref name="user"/> without a close handshake, as a network fault would.</summary>
    public bool DropConnectionOf(string user) => _hub.DropConnectionOf(user);

    /// <summary>Stops listening, closes every connection and ends every session.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        _hub.Stop();
        await _hub.ClusterEndAllAsync().ConfigureAwait(false);
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _sweeper.ConfigureAwait(false);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(limit.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
        if (Redis is { } redis)
        {
            // the sessions' ends went out as their connections closed; then the node leaves the cluster
            if (_hub.Cluster is { } cluster && !_hub.Abandoned)
                try { await cluster.Sessions.LeaveClusterAsync(cluster.Node).ConfigureAwait(false); }
                catch (StackExchange.Redis.RedisException) { }
            await redis.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Stops the node as if its machine died: nothing more is written to Redis, its sockets are cut, and its sessions
    /// stay named in Redis for the other nodes to take over once its heartbeat lapses (fault injection).
    /// </summary>
    internal async Task AbandonAsync()
    {
        _hub.Abandon();
        if (Redis is { } redis) await redis.CloseAsync(allowCommandsToComplete: false).ConfigureAwait(false);
        await StopAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private static string NewServerKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
}
