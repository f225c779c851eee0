/*
 * Turns the realtime service's room events into running card tables. StartAsync connects one
 * client and waits on _connected, which OnConnectDone completes or fails; the same callback
 * recovers or reopens a lost connection. From then on the listener callbacks look a room up by id
 * in _tables: OnRoomAdded opens a table through OpenTable or the lease path, the member and chat
 * callbacks pass their event on, and OnRoomRemoved closes the table. _tables, _client and
 * _stopping have no lock because they belong to the loop, so new code must reach them through
 * _loop, as StartAsync and StopAsync do.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Table;

/// <summary>
/// The table server: one realtime client under the reserved name, subscribed by the service to every room, and
/// one <see cref="TableGame"/> per room with valid table properties (in a cluster, per room of its share; see the
/// leases). Everything runs on the <see cref="TableLoop"/>.
/// </summary>
public sealed partial class TableServer : IRealtimeConnectionListener, IRealtimeNotificationListener
{
    private readonly TableServerOptions _options;
    private readonly IWalletStore _store;
    private readonly TableLoop _loop;
    private readonly IRandomSource _random;
    private readonly ILoggerFactory _logs;
    private readonly ILogger _log;
    private readonly Dictionary<string, TableGame> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// OnConnectDone completes this on the loop; without the asynchronous option, code waiting for
    /// it could run inside that callback and hold the loop up.
    /// </summary>
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebSocketRealtimeClient? _client;
    /// <summary>
    /// Set before the client is disconnected, so neither a late connection result nor a reconnect
    /// already scheduled opens the connection again.
    /// </summary>
    private bool _stopping;

    public TableServer(TableServerOptions options, IWalletStore store, TableLoop loop, IRandomSource? random = null, ILoggerFactory? logs = null)
    {
        _options = options;
        _store = store;
        _loop = loop;
        _random = random ?? SecureRandomSource.Instance;
        _logs = logs ?? NullLoggerFactory.Instance;
        _log = _logs.CreateLogger("TeenPatti.Server.Table");
    }

    public string Name => _options.Name;

    /// <summary>Where each finished game goes for the players' hand history (none when null); finished when the server stops.</summary>
    public HandHistoryWriter? HandHistory { get; init; }

    /// <summary>Where the tables' wallet transfers are committed off the loop (the loop waits for each one when null).</summary>
    public WalletWriter? Wallets { get; init; }

    /// <summary>Live tables by room id (read on the loop).</summary>
    public IReadOnlyDictionary<string, TableGame> Tables => _tables;

    /// <summary>Raised on the loop when a room gets its table, and when the table is gone.</summary>
    public event Action<TableGame>? TableOpened;
    public event Action<TableGame>? TableClosed;

    /// <summary>Connects to the realtime service; completes once the reserved name is connected.</summary>
    public async Task StartAsync(TimeSpan patience, CancellationToken cancel = default)
    {
        // Finished before the client exists, so no room event can arrive ahead of the lease setup
        // that OnRoomAdded depends on.
        await OpenLeasesAsync().ConfigureAwait(false);
        await _loop.InvokeAsync(() =>
        {
            _client = new WebSocketRealtimeClient { CertificateCheck = _options.CertificateCheck };
            _client.Initialise(_options.ApplicationKey, _options.RealtimeAddress, _options.RealtimePort);
            _client.SetRecoveryAllowance(60);
            // The listeners go on before Connect, so the first result and the first rooms find
            // somebody to hear them.
            _client.AddConnectionListener(this);
            _client.AddNotificationListener(this);
            _client.AddRoomListener(this);
            _loop.Attach(_client);
            _client.Connect(_options.Name, _options.ServerKey);
        }).ConfigureAwait(false);
        // Running out of patience throws TimeoutException but leaves the client attached and
        // retrying; StopAsync is what ends it.
        await _connected.Task.WaitAsync(patience, cancel).ConfigureAwait(false);
    }

    /// <summary>Ends every table (open pots stay in escrow for the refund) and disconnects.</summary>
    public async Task StopAsync()
    {
        await _loop.InvokeAsync(() =>
        {
            _stopping = true;
            // Works on a copy, so the walk stays valid if closing a table or a TableClosed handler
            // changes _tables.
            foreach (var table in _tables.Values.ToList())
            {
                table.Close();
                TableClosed?.Invoke(table);
            }
            _tables.Clear();
            if (_client is { } c)
            {
                c.Disconnect();
                _loop.Detach(c);
                c.Dispose();
            }
        }).ConfigureAwait(false);
        // Leases are given up only after the tables are closed, so this server has stopped playing
        // a room before another may take it. The hand history is finished last, when no table is
        // left to add to it.
        await ReleaseLeasesAsync().ConfigureAwait(false);
        if (HandHistory is { } history) await history.DisposeAsync().ConfigureAwait(false);
    }

    public void OnConnectDone(byte result)
    {
        switch (result)
        {
            case RealtimeResult.Success or RealtimeResult.Recovered:
                _log.LogInformation("table server connected to the realtime service as {Name}", _options.Name);
                // Only a fresh session forgets the rooms heard; a recovered one carries on with
                // them. The open tables survive both.
                if (result == RealtimeResult.Success) ForgetHeardRooms();
                _connected.TrySetResult();
                break;
            // While stopping, this case is skipped and the default case leaves at once, so no
            // recovery begins.
            case RealtimeResult.ConnectionErrorRecoverable when !_stopping:
                _client?.RecoverConnection();
                break;
            default:
                if (_stopping) break;
                _log.LogWarning("table server connection result {Result}; connecting again", result);
                // A refused name or key is final only before the first connection: it fails
                // StartAsync and is not retried. Once connected, the same result is retried like
                // the others.
                if (result == RealtimeResult.BadRequest && !_connected.Task.IsCompleted)
                {
                    _connected.TrySetException(new InvalidOperationException("the realtime service refused the table server's name or key"));
                    break;
                }
                // Waits on the loop's scheduler, 2 seconds by default, and checks _stopping again
                // because a stop may come during the pause.
                _loop.Scheduler.After(_options.ReconnectDelay, () =>
                {
                    if (!_stopping) _client?.Connect(_options.Name, _options.ServerKey);
                });
                break;
        }
    }

    public void OnRoomAdded(RealtimeRoomInfo room)
    {
        // A room announced again, as after a fresh session, keeps its running game. MemberJoined
        // can therefore be called for a player the table already knows.
        if (_tables.TryGetValue(room.Id, out var existing))
        {
            foreach (var m in room.Members) if (m != Name) existing.MemberJoined(m);
            return;
        }
        if (_leases is not null) { RoomHeard(room); return; }
        OpenTable(room, room.Members);
    }

    private void OpenTable(RealtimeRoomInfo room, IEnumerable<string> members)
    {
        // Settings that make no game leave the room without a table: a boot of 10 with a pot limit
        // of 10 is refused, while 11 passes that check. Later joins, leaves and pauses then find
        // no table to go to.
        var settings = TableSettings.FromRoomProperties(room.Properties, out var refusal);
        if (settings is null)
        {
            _log.LogDebug("room {Room} gets no table: {Refusal}", room.Id, refusal);
            return;
        }
        var log = _logs.CreateLogger("TeenPatti.Server.Table." + room.Id);
        ITableTransport transport = new RealtimeTableTransport(_client!, room.Id);
        // With a hand history, the recorder stands between the table and the transport and sees
        // what the table sends. It needs the table and the table needs it, so it is attached after
        // both exist.
        var recorder = HandHistory is { } history ? new HandRecorder(transport, history, _loop.Scheduler.Clock) : null;
        var table = new TableGame(room.Id, settings, _options.Table, recorder ?? transport,
            new StoreTableWallet(_store, "table:" + room.Id, log) { Writer = Wallets }, _loop.Scheduler, _random, log);
        recorder?.Attach(table);
        // Registered before the members join, so anything they set off can already find the table.
        // Early requests are answered last, once the members are in.
        _tables[room.Id] = table;
        foreach (var m in members) if (m != Name) table.MemberJoined(m);
        TableOpened?.Invoke(table);
        AnswerEarlyRequests(table);
    }

    public void OnRoomRemoved(string roomId)
    {
        RoomGone(roomId);
        // Taken out of _tables before Close, so events arriving from here on no longer reach a
        // closing table.
        if (!_tables.Remove(roomId, out var table)) return;
        table.Close();
        TableClosed?.Invoke(table);
    }

    public void OnChatReceived(string sender, string roomId, string text)
    {
        // The server hears every room, so its own messages are dropped here rather than read as a
        // player's request.
        if (sender == Name) return;
        if (_tables.TryGetValue(roomId, out var table)) table.ChatReceived(sender, text);
        else EarlyChat(sender, roomId, text);
    }

    public void OnUserJoinedRoom(string roomId, string user)
    {
        MemberHeard(roomId, user, joined: true);
        if (user != Name && _tables.TryGetValue(roomId, out var table)) table.MemberJoined(user);
    }

    public void OnUserLeftRoom(string roomId, string user, string reason)
    {
        MemberHeard(roomId, user, joined: false);
        if (_tables.TryGetValue(roomId, out var table)) table.MemberLeft(user);
    }

    public void OnUserPaused(string roomId, string user)
    {
        if (_tables.TryGetValue(roomId, out var table)) table.MemberPaused(user);
    }

    public void OnUserResumed(string roomId, string user)
    {
        if (_tables.TryGetValue(roomId, out var table)) table.MemberResumed(user);
    }
}
