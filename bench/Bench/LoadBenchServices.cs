/*
 * Starts the servers a load run connects to and exposes their addresses, key and table server name
 * in one shape, whichever set was chosen. StartAsync fills either _all or the pair _accounts and
 * _realtime, and DisposeAsync stops whichever fields are set.
 */
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Realtime;

/// <summary>The embedded services, or for the baseline only the account and realtime services.</summary>
internal sealed class LoadBenchServices : IAsyncDisposable
{
    private EmbeddedServices? _all;
    private AccountServiceHost? _accounts;
    private RealtimeServiceHost? _realtime;

    public string AccountUrl { get; private init; } = "";
    public int RealtimePort { get; private init; }
    public string ApplicationKey { get; private init; } = "";
    public string TableServerName { get; private init; } = "";

    public static async Task<LoadBenchServices> StartAsync(EmbeddedServicesOptions options, bool tableServer)
    {
        if (tableServer)
        {
            var all = await EmbeddedServices.StartAsync(options);
            return new LoadBenchServices
            {
                _all = all, AccountUrl = all.AccountUrl.ToString(), RealtimePort = all.RealtimePort,
                ApplicationKey = all.ApplicationKey, TableServerName = all.TableServerName,
            };
        }
        // The account host takes its directory from the shared options here, so
        // options.DataDirectory must be set; CreateDirectory throws on null.
        options.Accounts.DataDirectory = options.DataDirectory!;
        Directory.CreateDirectory(options.DataDirectory!);
        var accounts = await AccountServiceHost.StartAsync(options.Accounts);
        // Accounts start first because the realtime host is handed their store.
        var realtime = await RealtimeServiceHost.StartAsync(options.Realtime, accounts.Store);
        return new LoadBenchServices
        {
            _accounts = accounts, _realtime = realtime, AccountUrl = accounts.EndpointUrl.ToString(), RealtimePort = realtime.Port,
            ApplicationKey = realtime.ApplicationKey, TableServerName = realtime.TableServerName,
        };
    }

    public async ValueTask DisposeAsync()
    {
        if (_all is not null) await _all.StopAsync();
        // The realtime service stops before the accounts, the reverse of starting, since it was
        // given their store.
        if (_realtime is not null) await _realtime.StopAsync();
        if (_accounts is not null) await _accounts.StopAsync();
    }
}
