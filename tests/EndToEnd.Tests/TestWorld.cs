using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

/// <summary>
/// The whole system in this process on loopback, wired as the embedded services wire it: the account service over
/// a real SQLite file in a temp folder, the realtime service, the table server with its bots on their table loop,
/// and the clients made by <see cref="NewClient"/>. Every service binds port 0; the clients' settings are filled
/// from the ports chosen. Faults a test needs: the account service stopped and started again on its port (the
/// store stays open for the other services), and the table server killed and started again (refunding open pots).
/// </summary>
public sealed class TestWorld : IAsyncDisposable
{
    private readonly List<HeadlessGame> _clients = [];
    private int _nextDevice;
    private TableLoop? _loop;

    private TestWorld(TempFolder data, ServiceLog log, AccountServiceOptions accountOptions, SqliteAccountStore store, WorldOptions options)
    {
        Data = data;
        Log = log;
        AccountOptions = accountOptions;
        Store = store;
        Options = options;
        Logging = log.Factory();
    }

    public TempFolder Data { get; }
    public ServiceLog Log { get; }
    public ILoggerFactory Logging { get; }
    public WorldOptions Options { get; }
    public AccountServiceOptions AccountOptions { get; }
    public SqliteAccountStore Store { get; }
    public AccountServiceHost? Accounts { get; private set; }
    public RealtimeServiceHost Realtime { get; private set; } = null!;
    public TableServer? Tables { get; private set; }
    public BotManager? Bots { get; private set; }
    public IReadOnlyList<HeadlessGame> Clients => _clients;

    /// <summary>Coins given back from open pots when the table server started (again).</summary>
    public long Refunded { get; private set; }

    /// <summary>The account endpoint the clients post to; it stays the same across a restart of the service.</summary>
    public string AccountUrl { get; private set; } = "";

    public static async Task<TestWorld> StartAsync(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        var data = new TempFolder();
        var log = new ServiceLog();
        var accountOptions = new AccountServiceOptions { Port = 0, DataDirectory = data.Path, PasswordIterations = 1_000 };
        var store = new SqliteAccountStore(accountOptions);
        var world = new TestWorld(data, log, accountOptions, store, options);
        try
        {
            await world.StartAccountsAsync();
            var realtime = new RealtimeServiceOptions { Port = 0, SweepInterval = TimeSpan.FromMilliseconds(50) };
            options.Realtime?.Invoke(realtime);
            world.Realtime = await RealtimeServiceHost.StartAsync(realtime, store, TimeProvider.System, world.Logging);
            if (options.TableServer) await world.StartTableServerAsync();
            return world;
        }
        catch
        {
            await world.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Starts the account service, on the port it had before when it ran already. While it was down another process
    /// may have taken that port for a while (as the local end of one of its connections), so a restart keeps trying
    /// the port until a real-time bound.
    /// </summary>
    public async Task StartAccountsAsync()
    {
        if (Accounts is not null) return;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Accounts is null)
        {
            try
            {
                Accounts = await AccountServiceHost.StartAsync(AccountOptions, Store, TimeProvider.System, Logging);
            }
            catch (IOException) when (AccountOptions.Port != 0 && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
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

    /// <summary>Refunds open pots (games a crash cut off are void), then connects the table server and its bots.</summary>
    public async Task StartTableServerAsync()
    {
        if (Tables is not null) return;
        Refunded += await Store.RefundOpenEscrowsAsync();
        var loop = new TableLoop(TimeProvider.System);
        var loopLog = Logging.CreateLogger("TeenPatti.Server");
        loop.Faulted += e => loopLog.LogError(e, "a table callback failed");
        var tables = new TableServer(new TableServerOptions
        {
            RealtimeAddress = Realtime.Address,
            RealtimePort = Realtime.Port,
            ApplicationKey = Realtime.ApplicationKey,
            Name = Realtime.TableServerName,
            ServerKey = Realtime.ServerKey,
            ReconnectDelay = TimeSpan.FromMilliseconds(500),
            Table = Options.Table,
        }, Store, loop, Options.Random, Logging) { HandHistory = HandHistoryWriter.For(Store, AccountOptions.HandHistoryLength, Logging) };
        var bots = new BotManager(Options.Bots, tables, Store, loop, (Realtime.Address, Realtime.Port, Realtime.ApplicationKey),
            Logging.CreateLogger("TeenPatti.Server.Bots"));
        loop.Start();
        _loop = loop;
        Tables = tables;
        Bots = bots;
        await tables.StartAsync(Options.TableServerPatience);
    }

    /// <summary>
    /// Kills the table server as a crash would: its loop stops dead (tables and bots freeze mid-game), then the
    /// connections of the server and of every bot are cut without a goodbye.
    /// </summary>
    public void KillTableServer()
    {
        if (_loop is null) return;
        _loop.Dispose();
        _loop = null;
        Tables = null;
        Bots = null;
        Realtime.DropConnectionOf(Realtime.TableServerName);
        foreach (var bot in BotAccountIds()) Realtime.DropConnectionOf(bot.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Stops the table server cleanly (open pots stay in escrow until the next start refunds them).</summary>
    public async Task StopTableServerAsync()
    {
        if (_loop is null || Tables is null || Bots is null) return;
        var bots = Bots;
        try
        {
            await _loop.InvokeAsync(bots.StopAll).WaitAsync(TimeSpan.FromSeconds(5));
            await Tables.StopAsync().WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException) { }
        _loop.Dispose();
        _loop = null;
        Tables = null;
        Bots = null;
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

    /// <summary>A client with a player's name for scenarios (see <see cref="NewClient"/>).</summary>
    public Gamer NewGamer(string name, string? folder = null, string? deviceId = null) => new(this, NewClient(folder, deviceId ?? name + "-phone"), name);

    /// <summary>Ends a client as quitting the app would, and stops ticking it.</summary>
    public void Retire(HeadlessGame game)
    {
        _clients.Remove(game);
        game.Dispose();
    }

    /// <summary>Ticks every live client until the condition holds (see <see cref="Drive"/>).</summary>
    public void Until(Func<bool> condition, double realSeconds = 20, string? what = null, HeadlessGame? frozen = null) =>
        Drive.Until(_clients.Where(c => c != frozen).ToArray(), condition, realSeconds, what: what);

    /// <summary>Balance of an account as the store holds it.</summary>
    public long Balance(long accountId) =>
        Store.GetAccountAsync(accountId).GetAwaiter().GetResult()?.Coins ?? throw new InvalidOperationException($"no account {accountId}");

    /// <summary>Runs one read-only query on the account database (for checks the store has no call for).</summary>
    public long Query(string sql, params (string Name, object Value)[] parameters)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store.DatabasePath, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in parameters) cmd.Parameters.AddWithValue(n, v);
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>Ids of the bot accounts the table server has made so far.</summary>
    public IReadOnlyList<long> BotAccountIds()
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Store.DatabasePath, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT id FROM accounts WHERE kind = 1;";
        using var r = cmd.ExecuteReader();
        var ids = new List<long>();
        while (r.Read()) ids.Add(r.GetInt64(0));
        return ids;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
        {
            try { c.Dispose(); } catch (Exception) { }
        }
        _clients.Clear();
        await StopTableServerAsync();
        if (Realtime is not null) await Realtime.StopAsync();
        await StopAccountsAsync();
        Store.Dispose();
        Logging.Dispose();
        Data.Dispose();
    }
}
