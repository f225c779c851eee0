using System.Globalization;
using System.Security.Cryptography;
using TeenPatti.Protocol.Fairness;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Bots;

/// <summary>
/// One bot at one table: its own realtime client over the same client layer as players, its account's token,
/// and a <see cref="BotBrain"/> whose requests go out after a human-like pause. Runs on the table loop.
/// </summary>
public sealed class BotClient : IRealtimeConnectionListener, IRealtimeRoomListener, IRealtimeNotificationListener
{
    private readonly BotLogin _login;
    private readonly string _roomId;
    private readonly string _tableServer;
    private readonly BotOptions _options;
    private readonly TableLoop _loop;
    private readonly BotBrain _brain;
    private readonly BotStrategy _strategy;
    private readonly WebSocketRealtimeClient _client = new();
    private readonly long _coins;
    private bool _stopped;

    public BotClient(BotLogin login, long coins, string roomId, TableSettings settings, string tableServer,
        (string Address, int Port, string ApplicationKey) realtime, BotOptions options, TableLoop loop, int seed)
    {
        _login = login;
        _coins = coins;
        _roomId = roomId;
        _tableServer = tableServer;
        _options = options;
        _loop = loop;
        _strategy = new BotStrategy(seed);
        Id = login.AccountId.ToString(CultureInfo.InvariantCulture);
        _brain = new BotBrain(Id, settings, new BotStrategy(seed ^ 0x5bd1e995));
        _client.CertificateCheck = options.CertificateCheck;
        _client.Initialise(realtime.ApplicationKey, realtime.Address, realtime.Port);
        _client.AddConnectionListener(this);
        _client.AddRoomListener(this);
        _client.AddNotificationListener(this);
    }

    public string Id { get; }
    public string Name => _login.Name;
    public string RoomId => _roomId;

    /// <summary>Raised on the loop once the bot has left (by choice or because it could not sit).</summary>
    public event Action<BotClient>? Stopped;

    public void Start()
    {
        _loop.Attach(_client);
        _client.Connect(Id, _login.Token);
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _client.Disconnect();
        // let the disconnect go out before the client is let go
        _loop.Scheduler.After(TimeSpan.FromSeconds(1), () =>
        {
            _loop.Detach(_client);
            _client.Dispose();
        });
        Stopped?.Invoke(this);
    }

    public void OnConnectDone(byte result)
    {
        if (_stopped) return;
        if (result == RealtimeResult.Success) _client.JoinRoom(_roomId);
        else Stop();
    }

    public void OnRoomJoined(byte result, string roomId)
    {
        if (_stopped) return;
        if (result == RealtimeResult.Success) _client.SubscribeRoom(roomId);
        else Stop();
    }

    public void OnRoomSubscribed(byte result, string roomId)
    {
        if (_stopped) return;
        if (result != RealtimeResult.Success)
        {
            Stop();
            return;
        }
        _client.SendChat(new TableMessage(TableTag.GameRequest)
            .Text("DISPLAY_NAME", _login.Name)
            .Text("PROFILE_PIC", "1")
            .Text("TOTAL_COINS", _coins.ToString(CultureInfo.InvariantCulture))
            .Finish());
    }

    public void OnChatReceived(string sender, string roomId, string text)
    {
        if (_stopped || sender != _tableServer || roomId != _roomId) return;
        var m = TableRequest.Read(text);
        if (m is { Tag: TableTag.PlayerStatusChange } && m["PLAYER_ID"] == Id
            && m["PLAYER_STATUS"] is "5" or "8")
        {
            Stop(); // stood up or put out: the bot gets up
            return;
        }
        if (m is { Tag: TableTag.StartNewGame } && m["GAME_ID"] is { } game && m["DECK_COMMITMENT"] is not null)
            ContributeSeed(game);
        foreach (var request in _brain.Receive(text))
        {
            var delay = _strategy.Delay(_options.MinDelay, _options.MaxDelay);
            _loop.Scheduler.After(delay, () =>
            {
                if (!_stopped) _client.SendChat(request);
            });
        }
    }

    /// <summary>A bot adds its own random seed to every deck it is dealt from, like a player's client does.</summary>
    private void ContributeSeed(string gameId) =>
        _client.SendChat(new TableMessage(TableTag.PlayerSeed)
            .Text("PLAYER_ID", Id)
            .Text("GAME_ID", gameId)
            .Text("SEED", SeedText.Hex(RandomNumberGenerator.GetBytes(SeedText.SeedBytes)))
            .Finish());
}
