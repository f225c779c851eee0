/*
 * Plays one scripted client of the embedded realtime service for a test. CreateAsync registers an
 * account and issues a token, Connect logs in with it, and CreateRoom or JoinAndSit then enters a
 * room and asks for a seat, in that order. The listener callbacks store results, the room and the
 * table's texts, and each wait is a condition over that stored state. PumpUntil delivers pending
 * client events until the condition holds, so nothing moves for a player whose client is not being
 * pumped.
 */
using System.Globalization;
using System.Text.Json;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>
/// A scripted player over the real realtime client layer: an account in the store, a token, a WebSocket to the
/// realtime service. Pumped on the test thread by polling with a real-time bound.
/// </summary>
internal sealed class LivePlayer : IRealtimeConnectionListener, IRealtimeRoomListener, IRealtimeZoneListener,
    IRealtimeNotificationListener, IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly EmbeddedServices _services;
    private readonly string _token;

    private LivePlayer(EmbeddedServices services, long id, string token)
    {
        _services = services;
        AccountId = id;
        Id = id.ToString(CultureInfo.InvariantCulture);
        _token = token;
        Client.Initialise(services.ApplicationKey, "127.0.0.1", services.RealtimePort);
        Client.SetRecoveryAllowance(30);
        Client.AddConnectionListener(this);
        Client.AddRoomListener(this);
        Client.AddZoneListener(this);
        Client.AddNotificationListener(this);
    }

    public static async Task<LivePlayer> CreateAsync(EmbeddedServices services, string name, long coins = 1000)
    {
        // Connect presents the token, so the password hash only fills the account record. A
        // refused registration yields null, and reading id.Value below then throws.
        var id = await services.Store.RegisterAsync(name, new PasswordHash(new byte[16], new byte[32], 1), coins, 1);
        var token = await services.Store.IssueTokenAsync(id!.Value, TimeSpan.FromHours(1), "test", "1");
        return new LivePlayer(services, id.Value, token);
    }

    public long AccountId { get; }
    public string Id { get; }
    public WebSocketRealtimeClient Client { get; } = new();
    public string? Room { get; private set; }
    public List<byte> Results { get; } = [];

    /// <summary>Texts from the table server, in arrival order.</summary>
    public List<string> Table { get; } = [];

    /// <summary>What to do with each table text (after it is recorded); may return a request to send.</summary>
    public Func<LivePlayer, JsonElement, string?>? Script { get; set; }

    /// <summary>
    /// Lazy: each enumeration parses Table again, so a query inside a PumpUntil condition sees
    /// texts that arrived since the last round.
    /// </summary>
    public IEnumerable<JsonElement> Tagged(string tag) =>
        Table.Select(t => JsonDocument.Parse(t).RootElement).Where(e => e.GetProperty("TAG").GetString() == tag);

    /// <summary>
    /// Delivers at least once before testing the condition. Players whose state the condition reads
    /// must be passed in others, because their callbacks run only when their own clients are
    /// pumped.
    /// </summary>
    public void PumpUntil(Func<bool> done, string what, params LivePlayer[] others)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            Client.DeliverPending();
            foreach (var o in others) o.Client.DeliverPending();
            if (done()) return;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"{Id}: timed out waiting for {what}; table said: {string.Join(" | ", Table.TakeLast(8))}");
            Thread.Sleep(2);
        }
    }

    public void Connect()
    {
        Client.Connect(Id, _token);
        PumpUntil(() => Results.Contains(RealtimeResult.Success), "connected");
    }

    public void CreateRoom(bool isPrivate, string boot = "10", string potLimit = "10000")
    {
        var props = new Dictionary<string, string>
        {
            ["GAME_TYPE"] = "1", ["BOOT_AMOUNT"] = boot, ["PORT_LIMIT"] = potLimit, ["MAX_BET_AMOUNT"] = "640",
            ["MAX_BLIND_BET_AMOUNT"] = "80", ["VARIATION_TYPE"] = "1", ["MAX_BLIND"] = "4",
        };
        if (isPrivate) props["CHALLENGE"] = "1";
        Client.CreateRoom("teenPatti", "game", 5, props);
        // OnRoomCreated sets Room only on success, so a refused room shows up here as a timeout.
        PumpUntil(() => Room is not null, "room created");
        JoinAndSit(Room!);
    }

    public void JoinAndSit(string room)
    {
        Room = room;
        // Cleared before joining, so that a subscription to an earlier room cannot satisfy the
        // wait below. OnRoomJoined sends the subscribe request and OnRoomSubscribed sets the flag.
        _subscribed = false;
        Client.JoinRoom(room);
        PumpUntil(() => _subscribed, "joined and subscribed");
        // The seat is only requested here; the caller has to pump to see it granted. The coins
        // claimed do not count: an account with 1000 coins stands at 990 after a boot of 10.
        Client.SendChat(ServerTableHarness.Request("GAME_REQUEST", ("DISPLAY_NAME", "p" + Id), ("PROFILE_PIC", "1"), ("TOTAL_COINS", "99999")));
    }

    private bool _subscribed;

    public void OnConnectDone(byte result) => Results.Add(result);

    public void OnRoomCreated(byte result, string roomId)
    {
        if (result == RealtimeResult.Success) Room = roomId;
    }

    public void OnRoomJoined(byte result, string roomId)
    {
        if (result == RealtimeResult.Success) Client.SubscribeRoom(roomId);
    }

    public void OnRoomSubscribed(byte result, string roomId) => _subscribed = result == RealtimeResult.Success;

    public void OnChatReceived(string sender, string roomId, string text)
    {
        if (sender != _services.TableServerName) return;
        // Recorded before the script runs, so the script finds the current text in Table as well.
        Table.Add(text);
        var reply = Script?.Invoke(this, JsonDocument.Parse(text).RootElement);
        if (reply is not null) Client.SendChat(reply);
    }

    public void Dispose() => Client.Dispose();
}
