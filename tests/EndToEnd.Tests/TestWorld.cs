using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Realtime;
using TeenPatti.Server.Table;

/// <summary>
/// The whole system in this process on loopback, started by the same composition as the executable and the desktop
/// app (<see cref="EmbeddedServices"/>): the account service over a real SQLite file in a temp folder, the realtime
/// service, the table server with its bots on their table loop, and the clients made by <see cref="NewClient"/>.
/// Every service binds port 0; the clients' settings are filled from the ports chosen. Faults a test needs: the
/// account service stopped and started again on its port (the store stays open for the other services), and the
/// table server killed and started again (refunding open pots).
/// </summary>
public sealed class TestWorld : IAsyncDisposable
{
    private readonly List<HeadlessGame> _clients = [];
    private int _nextDevice;

    private TestWorld(TempFolder data, ServiceLog log, WorldOptions options)
    {
        Data = data;
        Log = log;
        Options = options;
        Logging = log.Factory();
    }

    public TempFolder Data { get; }
    public ServiceLog Log { get; }
    public ILoggerFactory Logging { get; }
    public WorldOptions Options { get; }
    public EmbeddedServices Services { get; private set; } = null!;
    public SqliteAccountStore Store => (SqliteAccountStore)Services.Store;
    public RealtimeServiceHost Realtime => Services.RealtimeHost;
    public TableServer? Tables => Services.Tables?.Tables;
    public BotManager? Bots => Services.Tables?.Bots;
    public IReadOnlyList<HeadlessGame> Clients => _clients;

    /// <summary>Coins given back from open pots when the table server started (again).</summary>
    public long Refunded { get; private set; }

    /// <summary>The account endpoint the clients post to; it stays the same across a restart of the service.</summary>
    public string AccountUrl { get; private set; } = "";

    public static async Task<TestWorld> StartAsync(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        var world = new TestWorld(new TempFolder(), new ServiceLog(), options);
        try
        {
            var services = new EmbeddedServicesOptions
            {
                Role = ServerRole.Accounts | ServerRole.Realtime,
                DataDirectory = world.Data.Path,
                Accounts = new AccountServiceOptions { Port = 0, PasswordIterations = 1_000 },
                Realtime = new RealtimeServiceOptions { Port = 0, SweepInterval = TimeSpan.FromMilliseconds(50) },
                Table = options.Table,
                Bots = options.Bots,
                StartPatience = options.TableServerPatience,
                TableReconnectDelay = TimeSpan.FromMilliseconds(500),
            };
            options.Realtime?.Invoke(services.Realtime);
            world.Services = await EmbeddedServices.StartAsync(services, world.Logging, random: options.Random);
            world.AccountUrl = world.Services.AccountUrl.ToString();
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
    /// Starts the account service, on the port it had before. While it was down another process may have taken that
    /// port for a while (as the local end of one of its connections), so a restart keeps trying the port until a
    /// real-time bound.
    /// </summary>
    public async Task StartAccountsAsync()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Services.Accounts is null)
        {
            try
            {
                await Services.StartAccountsAsync();
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
            }
        }
        AccountUrl = Services.AccountUrl.ToString();
    }

    /// <summary>Stops the account service's HTTP side; the store stays open for the other services.</summary>
    public Task StopAccountsAsync() => Services.StopAccountsAsync();

    /// <summary>Refunds open pots (games a crash cut off are void), then connects the table server and its bots.</summary>
    public async Task StartTableServerAsync()
    {
        if (Services.Tables is not null) return;
        await Services.StartTablesAsync();
        Refunded += Services.Tables!.Refunded;
    }

    /// <summary>
    /// Kills the table server as a crash would: its loop stops dead (tables and bots freeze mid-game), then the
    /// connections of the server and of every bot are cut without a goodbye.
    /// </summary>
    public void KillTableServer()
    {
        if (Services.Tables is null) return;
        Services.KillTables();
        Realtime.DropConnectionOf(Realtime.TableServerName);
        foreach (var bot in BotAccountIds()) Realtime.DropConnectionOf(bot.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Stops the table server cleanly (open pots stay in escrow until the next start refunds them).</summary>
    public Task StopTableServerAsync() => Services.StopTablesAsync();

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
        cmd.CommandText = "SELECT id FROM accounts WHERE kind = $bot;";
        cmd.Parameters.AddWithValue("$bot", (int)AccountKind.Bot);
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
        if (Services is not null) await Services.StopAsync();
        Logging.Dispose();
        Data.Dispose();
    }
}
