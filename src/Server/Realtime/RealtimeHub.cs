using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// The service's whole state: sessions by user and by id, and live rooms. Every change happens under one lock;
/// the connections only queue what the hub hands them, so no socket write happens under the lock. Chats and updates
/// take no part of that lock: they read the sender's room and the room's published subscribers as they stand, spend
/// the chat buckets with no lock, and queue straight to the hearers' connections, so one room's chat
/// never waits for another room's. A sender's requests are handled one after the other, so its chats reach every
/// hearer in the order it sent them.
/// </summary>
internal sealed partial class RealtimeHub(RealtimeServiceOptions options, string serverKey, ITokenCheck accounts,
    TimeProvider time, ILogger log)
{
    private const int MaxNameLength = 64;
    private const int MaxAuthLength = 1024;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, RealtimeSession> _byUser = new(StringComparer.Ordinal);
    private readonly Dictionary<int, RealtimeSession> _byId = [];
    private readonly Dictionary<string, RealtimeRoom> _rooms = new(StringComparer.Ordinal);
    private readonly AccountAndAddressLimit _chatLimit = new("chat",
        new(options.ChatBurst, options.ChatPerSecond), new(options.ChatPerAddressBurst, options.ChatPerAddressPerSecond),
        options.LimitLogWindow, time, log);
    private readonly AccountAndAddressLimit _lookupLimit = new("room look-up",
        new(options.RoomLookupBurst, options.RoomLookupPerSecond),
        new(options.RoomLookupPerAddressBurst, options.RoomLookupPerAddressPerSecond),
        options.LimitLogWindow, time, log);
    private long _roomOrder;
    private bool _stopping;

    public RealtimeServiceOptions Options { get; } = options;
    public TimeProvider Time { get; } = time;

    public int SessionCount { get { lock (_gate) return _byId.Count; } }
    public int RoomCount { get { lock (_gate) return _rooms.Count; } }

    /// <summary>Rate-limit buckets held now: accounts and addresses that chatted or missed room codes lately.</summary>
    public int LimitBucketCount
    {
        get
        {
            var chats = _chatLimit.Tracked;
            lock (_gate) return chats + _lookupLimit.Tracked;
        }
    }

    /// <summary>Handles one request. False when the request names no known operation (answered as unreadable).</summary>
    public async Task<bool> HandleAsync(RealtimeConnection c, JsonElement req)
    {
        if (!RealtimeRequest.Text(req, "op", 32, out var op)) return false;
        switch (op)
        {
            case RealtimeOperation.Connect: await ConnectAsync(c, req, recover: false).ConfigureAwait(false); return true;
            case RealtimeOperation.Recover: await ConnectAsync(c, req, recover: true).ConfigureAwait(false); return true;
            case RealtimeOperation.Ping: c.Send(RealtimeWire.Frame(RealtimeOperation.Pong)); return true;
        }
        var answer = AnswerName(op);
        if (answer is null) return false;
        if (Cluster is not null) { await HandleClusterAsync(c, op, answer, req).ConfigureAwait(false); return true; }
        RealtimeConnection.BeginBatch();
        try
        {
            if (op is RealtimeOperation.Chat or RealtimeOperation.Update) HandleRoomMessage(c, req, op, answer);
            else Handle(c, req, op, answer);
        }
        finally
        {
            // what the request queued is written once the lock is let go, on this thread while sockets take it at once
            RealtimeConnection.EndBatch(writeHere: true);
        }
        return true;
    }

    private void Handle(RealtimeConnection c, JsonElement req, string op, string answer)
    {
        lock (_gate)
        {
            var s = c.Session;
            if (s is null) { c.Send(RealtimeWire.Result(answer, RealtimeResult.BadRequest)); return; }
            switch (op)
            {
                case RealtimeOperation.Disconnect: Disconnect(s, c); break;
                case RealtimeOperation.CreateRoom: CreateRoom(s, req); break;
                case RealtimeOperation.JoinRoom: JoinRoomById(s, c, req); break;
                case RealtimeOperation.JoinRoomWith: JoinRoomWith(s, req); break;
                case RealtimeOperation.LeaveRoom: LeaveRoomRequest(s, req); break;
                case RealtimeOperation.SubscribeRoom: Subscribe(s, c, req); break;
                case RealtimeOperation.UnsubscribeRoom: Unsubscribe(s, req); break;
                case RealtimeOperation.RoomInfo: RoomInfo(s, c, req); break;
                case RealtimeOperation.JoinLobby: s.InLobby = true; Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success)); break;
                case RealtimeOperation.SubscribeLobby: s.ListensToLobby = true; Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success)); break;
                case RealtimeOperation.OnlineUsers: OnlineUsers(s); break;
            }
        }
    }

    /// <summary>A chat or an update, with no hold of the hub's lock.</summary>
    private void HandleRoomMessage(RealtimeConnection c, JsonElement req, string op, string answer)
    {
        if (c.Session is not { } s) { c.Send(RealtimeWire.Result(answer, RealtimeResult.BadRequest)); return; }
        if (op == RealtimeOperation.Chat) Chat(s, c, req);
        else Update(s, req);
    }

    private static string? AnswerName(string op) => op switch
    {
        RealtimeOperation.Disconnect => RealtimeOperation.DisconnectDone,
        RealtimeOperation.CreateRoom => RealtimeOperation.RoomCreated,
        RealtimeOperation.JoinRoom or RealtimeOperation.JoinRoomWith => RealtimeOperation.RoomJoined,
        RealtimeOperation.LeaveRoom => RealtimeOperation.RoomLeft,
        RealtimeOperation.SubscribeRoom => RealtimeOperation.RoomSubscribed,
        RealtimeOperation.UnsubscribeRoom => RealtimeOperation.RoomUnsubscribed,
        RealtimeOperation.RoomInfo => RealtimeOperation.RoomInfo,
        RealtimeOperation.JoinLobby => RealtimeOperation.LobbyJoined,
        RealtimeOperation.SubscribeLobby => RealtimeOperation.LobbySubscribed,
        RealtimeOperation.OnlineUsers => RealtimeOperation.OnlineUsers,
        RealtimeOperation.Chat => RealtimeOperation.ChatSent,
        RealtimeOperation.Update => RealtimeOperation.UpdateSent,
        _ => null,
    };

    /// <summary>Called once when a connection's socket is gone, cleanly or not.</summary>
    public void OnConnectionClosed(RealtimeConnection c)
    {
        if (Cluster is not null) { ClusterConnectionClosed(c); return; }
        lock (_gate)
        {
            var s = c.Session;
            c.Session = null;
            if (s is null || s.Connection != c) return;
            lock (s.Gate) s.Connection = null;
            if (s.AllowanceSeconds > 0 && !_stopping)
            {
                s.DroppedAt = Time.GetUtcNow();
                log.LogDebug("session {Session} of {User} dropped; recoverable for {Seconds} s", s.Id, s.User, s.AllowanceSeconds);
                NotifyRoomsOf(s, RealtimeOperation.UserPaused);
            }
            else
            {
                EndSession(s, "disconnected");
            }
        }
    }

    /// <summary>Ends every dropped session whose allowance has run out, and lets go of rate buckets that refilled.</summary>
    public void Sweep()
    {
        _chatLimit.Prune();
        lock (_gate)
        {
            _lookupLimit.Prune();
            var now = Time.GetUtcNow();
            List<RealtimeSession>? due = null;
            foreach (var s in _byId.Values)
                if (s.DroppedAt is { } at && now - at >= TimeSpan.FromSeconds(s.AllowanceSeconds))
                    (due ??= []).Add(s);
            if (due is null) return;
            foreach (var s in due)
            {
                log.LogDebug("session {Session} of {User} expired", s.Id, s.User);
                EndSession(s, "expired");
            }
        }
    }

    /// <summary>Marks the hub as stopping: connections closed from now on end their sessions.</summary>
    public void Stop()
    {
        lock (_gate) _stopping = true;
    }

    /// <summary>Cuts every connection of <paramref name="user"/> without a close handshake (fault injection).</summary>
    public bool DropConnectionOf(string user)
    {
        lock (_gate)
        {
            if (!_byUser.TryGetValue(user, out var s) || s.Connection is null) return false;
            s.Connection.Abort();
            return true;
        }
    }

    private void Answer(RealtimeSession s, byte[] frame) => Deliver(s, frame);

    private static IPAddress SourceOf(RealtimeConnection c) => c.Remote ?? IPAddress.None;

    /// <summary>
    /// Sends to a session, or keeps the frame (bounded) while its connection is dropped. Safe with or without the
    /// hub's lock: a live connection takes the frame at once; otherwise the session's own lock decides, against a
    /// recovery that empties the kept frames before it puts the new connection in place, so nothing overtakes them.
    /// </summary>
    private void Deliver(RealtimeSession s, byte[] frame)
    {
        var seen = s.Connection;
        if (seen is not null && seen.Send(frame)) return;
        lock (s.Gate)
        {
            // a connection that refused the frame while it is still the session's is closing or over its limit
            if (s.Connection is { } c)
            {
                if (c != seen) c.Send(frame);
                return;
            }
            if (s.Ended) return;
            s.Buffered.Enqueue(frame);
            while (s.Buffered.Count > Options.BufferedChatLimit)
            {
                s.Buffered.Dequeue();
                s.BufferedDropped++;
            }
        }
    }

    private void Broadcast(RealtimeRoom room, byte[] frame, RealtimeSession? except = null)
    {
        // only queued here: the sends a batch noted are started once the room's lock is let go
        lock (room.FanOut)
            foreach (var sub in room.Hearers)
                if (sub != except) Deliver(sub, frame);
    }

    private void NotifyRoomsOf(RealtimeSession s, string op)
    {
        if (s.Joined is { } room) Broadcast(room, RealtimeWire.UserEvent(op, room.Id, s.User), s);
    }

    private RealtimeSession? ServerSession =>
        _byUser.TryGetValue(Options.TableServerName, out var s) && s.IsServer ? s : null;

    private int NewSessionId()
    {
        while (true)
        {
            var id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (!_byId.ContainsKey(id)) return id;
        }
    }
}
