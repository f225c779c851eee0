using System.Globalization;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

/// <summary>
/// The whole system in this process on loopback: the account service over a real SQLite file in a temp folder,
/// the realtime service, and the clients made by <see cref="NewClient"/>. Every service binds port 0; the clients'
/// settings are filled from the ports chosen. The account service can be stopped and started again on its port
/// while the store (shared by the other services) stays open.
/// </summary>
public sealed class TestWorld : IAsyncDisposable
{
    private readonly List<HeadlessGame> _clients = [];
    private int _nextDevice;

    private TestWorld(TempFolder data, ServiceLog log, AccountServiceOptions accountOptions, SqliteAccountStore store)
    {
        Data = data;
        Log = log;
        AccountOptions = accountOptions;
        Store = store;
    }

    public TempFolder Data { get; }
    public ServiceLog Log { get; }
    public AccountServiceOptions AccountOptions { get; }
    public SqliteAccountStore Store { get; }
    public AccountServiceHost? Accounts { get; private set; }
    public RealtimeServiceHost Realtime { get; private set; } = null!;
    public IReadOnlyList<HeadlessGame> Clients => _clients;

    /// <summary>The account endpoint the clients post to; it stays the same across a restart of the service.</summary>
    public string AccountUrl { get; private set; } = "";

    public static async Task<TestWorld> StartAsync(Action<RealtimeServiceOptions>? realtime = null)
    {
        var data = new TempFolder();
        var log = new ServiceLog();
        var accountOptions = new AccountServiceOptions
        {
            Port = 0,
            DataDirectory = data.Path,
            PasswordIterations = 1_000,
        };
        var store = new SqliteAccountStore(accountOptions);
        var world = new TestWorld(data, log, accountOptions, store);
        try
        {
            await world.StartAccountsAsync();
            var options = new RealtimeServiceOptions { Port = 0, SweepInterval = TimeSpan.FromMilliseconds(50) };
            realtime?.Invoke(options);
            world.Realtime = await RealtimeServiceHost.StartAsync(options, store, TimeProvider.System, log.Factory());
            return world;
        }
        catch
        {
            await world.DisposeAsync();
            throw;
        }
    }

    /// <summary>Starts the account service, on the port it had before when it ran already.</summary>
    public async Task StartAccountsAsync()
    {
        if (Accounts is not null) return;
        Accounts = await AccountServiceHost.StartAsync(AccountOptions, Store, TimeProvider.System, Log.Factory());
        AccountOptions.Port = Accounts.Port;
        AccountUrl = Accounts.EndpointUrl.ToString();
    }

    /// <summary>Stops the account service's HTTP side; the store stays open for the other services.</summary>
    public async Task StopAccountsAsync()
    {
        if (Accounts is null) return;
        await Accounts.StopAsync();
        Accounts = null;
    }

    /// <summary>Client settings that point at this world's services.</summary>
    public GameSettings ClientSettings() => new()
    {
        AccountUrl = AccountUrl,
        HttpTimeoutSeconds = 10,
        RealtimeAddress = "127.0.0.1",
        RealtimePort = Realtime.Port,
        RealtimeAppKey = Realtime.ApplicationKey,
        TableServerName = Realtime.TableServerName,
    };

    /// <summary>
    /// A whole client: its own preference folder (pass one to start the same device again), its own device id, the
    /// WebSocket realtime client, and every screen registered. Nothing is loaded yet.
    /// </summary>
    public HeadlessGame NewClient(string? folder = null, string? deviceId = null)
    {
        var device = new FakeDevice
        {
            DeviceId = deviceId ?? "e2e-device-" + Interlocked.Increment(ref _nextDevice).ToString("D4", CultureInfo.InvariantCulture),
        };
        var game = new HeadlessGame(ClientSettings(), folder, device);
        game.Engine.SetService<IRealtimeClientFactory>(WebSocketRealtimeClientFactory.Default);
        GameScreens.RegisterAll(game.Engine);
        _clients.Add(game);
        return game;
    }

    /// <summary>Balance of an account as the store holds it.</summary>
    public long Balance(long accountId) =>
        Store.GetAccountAsync(accountId).GetAwaiter().GetResult()?.Coins ?? throw new InvalidOperationException($"no account {accountId}");

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
        {
            try { c.Dispose(); } catch (Exception) { }
        }
        _clients.Clear();
        if (Realtime is not null) await Realtime.StopAsync();
        await StopAccountsAsync();
        Store.Dispose();
        Log.Dispose();
        Data.Dispose();
    }
}
