using System.Reflection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// The account service, the realtime service and the table server with bots, running in this process. The
/// executable and the desktop app both start the services through this class. Stopping voids open games: the
/// tables stop and every open escrow goes back to its contributors.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly AccountServiceHost _accounts;
    private readonly RealtimeServiceHost _realtime;
    private readonly TableLoop _loop;
    private readonly TableServer _tables;
    private readonly BotManager _bots;
    private readonly ILogger _log;
    private int _stopped;

    private EmbeddedServices(AccountServiceHost accounts, RealtimeServiceHost realtime, TableLoop loop, TableServer tables,
        BotManager bots, ILogger log)
    {
        _accounts = accounts;
        _realtime = realtime;
        _loop = loop;
        _tables = tables;
        _bots = bots;
        _log = log;
    }

    /// <summary>The version the executable reports.</summary>
    public static string Version =>
        typeof(EmbeddedServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(EmbeddedServices).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The URL the client posts its account forms to.</summary>
    public Uri AccountUrl => _accounts.EndpointUrl;

    /// <summary>Address and port of the realtime service.</summary>
    public string RealtimeAddress => _realtime.Address;
    public int RealtimePort => _realtime.Port;

    /// <summary>The application key realtime clients connect with.</summary>
    public string ApplicationKey => _realtime.ApplicationKey;

    /// <summary>The table server's realtime name (the client's table-server setting).</summary>
    public string TableServerName => _tables.Name;

    /// <summary>The account store the three services share.</summary>
    public IAccountServiceStore Store => _accounts.Store;

    public TableServer TableServer => _tables;
    public BotManager Bots => _bots;
    public TableLoop Loop => _loop;
    public RealtimeServiceHost RealtimeHost => _realtime;

    /// <summary>Starts the three services; open escrows left by an earlier run are refunded first.</summary>
    public static async Task<EmbeddedServices> StartAsync(EmbeddedServicesOptions options, ILoggerFactory? logging = null,
        TimeProvider? time = null, IRandomSource? random = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var logs = logging ?? NullLoggerFactory.Instance;
        var clock = time ?? TimeProvider.System;
        var log = logs.CreateLogger("TeenPatti.Server");
        if (!string.IsNullOrEmpty(options.DataDirectory)) options.Accounts.DataDirectory = options.DataDirectory;
        OwnerOnlyFiles.CreateFolder(options.Accounts.DataDirectory);

        var accounts = await AccountServiceHost.StartAsync(options.Accounts, clock, logs, cancel).ConfigureAwait(false);
        RealtimeServiceHost? realtime = null;
        TableLoop? loop = null;
        try
        {
            var refunded = await accounts.Store.RefundOpenEscrowsAsync(cancel).ConfigureAwait(false);
            if (refunded > 0) log.LogInformation("refunded {Coins} coins of games cut off earlier", refunded);
            realtime = await RealtimeServiceHost.StartAsync(options.Realtime, accounts.Store, clock, logs, cancel).ConfigureAwait(false);
            loop = new TableLoop(clock);
            loop.Faulted += e => log.LogError(e, "a table callback failed");
            var tableOptions = new TableServerOptions
            {
                RealtimeAddress = realtime.Address,
                RealtimePort = realtime.Port,
                ApplicationKey = realtime.ApplicationKey,
                Name = realtime.TableServerName,
                ServerKey = realtime.ServerKey,
                Table = options.Table,
                Redis = options.Realtime.Redis,
            };
            var tables = new TableServer(tableOptions, accounts.Store, loop, random, logs);
            var bots = new BotManager(options.Bots, tables, accounts.Store, loop,
                (realtime.Address, realtime.Port, realtime.ApplicationKey), logs.CreateLogger("TeenPatti.Server.Bots"));
            loop.Start();
            await tables.StartAsync(options.StartPatience, cancel).ConfigureAwait(false);
            return new EmbeddedServices(accounts, realtime, loop, tables, bots, log);
        }
        catch
        {
            loop?.Dispose();
            if (realtime is not null) await realtime.StopAsync().ConfigureAwait(false);
            await accounts.StopAsync(CancellationToken.None).ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Stops bots and tables, refunds every open game, then stops the realtime and account services.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
        try
        {
            // tables first, so that bots getting up can no longer settle a game: every open game is void
            await _tables.StopAsync().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            await _loop.InvokeAsync(_bots.StopAll).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _log.LogWarning("the table loop did not stop in time");
        }
        _loop.Dispose();
        var refunded = await _accounts.Store.RefundOpenEscrowsAsync().ConfigureAwait(false);
        if (refunded > 0) _log.LogInformation("refunded {Coins} coins of open games", refunded);
        await _realtime.StopAsync().ConfigureAwait(false);
        await _accounts.StopAsync(CancellationToken.None).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
