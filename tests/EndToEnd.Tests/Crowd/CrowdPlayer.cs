using System.Globalization;

/// <summary>
/// A scripted player over the real realtime client layer: it connects with its account's token, sits at its
/// planned table (the host creates the room, the others join it by id), asks to be seated, and answers its turns
/// with a simple seeded strategy: see now and then, chaal at the lower or upper bound, pack, show or ask a side
/// show, answer side shows. Drops are recovered as the table link does; a lost session connects afresh and
/// goes back to the table. Runs only on its pump's thread.
/// </summary>
public sealed partial class CrowdPlayer : IRealtimeConnectionListener, IRealtimeRoomListener, IRealtimeZoneListener,
    IRealtimeNotificationListener, IRealtimeChatListener
{
    private readonly CrowdOptions _options;
    private readonly CrowdFigures _figures;
    private readonly CrowdPump _pump;
    private readonly Random _random;
    private readonly string _token;
    private bool _recovering;
    private double _betSentAt = -1;
    private double _lastServerText;
    private int _gamesSeen;

    public CrowdPlayer(long accountId, string token, CrowdTable table, bool host, CrowdOptions options, CrowdFigures figures, CrowdPump pump)
    {
        Id = accountId.ToString(CultureInfo.InvariantCulture);
        _token = token;
        Table = table;
        IsHost = host;
        _options = options;
        _figures = figures;
        _pump = pump;
        _random = new Random(HashCode.Combine(options.Seed, accountId));
        Client = WebSocketRealtimeClientFactory.Default.Create();
        Client.Initialise(options.ApplicationKey, options.RealtimeAddress, options.RealtimePort);
        Client.SetRecoveryAllowance(options.RecoveryAllowance);
        Client.AddConnectionListener(this);
        Client.AddChatListener(this);
        Client.AddNotificationListener(this);
        Client.AddRoomListener(this);
        Client.AddZoneListener(this);
    }

    public string Id { get; }
    public CrowdTable Table { get; }
    public bool IsHost { get; }
    public IRealtimeClient Client { get; }

    // Read by the test thread at the end, written on the pump thread: plain reads of settled values.
    private volatile bool _connected;
    public bool Connected { get => _connected; set => _connected = value; }
    private volatile bool _seated;
    public bool Seated { get => _seated; set => _seated = value; }
    private volatile string _room = "";
    public string Room { get => _room; set => _room = value; }
    private volatile int _status;
    public int Status { get => _status; set => _status = value; }
    private volatile bool _left;
    public bool Left { get => _left; set => _left = value; }

    /// <summary>Connected and in no room: the lobby of the realtime service.</summary>
    public bool InLobby => Connected && Room.Length == 0;

    private long _lastTableTextMs;

    /// <summary>Seconds (on the crowd's clock) when this player last heard its table server.</summary>
    public double LastTableText => Volatile.Read(ref _lastTableTextMs) / 1000.0;

    public void Start() => _pump.Post(() => Client.Connect(Id, _token));

    // ---- connection ----

    public void OnConnectDone(byte result)
    {
        switch (result)
        {
            case RealtimeResult.Success:
                Connected = true;
                _recovering = false;
                GoToTable();
                break;
            case RealtimeResult.Recovered:
                Connected = true;
                _recovering = false;
                _figures.Recovery();
                break;
            case RealtimeResult.ConnectionErrorRecoverable:
                Connected = false;
                _recovering = true;
                _figures.Drop();
                _pump.After(0.2 + _random.NextDouble() * 0.8, TryRecover);
                break;
            case RealtimeResult.AuthenticationError:
                // the service still holds a session of this name: take it over
                Client.RecoverSession(Client.SessionId, Id);
                break;
            default:
                // 4 or 5: the session is gone (or the service could not be reached): start again
                Connected = false;
                if (_recovering) _figures.LostSession();
                _recovering = false;
                Seated = false;
                Room = "";
                _pump.After(1 + _random.NextDouble(), () => { _figures.Reconnect(); Client.Connect(Id, _token); });
                break;
        }
    }

    private void TryRecover()
    {
        if (!_recovering) return;
        try { Client.RecoverConnection(); }
        catch (Exception) { _pump.After(1, TryRecover); }
    }

    // ---- rooms ----

    private void GoToTable()
    {
        if (Room.Length > 0) return;
        var id = Table.RoomId;
        if (id is not null) { Client.JoinRoom(id); return; }
        if (IsHost) { Client.CreateRoom("teenPatti", "game", 5, Table.Properties()); return; }
        _pump.After(0.2, GoToTable); // the host has not opened the table yet
    }

    public void OnRoomCreated(byte result, string roomId)
    {
        if (result != RealtimeResult.Success) { _pump.After(1, GoToTable); return; }
        Table.RoomId = roomId;
        Client.JoinRoom(roomId);
    }

    public void OnRoomJoined(byte result, string roomId)
    {
        if (result == RealtimeResult.Success) { Client.SubscribeRoom(roomId); return; }
        // the room is gone (everybody left) or full: the host opens a new one, the others wait for it
        if (result == RealtimeResult.NotFound && Table.RoomId == roomId) Table.RoomId = null;
        _pump.After(1 + _random.NextDouble(), GoToTable);
    }

    public void OnRoomSubscribed(byte result, string roomId)
    {
        if (result != RealtimeResult.Success) return;
        Room = roomId;
        _lastServerText = _pump.Now;
        if (_options.EchoEvery is { } every)
        {
            _pump.After(_random.NextDouble() * every.TotalSeconds, Echo);
            return;
        }
        AskForSeat();
        _pump.After(_options.SilenceBeforeRejoin.TotalSeconds, Watch);
    }

    public void OnRoomRemoved(string roomId)
    {
        if (Room != roomId) return;
        Room = "";
        Seated = false;
        if (Table.RoomId == roomId) Table.RoomId = null;
        _pump.After(1, GoToTable);
    }

    private double _echoSentAt = -1;

    private void Echo()
    {
        if (Room.Length == 0 || _options.EchoEvery is not { } every) return;
        if (Connected && _echoSentAt < 0)
        {
            _echoSentAt = _pump.Now;
            Send("{\"TAG\":\"ECHO\", \"PLAYER_ID\":\"" + Id + "\"}");
        }
        _pump.After(every.TotalSeconds * (0.5 + _random.NextDouble()), Echo);
    }

    private void AskForSeat() => Send(TableRequests.GameRequest("Crowd " + Id, 1 + (int)(long.Parse(Id, CultureInfo.InvariantCulture) % 8), "0"));

    /// <summary>A table that stays silent (a restarted table server) is asked again for a seat.</summary>
    private void Watch()
    {
        if (Room.Length == 0) return;
        if (Connected && _pump.Now - _lastServerText >= _options.SilenceBeforeRejoin.TotalSeconds)
        {
            _lastServerText = _pump.Now;
            AskForSeat();
        }
        _pump.After(_options.SilenceBeforeRejoin.TotalSeconds / 3, Watch);
    }

    private void Send(string text)
    {
        if (!Connected) return;
        _figures.ChatSent();
        Client.SendChat(text);
    }

    public void OnChatSent(byte result)
    {
        if (result != RealtimeResult.Success) _figures.RefusedSend();
    }

    public void OnChatReceived(string sender, string roomId, string text)
    {
        if (roomId != Room) return;
        _figures.Delivery();
        if (sender == Id && _echoSentAt >= 0)
        {
            _figures.BetConfirmed((_pump.Now - _echoSentAt) * 1000);
            _echoSentAt = -1;
        }
        if (sender != _options.TableServerName) return;
        _lastServerText = _pump.Now;
        Volatile.Write(ref _lastTableTextMs, (long)(_pump.Now * 1000));
        _figures.Message();
        var message = JReader.ReadOrAbsent(text);
        if (message.IsObject) Handle(message, text);
    }
}
