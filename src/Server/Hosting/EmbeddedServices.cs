using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// The composition root of the services: the account store, and the services of the options' role (the account
/// service, the realtime service, the table server with bots) running in this process over it. The executable,
/// the desktop app and the end-to-end tests all start the services through this class. Stopping voids open games:
/// the tables stop and every open escrow goes back to its contributors.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly TimeProvider _clock;
    private readonly IRandomSource? _random;
    private readonly ILoggerFactory _logs;
    private readonly ILogger _log;
    private readonly string _serverKey;
    private int _stopped;

    private EmbeddedServices(EmbeddedServicesOptions options, IAccountServiceStore store, string serverKey, TimeProvider clock,
        IRandomSource? random, ILoggerFactory logs)
    {
        Options = options;
        Store = store;
        _serverKey = serverKey;
        _clock = clock;
        _random = random;
        _logs = logs;
        _log = logs.CreateLogger("TeenPatti.Server");
    }

    /// <summary>The version the executable reports.</summary>
    public static string Version =>
        typeof(EmbeddedServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(EmbeddedServices).Assembly.GetName().Version?.ToString() ?? "0";

    public EmbeddedServicesOptions Options { get; }

    /// <summary>The account store the services of this process share (SQLite, or PostgreSQL).</summary>
    public IAccountServiceStore Store { get; }

    /// <summary>The account service, while it runs here.</summary>
    public AccountServiceHost? Accounts { get; private set; }

    /// <summary>The realtime service, when this process runs it.</summary>
    public RealtimeServiceHost? Realtime { get; private set; }

    /// <summary>The table server and bots, while they run here.</summary>
    public TableServices? Tables { get; private set; }

    /// <summary>The URL the client posts its account forms to.</summary>
    public Uri AccountUrl => Require(Accounts, ServerRole.Accounts).EndpointUrl;

    /// <summary>Address and port of the realtime service.</summary>
    public string RealtimeAddress => Realtime?.Address ?? Options.RealtimeHost;
    public int RealtimePort => Realtime?.Port ?? Options.Realtime.Port;

    /// <summary>The application key realtime clients connect with.</summary>
    public string ApplicationKey => Realtime?.ApplicationKey ?? Options.Realtime.ApplicationKey;

    /// <summary>The table server's realtime name (the client's table-server setting).</summary>
    public string TableServerName => Realtime?.TableServerName ?? Options.Realtime.TableServerName;

    public TableServer TableServer => Require(Tables, ServerRole.Table).Tables;
    public BotManager Bots => Require(Tables, ServerRole.Table).Bots;
    public TableLoop Loop => Require(Tables, ServerRole.Table).Loop;
    public RealtimeServiceHost RealtimeHost => Require(Realtime, ServerRole.Realtime);

    /// <summary>
    /// Opens the account store and starts the services of <see cref="EmbeddedServicesOptions.Role"/>; the table
    /// server refunds open escrows left by an earlier run before it deals.
    /// </summary>
    public static async Task<EmbeddedServices> StartAsync(EmbeddedServicesOptions options, ILoggerFactory? logging = null,
        TimeProvider? time = null, IRandomSource? random = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var logs = logging ?? NullLoggerFactory.Instance;
        var clock = time ?? TimeProvider.System;
        if (!string.IsNullOrEmpty(options.DataDirectory)) options.Accounts.DataDirectory = options.DataDirectory;
        options.Accounts.Validate();
        OwnerOnlyFiles.CreateFolder(options.Accounts.DataDirectory);
        var store = await AccountStores.OpenAsync(options.Accounts, clock, cancel).ConfigureAwait(false);
        var services = new EmbeddedServices(options, store, ServerKeyOf(options), clock, random, logs);
        try
        {
            if (options.Role.HasFlag(ServerRole.Accounts)) await services.StartAccountsAsync(cancel).ConfigureAwait(false);
            if (options.Role.HasFlag(ServerRole.Realtime))
            {
                var realtime = options.Realtime;
                if (services._serverKey.Length > 0) realtime.ServerKey = services._serverKey;
                services.Realtime = await RealtimeServiceHost.StartAsync(realtime, store, clock, logs, cancel).ConfigureAwait(false);
            }
            if (options.Role.HasFlag(ServerRole.Table)) await services.StartTablesAsync(cancel).ConfigureAwait(false);
            return services;
        }
        catch
        {
            await services.StopAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Starts the account service over the shared store; a restart binds the port it had before.</summary>
    public async Task StartAccountsAsync(CancellationToken cancel = default)
    {
        if (Accounts is not null) return;
        Accounts = await AccountServiceHost.StartAsync(Options.Accounts, Store, _clock, _logs, cancel).ConfigureAwait(false);
        Options.Accounts.Port = Accounts.Port;
    }

    /// <summary>Stops the account service's HTTP side; the store stays open for the other services.</summary>
    public async Task StopAccountsAsync()
    {
        if (Accounts is not { } accounts) return;
        Accounts = null;
        await accounts.StopAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Refunds open pots (games cut off earlier are void), then connects the table server and its bots to the
    /// realtime service of this process, or else to the one the options name.
    /// </summary>
    public async Task StartTablesAsync(CancellationToken cancel = default)
    {
        if (Tables is not null) return;
        var table = new TableServerOptions
        {
            RealtimeAddress = RealtimeAddress,
            RealtimePort = RealtimePort,
            ApplicationKey = ApplicationKey,
            Name = TableServerName,
            ServerKey = Realtime?.ServerKey ?? _serverKey,
            ReconnectDelay = Options.TableReconnectDelay,
            Table = Options.Table,
            Redis = Options.Realtime.Redis,
            // the table server and the bots connect to the service beside them: its own certificate is the one to trust
            CertificateCheck = OwnCertificate.Check(Options.Realtime),
        };
        Options.Bots.CertificateCheck ??= table.CertificateCheck;
        Tables = await TableServices.StartAsync(table, Options.Bots, Store, Options.StartPatience, _clock, _random, _logs, cancel)
            .ConfigureAwait(false);
    }

    /// <summary>Stops the table server cleanly; open pots stay in escrow until the next start refunds them.</summary>
    public async Task StopTablesAsync()
    {
        if (Tables is not { } tables) return;
        Tables = null;
        await tables.StopAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the table loop dead, as a crash would (the realtime service still holds the connections).</summary>
    public void KillTables()
    {
        Tables?.Kill();
        Tables = null;
    }

    /// <summary>Stops bots and tables, refunds every open game, then stops the realtime and account services.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        try
        {
            if (Tables is not null)
            {
                await StopTablesAsync().ConfigureAwait(false);
                var refunded = string.IsNullOrWhiteSpace(Options.Realtime.Redis) ? await Store.RefundOpenEscrowsAsync().ConfigureAwait(false) : 0;
                if (refunded > 0) _log.LogInformation("refunded {Coins} coins of open games", refunded);
            }
            if (Realtime is { } realtime)
            {
                Realtime = null;
                await realtime.StopAsync().ConfigureAwait(false);
            }
            await StopAccountsAsync().ConfigureAwait(false);
        }
        finally
        {
            (Store as IDisposable)?.Dispose();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // One process running both the realtime service and the table server needs no shared key: a random one per run
    // will do. Apart, both read the same key: the setting, or the owner-only key file in the data directory.
    private static string ServerKeyOf(EmbeddedServicesOptions options)
    {
        if (!string.IsNullOrEmpty(options.ServerKey)) return options.ServerKey;
        if (!string.IsNullOrEmpty(options.Realtime.ServerKey)) return options.Realtime.ServerKey;
        var both = ServerRole.Realtime | ServerRole.Table;
        if ((options.Role & both) == both || (options.Role & both) == 0) return "";
        return RealtimeServerKeyFile.LoadOrCreate(options.Accounts.DataDirectory);
    }

    private static T Require<T>(T? part, ServerRole role) where T : class =>
        part ?? throw new InvalidOperationException($"this process does not run the {role.ToString().ToLowerInvariant()} role");
}
