using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>A realtime service on a free loopback port with an in-memory account store and a manual clock.</summary>
internal sealed class RealtimeFixture : IAsyncDisposable
{
    private readonly List<RealtimeTestClient> _clients = [];
    private long _nextId = 1000;

    private RealtimeFixture(RealtimeServiceHost host, MemoryTokenCheck accounts, ManualClock clock, RecordingLog log)
    {
        Host = host;
        Accounts = accounts;
        Clock = clock;
        Log = log;
    }

    public RealtimeServiceHost Host { get; }
    public MemoryTokenCheck Accounts { get; }
    public ManualClock Clock { get; }
    public RecordingLog Log { get; }

    public static Task<RealtimeFixture> StartAsync(Action<RealtimeServiceOptions>? configure = null) =>
        StartAsync(null, new ManualClock(), configure);

    /// <summary>A service checking tokens with <paramref name="store"/> (the in-memory one when null).</summary>
    public static async Task<RealtimeFixture> StartAsync(ITokenCheck? store, ManualClock clock,
        Action<RealtimeServiceOptions>? configure = null)
    {
        var options = new RealtimeServiceOptions { Port = 0, SweepInterval = TimeSpan.FromMilliseconds(20) };
        configure?.Invoke(options);
        var accounts = new MemoryTokenCheck();
        var log = new RecordingLog();
        var host = await RealtimeServiceHost.StartAsync(options, store ?? accounts, clock, log);
        return new RealtimeFixture(host, accounts, clock, log);
    }

    /// <summary>A client of a fresh account with its valid token.</summary>
    public RealtimeTestClient Player(int recovery = 120)
    {
        var id = Interlocked.Increment(ref _nextId);
        return Track(new RealtimeTestClient(this, id.ToString(System.Globalization.CultureInfo.InvariantCulture), Accounts.Add(id), recovery));
    }

    /// <summary>A client under the table server's reserved name with the right key.</summary>
    public RealtimeTestClient TableServer() => Track(new RealtimeTestClient(this, Host.TableServerName, Host.ServerKey));

    public RealtimeTestClient Client(string user, string auth, int recovery = 120) => Track(new RealtimeTestClient(this, user, auth, recovery));

    private RealtimeTestClient Track(RealtimeTestClient c)
    {
        lock (_clients) _clients.Add(c);
        return c;
    }

    /// <summary>The table server connected, and two players seated and subscribed in one new public room.</summary>
    public (RealtimeTestClient Server, RealtimeTestClient A, RealtimeTestClient B, string Room) SeatedPair()
    {
        var server = TableServer();
        server.ConnectOk();
        var a = Player();
        var b = Player();
        a.ConnectOk();
        b.ConnectOk();
        var room = a.CreateRoom(PublicTable());
        a.JoinAndSubscribe(room);
        b.JoinAndSubscribe(room);
        return (server, a, b, room);
    }

    public static Dictionary<string, string> PublicTable(string boot = "10") => new()
    {
        ["GAME_TYPE"] = "1", ["BOOT_AMOUNT"] = boot, ["PORT_LIMIT"] = "10000", ["MAX_BET_AMOUNT"] = "1280",
        ["MAX_BLIND_BET_AMOUNT"] = "320", ["VARIATION_TYPE"] = "1", ["MAX_BLIND"] = "4",
    };

    public static Dictionary<string, string> PrivateTable(string boot = "10")
    {
        var p = PublicTable(boot);
        p["CHALLENGE"] = "1";
        return p;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Host.StopAsync();
    }
}
