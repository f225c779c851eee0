/*
 * Plays one account as a chain of callbacks from the realtime client, with every delay scheduled
 * on the pump. The normal path is connect, join a room by properties (or create one and join it),
 * subscribe, ask for a seat, then answer the table server's messages through BotBrain. The room
 * name, the recovery flag and the pending bet time carry the state between callbacks; they have no
 * lock because all of this runs on the pump's thread. Delayed actions check that state again when
 * they fire, since the room or connection may have changed meanwhile.
 */
using System.Globalization;
using System.Net.Http;
using TeenPatti.Server.Bots;
using TeenPatti.Server.Table;

/// <summary>
/// One player of the load generator, over the real realtime client: it connects with its account's token, joins a
/// public table by its properties as the game client does (opening one with those properties when none matches),
/// asks for a seat with "GAME_REQUEST" and plays its turns with the bots' brain after a human-like thinking pause
/// (bets, see, pack, show). Drops are recovered within the allowance; a lost session connects afresh. Runs only
/// on its pump's thread.
/// </summary>
public sealed class LoadPlayer : IRealtimeConnectionListener, IRealtimeRoomListener, IRealtimeZoneListener,
    IRealtimeNotificationListener, IRealtimeChatListener
{
    /// <summary>
    /// Watch looks every third of this, 15 s, so a silent table is asked again after roughly 45 to
    /// 60 s.
    /// </summary>
    private static readonly TimeSpan SilenceBeforeRejoin = TimeSpan.FromSeconds(45);
    private readonly LoadOptions _options;
    private readonly LoadFigures _figures;
    private readonly CrowdPump _pump;
    private readonly CrowdTable _table;
    private readonly Random _random;
    private readonly string _token;
    private readonly WebSocketRealtimeClient _client = new();
    private BotBrain? _brain;
    /// <summary>
    /// True from a recoverable drop until the session is recovered or given up.
    /// </summary>
    private bool _recovering;
    /// <summary>
    /// Pump time in seconds at which the last accepted bet was sent; -1 means no bet is waiting for
    /// its answer.
    /// </summary>
    private double _betSentAt = -1;
    private double _lastServerText;
    private int _gamesSeen;
    /// <summary>
    /// Empty while not subscribed to a room, which also makes Watch stop.
    /// </summary>
    private string _room = "";

    public LoadPlayer(long accountId, string token, CrowdTable table, HttpMessageInvoker handshake, LoadOptions options,
        LoadFigures figures, CrowdPump pump)
    {
        Id = accountId.ToString(CultureInfo.InvariantCulture);
        _token = token;
        _table = table;
        _options = options;
        _figures = figures;
        _pump = pump;
        _random = new Random(HashCode.Combine(options.Seed, accountId));
        _client.Handshake = handshake;
        _client.Initialise(options.ApplicationKey, options.RealtimeAddress, options.RealtimePort);
        _client.SetRecoveryAllowance(120);
        _client.AddConnectionListener(this);
        _client.AddChatListener(this);
        _client.AddNotificationListener(this);
        _client.AddRoomListener(this);
        _client.AddZoneListener(this);
    }

    public string Id { get; }

    public IRealtimeClient Client => _client;

    /// <summary>
    /// Volatile because the pump's thread writes these flags while the command loop reads them for
    /// its report.
    /// </summary>
    private volatile bool _seated;
    private volatile bool _connected;

    /// <summary>Seated at a table and heard from its table server (read by the generator's report on another thread).</summary>
    public bool Seated { get => _seated; private set => _seated = value; }

    public bool Connected { get => _connected; private set => _connected = value; }

    public void Start() => _client.Connect(Id, _token);

    /// <summary>
    /// Built on first use and kept across reconnects; the table's properties must parse as valid
    /// settings, since a null result is not handled.
    /// </summary>
    private BotBrain Brain => _brain ??= new BotBrain(Id, TableSettings.FromRoomProperties(_table.Properties(), out _)!,
        new BotStrategy(_random.Next()));

    /// <summary>
    /// Decides how the session goes on: a new one starts from joining a room, a recovered one
    /// carries on where it was, and a lost one is replaced by a fresh connection.
    /// </summary>
    public void OnConnectDone(byte result)
    {
        switch (result)
        {
            // A new session belongs to no room, so what was remembered from the previous one is
            // cleared before joining.
            case RealtimeResult.Success:
                Connected = true;
                _recovering = false;
                _room = "";
                Seated = false;
                _client.JoinRoomWithProperties(_table.Properties());
                break;
            // The room and the seat are left as they were, because the recovered session still
            // holds them.
            case RealtimeResult.Recovered:
                Connected = true;
                _recovering = false;
                _figures.Count(LoadCounter.Recoveries);
                break;
            case RealtimeResult.ConnectionErrorRecoverable:
                Connected = false;
                _recovering = true;
                _figures.Count(LoadCounter.Drops);
                // Waits a random 0.2 to 1.0 s, so players dropped together do not all return at
                // the same instant.
                _pump.After(0.2 + _random.NextDouble() * 0.8, TryRecover);
                break;
            case RealtimeResult.AuthenticationError:
                _client.RecoverSession(_client.SessionId, Id);
                break;
            // Every other result, a failed recovery among them, gives the session up and connects
            // anew after 1 to 3 s.
            default:
                Connected = false;
                Seated = false;
                _recovering = false;
                _room = "";
                _figures.Count(LoadCounter.Reconnects);
                _pump.After(1 + _random.NextDouble() * 2, () => _client.Connect(Id, _token));
                break;
        }
    }

    private void TryRecover()
    {
        // A scheduled attempt can fire after the session has already been recovered or replaced;
        // the flag turns it into a no-op.
        if (!_recovering) return;
        // An exception from the client only postpones the attempt by a second, for as long as the
        // flag stays set.
        try { _client.RecoverConnection(); }
        catch (Exception) { _pump.After(1, TryRecover); }
    }

    public void OnRoomJoined(byte result, string roomId)
    {
        if (result == RealtimeResult.Success) { _client.SubscribeRoom(roomId); return; }
        // no public room matched: open one with the same settings for the players who come next
        _client.CreateRoom("teenPatti", "game", 5, _table.Properties());
    }

    /// <summary>
    /// A created room still has to be joined, which leads back through OnRoomJoined to the
    /// subscription; a failed creation starts again with a search after 1 to 2 s.
    /// </summary>
    public void OnRoomCreated(byte result, string roomId)
    {
        if (result == RealtimeResult.Success) _client.JoinRoom(roomId);
        else _pump.After(1 + _random.NextDouble(), () => _client.JoinRoomWithProperties(_table.Properties()));
    }

    public void OnRoomSubscribed(byte result, string roomId)
    {
        if (result != RealtimeResult.Success) return;
        // Chat is ignored until this is set, so it must come before the seat request whose answers
        // it lets through.
        _room = roomId;
        _lastServerText = _pump.Now;
        AskForSeat();
        _pump.After(SilenceBeforeRejoin.TotalSeconds, Watch);
    }

    public void OnRoomRemoved(string roomId)
    {
        // A notice about a room the player is no longer in must not disturb the current one.
        if (_room != roomId) return;
        _room = "";
        Seated = false;
        _pump.After(1, () => _client.JoinRoomWithProperties(_table.Properties()));
    }

    /// <summary>
    /// The second argument is derived from the account id and stays within 1 to 8: id 21 gives 1 +
    /// 21 % 8 = 6.
    /// </summary>
    private void AskForSeat() =>
        Send(TableRequests.GameRequest("Load " + Id, 1 + (int)(long.Parse(Id, CultureInfo.InvariantCulture) % 8), "0"));

    /// <summary>A table that stays silent is asked again for a seat.</summary>
    private void Watch()
    {
        if (_room.Length == 0) return;
        if (Connected && _pump.Now - _lastServerText >= SilenceBeforeRejoin.TotalSeconds)
        {
            // Restarting the silence here gives the table another full 45 s before the next
            // request.
            _lastServerText = _pump.Now;
            AskForSeat();
        }
        _pump.After(SilenceBeforeRejoin.TotalSeconds / 3, Watch);
    }

    /// <summary>
    /// Text is dropped without being counted while disconnected; RefusedSends covers only what the
    /// client reports back.
    /// </summary>
    private void Send(string text)
    {
        if (Connected) _client.SendChat(text);
    }

    public void OnChatSent(byte result)
    {
        if (result != RealtimeResult.Success) _figures.Count(LoadCounter.RefusedSends);
    }

    public void OnChatReceived(string sender, string roomId, string text)
    {
        // Only the table server's messages in the current room pass, so chatter from other players
        // does not count as a sign of life.
        if (roomId != _room || sender != _options.TableServerName) return;
        _lastServerText = _pump.Now;
        var m = JReader.ReadOrAbsent(text);
        if (!m.IsObject) return;
        var mine = m["PLAYER_ID"].Text == Id;
        switch (m["TAG"].Text)
        {
            // The "when" belongs to the second label alone: ROOM_INFO marks the player seated
            // whoever it names, COLLECT_BOOT_AMOUNT only when it names this player.
            case "ROOM_INFO":
            case "COLLECT_BOOT_AMOUNT" when mine:
                Seated = true;
                break;
            case "PLAYER_STATUS_CHANGE" when mine && m["PLAYER_STATUS"].TryGetStatus(out var status) && status == 5:
                Seated = false;
                break;
            case "PLAYER_RESPONDED" when mine:
                // Seconds become milliseconds: a bet sent at 12.0 and answered at 12.25 is
                // recorded as 250. Answers to anything but an accepted bet find -1 and are not
                // timed.
                if (_betSentAt >= 0) _figures.BetConfirmed((_pump.Now - _betSentAt) * 1000);
                _betSentAt = -1;
                break;
            case "WINNER_PLAYER":
            case "DRAW_MATCH":
                // A bet still unanswered when the game ends is discarded, so it cannot be timed
                // against the next game.
                _betSentAt = -1;
                _figures.GameEnded(_room, ++_gamesSeen);
                break;
        }
        // The brain sees every message that got this far, including tags the switch passes over,
        // and each of its answers gets a pause of its own.
        foreach (var answer in Brain.Receive(text))
        {
            var room = _room;
            var min = _options.MinDelay.TotalSeconds;
            // With bounds of 1 and 3 s the pause is 1 s plus a random part of up to 2 s; a maximum
            // below the minimum gives exactly the minimum.
            _pump.After(min + _random.NextDouble() * Math.Max(0, _options.MaxDelay.TotalSeconds - min), () =>
            {
                // An answer meant for a room since left, or due while disconnected, is thrown
                // away.
                if (_room != room || !Connected) return;
                // only the latest request is timed: a bet that was never confirmed is not matched to a later answer
                _betSentAt = answer.Contains("\"BET_ACCEPTANCE\"", StringComparison.Ordinal)
                    && answer.Contains("\"ACCEPTANCE\":\"True\"", StringComparison.Ordinal) ? _pump.Now : -1;
                Send(answer);
            });
        }
    }
}
