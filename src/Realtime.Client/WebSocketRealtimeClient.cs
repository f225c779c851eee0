/*
 * Speaks the realtime service's JSON protocol over one current WebSocket link and turns answers
 * and pushes into listener calls. Initialise must succeed first; Connect or a recovery then opens
 * or reuses a link and sends the session request, and a successful ConnectDone lets the other
 * requests through. Incoming text is parsed in OnLinkMessage, queued, and handed to Dispatch when
 * DeliverPending runs it. Local refusals take the same queue, so listeners hear nothing until the
 * owner calls DeliverPending. A link's Retired, Replaced and Disconnecting flags decide what its
 * late messages and its close still mean.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace TeenPatti.Realtime.Client;

/// <summary>
/// The realtime client over <see cref="System.Net.WebSockets.ClientWebSocket"/>. All state belongs to the thread
/// that calls it (the main loop); the network side only fills a queue that <see cref="DeliverPending"/> empties.
/// </summary>
public sealed class WebSocketRealtimeClient : IRealtimeClient
{
    /// <summary>
    /// Holds parsed messages, link closes and local refusals in order of arrival. It is concurrent
    /// because links enqueue from other threads while DeliverPending dequeues.
    /// </summary>
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly List<IRealtimeConnectionListener> _connection = [];
    private readonly List<IRealtimeChatListener> _chat = [];
    private readonly List<IRealtimeLobbyListener> _lobby = [];
    private readonly List<IRealtimeNotificationListener> _notification = [];
    private readonly List<IRealtimeRoomListener> _room = [];
    private readonly List<IRealtimeUpdateListener> _update = [];
    private readonly List<IRealtimeZoneListener> _zone = [];

    private string _applicationKey = "";
    private Uri? _endpoint;
    private string _auth = "";
    /// <summary>
    /// The current link, or null before the first connect and after a close, a Retire or a Dispose.
    /// Closed compares against it, so the end of an older link cannot disturb a newer one.
    /// </summary>
    private RealtimeLink? _link;
    /// <summary>
    /// True from sending Connect or Recover until ConnectDone, a close or a Disconnect. It stops
    /// RecoverConnection from starting a second attempt and lets Closed report a socket that died
    /// before the answer came.
    /// </summary>
    private bool _awaitingConnect;
    private bool _disposed;

    /// <summary>The path of the service's WebSocket endpoint.</summary>
    public string Path { get; set; } = "/realtime";

    /// <summary>
    /// The HTTP stack the WebSocket handshake goes through (null: the default one); a load generator passes one that
    /// binds each connection to a chosen local address. With one, a wss certificate is checked by its own SslOptions
    /// rather than <see cref="CertificateCheck"/>.
    /// </summary>
    public HttpMessageInvoker? Handshake { get; set; }

    /// <summary>Longest chat text sent; a longer one is refused here, before it reaches the wire.</summary>
    public int ChatLimit { get; set; } = 1000;

    /// <summary>Decides which server certificates a wss connection trusts; null: the system's usual checks.</summary>
    public System.Net.Security.RemoteCertificateValidationCallback? CertificateCheck { get; set; }

    public bool IsInitialised => _endpoint is not null;
    public int RecoveryAllowance { get; private set; }
    /// <summary>
    /// Set only by a successful ConnectDone and kept when the link drops, because RecoverConnection
    /// needs it then; 0 means no session has been given yet.
    /// </summary>
    public int SessionId { get; private set; }
    public string UserName { get; private set; } = "";
    /// <summary>
    /// Turns true only in Dispatch, when the service accepts the session, not when the socket
    /// opens; until then Request refuses everything.
    /// </summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// Works once: a second call gets BadRequest and leaves the endpoint as it is. Path is read
    /// here, so setting it later has no effect on the endpoint.
    /// </summary>
    public byte Initialise(string applicationKey, string address, int port)
    {
        if (_endpoint is not null) return RealtimeResult.BadRequest;
        // tokens travel on this link: anything but loopback goes over TLS
        var loopback = address == "localhost" || (IPAddress.TryParse(address, out var ip) && IPAddress.IsLoopback(ip));
        // An IPv6 literal needs brackets in a URI, or its colons would run into the one before the
        // port; text that already starts with a bracket is left alone.
        var host = address.Contains(':') && !address.StartsWith('[') ? "[" + address + "]" : address;
        _endpoint = new Uri((loopback ? "ws://" : "wss://") + host + ":" + port.ToString(CultureInfo.InvariantCulture) + Path);
        _applicationKey = applicationKey;
        return RealtimeResult.Success;
    }

    /// <summary>
    /// A negative value becomes 0, so -5 turns recovery off. The service is told the value only
    /// with the next Connect or Recover, while Closed reads it at the moment the link drops.
    /// </summary>
    public void SetRecoveryAllowance(int seconds) => RecoveryAllowance = Math.Max(0, seconds);

    public void AddConnectionListener(IRealtimeConnectionListener listener) => AddOnce(_connection, listener);
    public void AddChatListener(IRealtimeChatListener listener) => AddOnce(_chat, listener);
    public void AddLobbyListener(IRealtimeLobbyListener listener) => AddOnce(_lobby, listener);
    public void AddNotificationListener(IRealtimeNotificationListener listener) => AddOnce(_notification, listener);
    public void AddRoomListener(IRealtimeRoomListener listener) => AddOnce(_room, listener);
    public void AddUpdateListener(IRealtimeUpdateListener listener) => AddOnce(_update, listener);
    public void AddZoneListener(IRealtimeZoneListener listener) => AddOnce(_zone, listener);

    /// <summary>
    /// A listener registered twice would be called twice for each event, so a second registration
    /// is ignored.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T listener) where T : class
    {
        if (!list.Contains(listener)) list.Add(listener);
    }

    /// <summary>
    /// Starts a fresh session on a new link and drops the old one. The outcome comes through
    /// OnConnectDone, also when the client is not initialised or already disposed.
    /// </summary>
    public void Connect(string userName, string authText)
    {
        if (_endpoint is null || _disposed) { Later(() => Each(_connection, l => l.OnConnectDone(RealtimeResult.BadRequest))); return; }
        UserName = userName;
        _auth = authText;
        IsConnected = false;
        // Must come before _awaitingConnect is set below, since Retire clears that flag. Messages
        // of the old link that are still queued are skipped later because it is marked Retired.
        Retire();
        var link = Open();
        _awaitingConnect = true;
        link.Send(RealtimeRequestText.Build(RealtimeOperation.Connect, w =>
        {
            w.WriteString("user", userName);
            w.WriteString("auth", authText);
            w.WriteString("key", _applicationKey);
            w.WriteNumber("recovery", RecoveryAllowance);
        }));
    }

    public void RecoverConnection()
    {
        if (_awaitingConnect) return; // an attempt is already under way
        // Recovery needs the id from an earlier ConnectDone and the user name; without them there
        // is nothing to resume, and the caller is told through the queue.
        if (SessionId == 0 || UserName.Length == 0 || _endpoint is null)
        {
            Later(() => Each(_connection, l => l.OnConnectDone(RealtimeResult.BadRequest)));
            return;
        }
        SendRecover(SessionId, UserName);
    }

    /// <summary>
    /// Resumes a session whose id the caller supplies, so it does not depend on SessionId having
    /// been set in this client. The auth text sent is still the one the last Connect stored.
    /// </summary>
    public void RecoverSession(int sessionId, string userName)
    {
        if (_endpoint is null || _disposed) { Later(() => Each(_connection, l => l.OnConnectDone(RealtimeResult.BadRequest))); return; }
        UserName = userName;
        SendRecover(sessionId, userName);
    }

    /// <summary>
    /// Both callers have checked _endpoint, which Open relies on. A link that is retired,
    /// disconnecting or replaced cannot carry the request, so a new one is opened in its place.
    /// </summary>
    private void SendRecover(int sessionId, string userName)
    {
        IsConnected = false;
        // the socket left open after a "still has a session" answer carries the recovery; otherwise a new one
        var link = _link is { Retired: false, Disconnecting: false, Replaced: false } open ? open : Open();
        _awaitingConnect = true;
        link.Send(RealtimeRequestText.Build(RealtimeOperation.Recover, w =>
        {
            w.WriteNumber("session", sessionId);
            w.WriteString("user", userName);
            w.WriteString("auth", _auth);
            w.WriteString("key", _applicationKey);
            w.WriteNumber("recovery", RecoveryAllowance);
        }));
    }

    /// <summary>
    /// Leaves _link in place so that the service's DisconnectDone can still be dispatched from it;
    /// Closed clears the field once the socket has ended.
    /// </summary>
    public void Disconnect()
    {
        var link = _link;
        IsConnected = false;
        _awaitingConnect = false;
        // With no link, or with one already on its way out, there is nothing to send, so success
        // is queued at once.
        if (link is null || link.Disconnecting)
        {
            Later(() => Each(_connection, l => l.OnDisconnectDone(RealtimeResult.Success)));
            return;
        }
        // Set before the request goes out, so that Closed takes the coming end of the socket as
        // wanted and reports no connection error.
        link.Disconnecting = true;
        link.Send(RealtimeRequestText.Build(RealtimeOperation.Disconnect));
        link.Close();
    }

    /// <summary>
    /// A refusal carries an empty room id, because the request names only properties and no room is
    /// known yet. CreateRoom does the same.
    /// </summary>
    public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties) =>
        Request(RealtimeRequestText.Build(RealtimeOperation.JoinRoomWith, w => RealtimeRequestText.WriteProperties(w, properties)),
            r => Each(_room, l => l.OnRoomJoined(r, "")));

    public void JoinRoom(string roomId) =>
        Request(RealtimeRequestText.WithRoom(RealtimeOperation.JoinRoom, roomId), r => Each(_room, l => l.OnRoomJoined(r, roomId)));

    public void LeaveRoom(string roomId) =>
        Request(RealtimeRequestText.WithRoom(RealtimeOperation.LeaveRoom, roomId), r => Each(_room, l => l.OnRoomLeft(r, roomId)));

    public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties) =>
        Request(RealtimeRequestText.Build(RealtimeOperation.CreateRoom, w =>
        {
            w.WriteString("name", name);
            w.WriteString("owner", owner);
            w.WriteNumber("maxUsers", maxUsers);
            RealtimeRequestText.WriteProperties(w, properties);
        }), r => Each(_zone, l => l.OnRoomCreated(r, "")));

    public void SubscribeRoom(string roomId) =>
        Request(RealtimeRequestText.WithRoom(RealtimeOperation.SubscribeRoom, roomId), r => Each(_room, l => l.OnRoomSubscribed(r, roomId)));

    public void UnsubscribeRoom(string roomId) =>
        Request(RealtimeRequestText.WithRoom(RealtimeOperation.UnsubscribeRoom, roomId), r => Each(_room, l => l.OnRoomUnsubscribed(r, roomId)));

    /// <summary>
    /// Refused, it still answers with a RealtimeRoomInfo for the asked id, with 0 seats and no
    /// members, so listeners need no null check.
    /// </summary>
    public void RequestLiveRoomInfo(string roomId) =>
        Request(RealtimeRequestText.WithRoom(RealtimeOperation.RoomInfo, roomId), r => Each(_room, l => l.OnLiveRoomInfo(r, RealtimeRoomInfo.Empty(roomId))));

    public void JoinLobby() => Request(RealtimeRequestText.Build(RealtimeOperation.JoinLobby), r => Each(_lobby, l => l.OnLobbyJoined(r)));

    public void SubscribeLobby() => Request(RealtimeRequestText.Build(RealtimeOperation.SubscribeLobby), r => Each(_lobby, l => l.OnLobbySubscribed(r)));

    public void RequestOnlineUsers() => Request(RealtimeRequestText.Build(RealtimeOperation.OnlineUsers), r => Each(_lobby, l => l.OnOnlineUsers(r, [])));

    public void SendChat(string text) => SendChatText(null, text, null);

    public void SendRoomChat(string roomId, string text) => SendChatText(roomId, text, null);

    public void SendChatTo(string roomId, string text, IReadOnlyCollection<string> recipients) => SendChatText(roomId, text, recipients);

    /// <summary>
    /// Shared by the three chat calls. A null roomId leaves "room" out and null recipients leave
    /// "to" out, whereas an empty collection still writes an empty array.
    /// </summary>
    private void SendChatText(string? roomId, string text, IReadOnlyCollection<string>? recipients)
    {
        // Length counts UTF-16 units: with the default limit, 1000 pass and 1001 are refused. This
        // comes before the connection check, so an overlong text gets BadRequest even while
        // offline.
        if (text is null || text.Length > ChatLimit)
        {
            Later(() => Each(_chat, l => l.OnChatSent(RealtimeResult.BadRequest)));
            return;
        }
        Request(RealtimeRequestText.Build(RealtimeOperation.Chat, w =>
        {
            if (roomId is not null) w.WriteString("room", roomId);
            w.WriteString("text", text);
            if (recipients is not null)
            {
                w.WriteStartArray("to");
                foreach (var name in recipients) w.WriteStringValue(name);
                w.WriteEndArray();
            }
        }), r => Each(_chat, l => l.OnChatSent(r)));
    }

    /// <summary>
    /// Bytes travel as base64 inside the JSON text, which adds a third: 300 bytes become 400
    /// characters.
    /// </summary>
    public void SendUpdate(byte[] data) =>
        Request(RealtimeRequestText.Build(RealtimeOperation.Update, w => w.WriteBase64String("data", data)), r => Each(_update, l => l.OnUpdateSent(r)));

    /// <summary>
    /// Runs the queued work on the calling thread and returns how many items ran. If an item
    /// throws, those behind it stay queued for the next call.
    /// </summary>
    public int DeliverPending()
    {
        // Fixing the count first keeps a callback that queues more work from holding the loop
        // here: with three items waiting, the first of which adds a fourth, three run and the
        // fourth waits for the next call.
        var due = _pending.Count;
        var ran = 0;
        // TryDequeue can fail before the count is reached, for instance when a callback disposes
        // the client and so clears the queue.
        while (ran < due && _pending.TryDequeue(out var work))
        {
            ran++;
            work();
        }
        return ran;
    }

    /// <summary>
    /// Ends the live session (a client that goes away holds no seat) and lets the socket go without any further
    /// callback. A disconnect already on its way is left to finish.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_link is { } link)
        {
            if (!link.Disconnecting && IsConnected)
            {
                link.Disconnecting = true;
                link.Send(RealtimeRequestText.Build(RealtimeOperation.Disconnect));
                link.Close();
            }
            else if (!link.Disconnecting)
            {
                link.Abort();
            }
            // From here on OnLinkMessage's queued work and Closed ignore this link, even if its
            // goodbye is still being sent.
            link.Retired = true;
            _link = null;
        }
        IsConnected = false;
        _awaitingConnect = false;
        // Answers that were queued but not yet delivered are dropped, so their listeners are not
        // called.
        _pending.Clear();
    }

    /// <summary>Sends a request on the live session, or refuses it through its own answer callback.</summary>
    private void Request(string text, Action<byte> refuse)
    {
        // The answer to a request that is sent comes later through Dispatch, to the same listener
        // method that refuse calls here.
        if (!IsConnected || _link is not { } link) { Later(() => refuse(RealtimeResult.ConnectionError)); return; }
        link.Send(text);
    }

    /// <summary>
    /// Refusals are queued rather than raised on the spot, so a listener is not called from inside
    /// the request that caused them.
    /// </summary>
    private void Later(Action work) => Queue(work);

    /// <summary>
    /// Raised on the network side (any thread) whenever a callback is queued, so a loop that sleeps between rounds
    /// (the table server's) can wake at once instead of waiting for its next poll. Handlers must only signal.
    /// </summary>
    public event Action? CallbackQueued;

    private void Queue(Action work)
    {
        // Enqueued before the signal; the other way round, a woken loop could find the queue empty
        // and go back to sleep.
        _pending.Enqueue(work);
        CallbackQueued?.Invoke();
    }

    private static void Each<T>(List<T> listeners, Action<T> call)
    {
        // Iterates over a copy, since a callback may add a listener and changing the list during
        // the loop would throw. A listener added that way is first called for the next event.
        foreach (var l in listeners.ToArray()) call(l);
    }

    /// <summary>
    /// Needs a non-null _endpoint, which each path to it has checked. The new link becomes the
    /// current one before it starts.
    /// </summary>
    private RealtimeLink Open()
    {
        var link = new RealtimeLink(_endpoint!, OnLinkMessage, OnLinkClosed, CertificateCheck, Handshake);
        _link = link;
        link.Start();
        return link;
    }

    /// <summary>Lets the current socket go without any further callback from it.</summary>
    private void Retire()
    {
        if (_link is not { } old) return;
        // Marked before the abort, so that the close the abort brings about is not reported as a
        // lost connection.
        old.Retired = true;
        old.Abort();
        _link = null;
        _awaitingConnect = false;
    }

    // Network side: parse there, act on the main loop.
    private void OnLinkMessage(RealtimeLink link, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return; }
        // Retired is tested when the work runs, not when the text arrives, because Connect may
        // drop the link in between. The document lives until Dispatch returns, and a root that is
        // not an object is ignored.
        Queue(() =>
        {
            using (doc)
                if (!link.Retired && doc.RootElement.ValueKind == JsonValueKind.Object) Dispatch(link, doc.RootElement);
        });
    }

    private void OnLinkClosed(RealtimeLink link) => Queue(() => Closed(link));

    /// <summary>
    /// Decides what the end of a socket means. The state is copied and reset before listeners are
    /// called, so one that reconnects from its callback does not have its new state overwritten.
    /// </summary>
    private void Closed(RealtimeLink link)
    {
        if (link.Retired || link != _link) return;
        _link = null;
        var wasLive = IsConnected;
        var awaiting = _awaitingConnect;
        IsConnected = false;
        _awaitingConnect = false;
        if (link.Disconnecting) return;
        // A live session lost with an allowance of 30 is reported as recoverable; with 0, or after
        // the service replaced it, as a plain error. A link that ends after a refused ConnectDone
        // reports nothing more, as neither flag is set.
        if (wasLive && RecoveryAllowance > 0 && !link.Replaced)
            Each(_connection, l => l.OnConnectDone(RealtimeResult.ConnectionErrorRecoverable));
        else if (wasLive || awaiting || link.Replaced)
            Each(_connection, l => l.OnConnectDone(RealtimeResult.ConnectionError));
    }

    /// <summary>
    /// Runs on the main loop. Values are read out of the message before the listeners are called,
    /// because its elements become invalid once the document is disposed. An unknown op matches no
    /// case and is ignored.
    /// </summary>
    private void Dispatch(RealtimeLink link, JsonElement m)
    {
        var op = Text(m, "op");
        // A missing result, or a number that does not fit a byte such as 300, becomes
        // UnknownError; pushes such as Chat do not use it.
        var result = m.TryGetProperty("result", out var re) && re.TryGetByte(out var b) ? b : RealtimeResult.UnknownError;
        var room = Text(m, "room");
        switch (op)
        {
            case RealtimeOperation.ConnectDone:
                _awaitingConnect = false;
                if (result is RealtimeResult.Success or RealtimeResult.Recovered)
                {
                    // State is updated before the listeners run, so one may send requests straight
                    // from OnConnectDone. If no session id can be read, the earlier one stays.
                    if (m.TryGetProperty("session", out var se) && se.TryGetInt32(out var id)) SessionId = id;
                    IsConnected = true;
                }
                Each(_connection, l => l.OnConnectDone(result));
                break;
            case RealtimeOperation.DisconnectDone:
                Each(_connection, l => l.OnDisconnectDone(result));
                break;
            case RealtimeOperation.Replaced:
                // Listeners are not told yet: Closed reports the error when the socket ends, and
                // the flag keeps SendRecover from reusing this link.
                link.Replaced = true;
                IsConnected = false;
                break;
            case RealtimeOperation.RoomCreated: Each(_zone, l => l.OnRoomCreated(result, room)); break;
            case RealtimeOperation.RoomJoined: Each(_room, l => l.OnRoomJoined(result, room)); break;
            case RealtimeOperation.RoomLeft: Each(_room, l => l.OnRoomLeft(result, room)); break;
            case RealtimeOperation.RoomSubscribed: Each(_room, l => l.OnRoomSubscribed(result, room)); break;
            case RealtimeOperation.RoomUnsubscribed: Each(_room, l => l.OnRoomUnsubscribed(result, room)); break;
            case RealtimeOperation.RoomInfo:
                var info = result == RealtimeResult.Success ? ReadRoom(m) : RealtimeRoomInfo.Empty(room);
                Each(_room, l => l.OnLiveRoomInfo(result, info));
                break;
            case RealtimeOperation.LobbyJoined: Each(_lobby, l => l.OnLobbyJoined(result)); break;
            case RealtimeOperation.LobbySubscribed: Each(_lobby, l => l.OnLobbySubscribed(result)); break;
            case RealtimeOperation.OnlineUsers:
                var users = Names(m, "users");
                Each(_lobby, l => l.OnOnlineUsers(result, users));
                break;
            case RealtimeOperation.ChatSent: Each(_chat, l => l.OnChatSent(result)); break;
            case RealtimeOperation.UpdateSent: Each(_update, l => l.OnUpdateSent(result)); break;
            case RealtimeOperation.Chat:
                var sender = Text(m, "sender");
                var chat = Text(m, "text");
                Each(_notification, l => l.OnChatReceived(sender, room, chat));
                break;
            case RealtimeOperation.Update:
                // Absent data or invalid base64 gives an empty array, and listeners are still
                // called.
                var data = m.TryGetProperty("data", out var de) && de.ValueKind == JsonValueKind.String && de.TryGetBytesFromBase64(out var bytes) ? bytes : [];
                var from = Text(m, "sender");
                Each(_notification, l => l.OnUpdateReceived(from, room, data));
                break;
            case RealtimeOperation.UserJoinedRoom: { var u = Text(m, "user"); Each(_notification, l => l.OnUserJoinedRoom(room, u)); break; }
            case RealtimeOperation.UserLeftRoom: { var u = Text(m, "user"); var why = Text(m, "reason"); Each(_notification, l => l.OnUserLeftRoom(room, u, why)); break; }
            case RealtimeOperation.UserPaused: { var u = Text(m, "user"); Each(_notification, l => l.OnUserPaused(room, u)); break; }
            case RealtimeOperation.UserResumed: { var u = Text(m, "user"); Each(_notification, l => l.OnUserResumed(room, u)); break; }
            case RealtimeOperation.RoomAdded: { var added = ReadRoom(m); Each(_notification, l => l.OnRoomAdded(added)); break; }
            case RealtimeOperation.RoomRemoved: Each(_notification, l => l.OnRoomRemoved(room)); break;
        }
    }

    /// <summary>
    /// A missing, null or non-string value reads as empty text, so callers cannot tell absent from
    /// empty.
    /// </summary>
    private static string Text(JsonElement m, string name) =>
        m.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";

    /// <summary>
    /// Keeps order and duplicates but skips entries that are not strings: ["a", 5, "b"] gives a and
    /// b.
    /// </summary>
    private static List<string> Names(JsonElement m, string name)
    {
        var list = new List<string>();
        if (m.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
        return list;
    }

    private static RealtimeRoomInfo ReadRoom(JsonElement m)
    {
        // Keys are case-sensitive, a repeated key keeps its last string value, and values that are
        // not strings are skipped.
        var props = new Dictionary<string, string>(StringComparer.Ordinal);
        if (m.TryGetProperty("properties", out var p) && p.ValueKind == JsonValueKind.Object)
            foreach (var kv in p.EnumerateObject())
                if (kv.Value.ValueKind == JsonValueKind.String) props[kv.Name] = kv.Value.GetString()!;
        // An absent seat count, or a number outside the int range such as 3000000000, becomes 0.
        var max = m.TryGetProperty("maxUsers", out var mu) && mu.TryGetInt32(out var n) ? n : 0;
        return new RealtimeRoomInfo(Text(m, "room"), Text(m, "name"), Text(m, "owner"), max, Names(m, "members"), props);
    }
}
