using System.Text.Json;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// The hub as one node of a cluster: rooms live in the shared registry, room messages go out through Redis and come
/// back to every node that hears the room, this one included, and are queued for the local subscribers there.
/// Registry calls are awaited outside the lock; the lock still guards this node's sessions and who hears what.
/// </summary>
internal sealed partial class RealtimeHub
{
    private readonly Dictionary<string, HashSet<RealtimeSession>> _heard = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastHeard = new(StringComparer.Ordinal);
    private bool _abandoned;

    /// <summary>Set when this node is one of a cluster's; null in one process (everything in memory).</summary>
    public ClusterLink? Cluster { get; init; }

    private async Task HandleClusterAsync(RealtimeConnection c, string op, string answer, JsonElement req)
    {
        RealtimeSession? s;
        lock (_gate) s = c.Session;
        if (s is null) { c.Send(RealtimeWire.Result(answer, RealtimeResult.BadRequest)); return; }
        try
        {
            switch (op)
            {
                case RealtimeOperation.Disconnect:
                    lock (_gate) c.Session = null;
                    await ClusterEndAsync(s, "disconnected").ConfigureAwait(false);
                    c.Send(RealtimeWire.Result(RealtimeOperation.DisconnectDone, RealtimeResult.Success));
                    c.CloseAfterFlush();
                    break;
                case RealtimeOperation.CreateRoom: await ClusterCreateRoomAsync(s, req).ConfigureAwait(false); break;
                case RealtimeOperation.JoinRoom: await ClusterJoinByIdAsync(s, c, req).ConfigureAwait(false); break;
                case RealtimeOperation.JoinRoomWith: await ClusterJoinWithAsync(s, req).ConfigureAwait(false); break;
                case RealtimeOperation.LeaveRoom:
                    RealtimeRequest.Text(req, "room", 16, out var leaving);
                    if (s.JoinedId != leaving) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, leaving)); break; }
                    // answered once the registry has it, so a "roomLeft" means every node now sees the room without us
                    await ClusterLeaveAsync(s, leaving, "left").ConfigureAwait(false);
                    Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, leaving));
                    break;
                case RealtimeOperation.SubscribeRoom: await ClusterSubscribeAsync(s, c, req).ConfigureAwait(false); break;
                case RealtimeOperation.UnsubscribeRoom:
                    RealtimeRequest.Text(req, "room", 16, out var unheard);
                    bool ok;
                    lock (_gate) ok = Unhear(s, unheard);
                    Answer(s, RealtimeWire.Result(answer, ok ? RealtimeResult.Success : RealtimeResult.NotFound, unheard));
                    break;
                case RealtimeOperation.RoomInfo:
                    RealtimeRequest.Text(req, "room", 16, out var asked);
                    if (await ClusterLookUpAsync(s, c, asked, answer).ConfigureAwait(false) is { } info)
                        Answer(s, RealtimeWire.RoomInfo(info, withMembers: s.IsServer || s.JoinedId == info.Id));
                    break;
                case RealtimeOperation.Chat: await ClusterChatAsync(s, c, req).ConfigureAwait(false); break;
                case RealtimeOperation.Update: await ClusterUpdateAsync(s, req).ConfigureAwait(false); break;
                default:
                    // the lobby and the online list are this node's own
                    lock (_gate)
                        switch (op)
                        {
                            case RealtimeOperation.JoinLobby: s.InLobby = true; Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success)); break;
                            case RealtimeOperation.SubscribeLobby: s.ListensToLobby = true; Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success)); break;
                            case RealtimeOperation.OnlineUsers: OnlineUsers(s); break;
                        }
                    break;
            }
        }
        catch (Exception e) when (IsRedisFailure(e))
        {
            // a Redis too busy to answer in time refuses the request like one that is down, and the link stays open
            log.LogWarning("Redis failed during {Operation}: {Error}", op, e.GetType().Name);
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest));
        }
    }

    /// <summary>Redis down or too busy to answer in time (a timeout is not a <see cref="RedisException"/>).</summary>
    private static bool IsRedisFailure(Exception e) => e is RedisException or RedisTimeoutException;

    private async Task ClusterCreateRoomAsync(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomCreated;
        if (!RealtimeRequest.Text(req, "name", 32, out var name) || !RealtimeRequest.Text(req, "owner", 32, out var owner)
            || !RealtimeRequest.Int(req, "maxUsers", out var maxUsers) || maxUsers < 1 || maxUsers > MaxRoomUsers
            || !RealtimeRequest.Map(req, "properties", MaxProperties, MaxPropertyKey, MaxPropertyValue, out var props))
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, ""));
            return;
        }
        var isPrivate = props.Any(p => string.Equals(p.Key, Options.PrivateRoomKey, StringComparison.Ordinal));
        var room = await Cluster!.Rooms.CreateAsync(new NewRoom(name, owner, maxUsers, props, isPrivate, s.User), MaxEmptyRoomsPerCreator).ConfigureAwait(false);
        if (room is null) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, "")); return; }
        // the table servers hear of the room, on the room's own channel, before anybody can join it
        await Publish(new RoomBroadcast(room.Id, RealtimeWire.RoomAdded(room), null, [Options.TableServerName]) { Event = RoomEvent.Added }).ConfigureAwait(false);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, room.Id));
    }

    /// <summary>The room a request names by code, with the same look-up limit as in one process (per node).</summary>
    private async Task<RoomRecord?> ClusterLookUpAsync(RealtimeSession s, RealtimeConnection c, string id, string answer)
    {
        var found = id.Length == 6 ? await Cluster!.Rooms.FindAsync(id).ConfigureAwait(false) : null;
        var own = s.IsServer || (found is not null && (found.Id == s.JoinedId || found.Creator == s.User));
        lock (_gate) return LookUpAllowed(s, c, id, answer, found is not null, own) ? found : null;
    }

    private async Task ClusterJoinByIdAsync(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomJoined;
        if (!RealtimeRequest.Text(req, "room", 16, out var id)) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, "")); return; }
        if (await ClusterLookUpAsync(s, c, id, answer).ConfigureAwait(false) is null) return;
        var (result, _) = await Cluster!.Rooms.JoinAsync(id, s.User).ConfigureAwait(false);
        switch (result)
        {
            case RoomJoinResult.Joined: await ClusterSatAsync(s, id).ConfigureAwait(false); break;
            case RoomJoinResult.AlreadyThere: Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id)); break;
            case RoomJoinResult.NotFound: Answer(s, RealtimeWire.Result(answer, RealtimeResult.NotFound, id)); break;
            default: Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, id)); break;
        }
    }

    private async Task ClusterJoinWithAsync(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomJoined;
        if (!RealtimeRequest.Map(req, "properties", MaxProperties, MaxPropertyKey, MaxPropertyValue, out var wanted))
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, ""));
            return;
        }
        if (s.JoinedId is { } already) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, already)); return; }
        if (await Cluster!.Rooms.MatchAndJoinAsync(wanted, s.User).ConfigureAwait(false) is not { } room)
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.NotFound, ""));
            return;
        }
        await ClusterSatAsync(s, room.Id).ConfigureAwait(false);
    }

    private async Task ClusterSatAsync(RealtimeSession s, string id)
    {
        lock (_gate) s.JoinedId = id;
        if (!s.IsServer) await Cluster!.Sessions.SetRoomAsync(s.Id, id).ConfigureAwait(false);
        Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.Success, id));
        await Publish(new RoomBroadcast(id, RealtimeWire.UserEvent(RealtimeOperation.UserJoinedRoom, id, s.User), s.User, null)).ConfigureAwait(false);
    }

    private async Task ClusterLeaveAsync(RealtimeSession s, string id, string reason)
    {
        lock (_gate)
        {
            s.JoinedId = null;
            if (!s.IsServer) Unhear(s, id);
        }
        if (!s.IsServer && !s.Ended) await Cluster!.Sessions.SetRoomAsync(s.Id, null).ConfigureAwait(false);
        await ClusterUserLeftAsync(s.User, id, reason).ConfigureAwait(false);
    }

    /// <summary>A user leaves a room in the registry; the room hears it, and goes with its last member.</summary>
    private async Task ClusterUserLeftAsync(string user, string id, string reason)
    {
        var left = await Cluster!.Rooms.LeaveAsync(id, user).ConfigureAwait(false);
        if (left == RoomLeaveResult.NotThere) return;
        await Publish(new RoomBroadcast(id, RealtimeWire.UserEvent(RealtimeOperation.UserLeftRoom, id, user, reason), user, null)).ConfigureAwait(false);
        if (left == RoomLeaveResult.LeftAndRemoved) await PublishRemovedAsync(id).ConfigureAwait(false);
    }

    private Task PublishRemovedAsync(string id) =>
        Publish(new RoomBroadcast(id, RealtimeWire.RoomRemoved(id), null, null) { Event = RoomEvent.Removed });

    /// <summary>Rooms the user made that nobody joined go with its session.</summary>
    private async Task ClusterRemoveEmptyRoomsOfAsync(string user)
    {
        foreach (var id in await Cluster!.Rooms.EmptyRoomsOfAsync(user).ConfigureAwait(false))
            if (await Cluster.Rooms.RemoveIfEmptyAsync(id).ConfigureAwait(false))
                await PublishRemovedAsync(id).ConfigureAwait(false);
    }

    private async Task ClusterSubscribeAsync(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomSubscribed;
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (await ClusterLookUpAsync(s, c, id, answer).ConfigureAwait(false) is null) return;
        if (!s.IsServer && s.JoinedId != id) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, id)); return; }
        await HearAsync(s, id).ConfigureAwait(false);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id));
    }

    private async Task ClusterChatAsync(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        const string answer = RealtimeOperation.ChatSent;
        var room = ClusterTargetRoom(s, req);
        if (room is null || !RealtimeRequest.Text(req, "text", Options.ChatLimitCharacters, out var text))
        {
            Answer(s, RealtimeWire.Result(answer, room is null && s.IsServer ? RealtimeResult.NotFound : RealtimeResult.BadRequest));
            return;
        }
        HashSet<string>? targets = null;
        if (RealtimeRequest.Has(req, "to") && (!s.IsServer || !RealtimeRequest.Names(req, "to", MaxTargets, MaxNameLength, out targets)))
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest));
            return;
        }
        // the buckets are this node's: a player spread over n nodes could chat n times as fast
        if (!s.IsServer && !SpendChatToken(s, c))
        {
            Answer(s, RealtimeWire.Refusal(answer, "too many chats: slow down"));
            return;
        }
        await Publish(new RoomBroadcast(room, RealtimeWire.Chat(room, s.User, text), null, targets?.ToList())).ConfigureAwait(false);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success));
    }

    private async Task ClusterUpdateAsync(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.UpdateSent;
        var room = ClusterTargetRoom(s, req);
        if (room is null || UpdateData(req) is not { } data)
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest));
            return;
        }
        await Publish(new RoomBroadcast(room, RealtimeWire.Update(room, s.User, data), s.User, null)).ConfigureAwait(false);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success));
    }

    /// <summary>As in one process; the table server may name any room it hears (the rooms of its share, and new ones).</summary>
    private string? ClusterTargetRoom(RealtimeSession s, JsonElement req)
    {
        if (RealtimeRequest.Has(req, "sender")
            && (!RealtimeRequest.Text(req, "sender", MaxNameLength, out var sender) || sender != s.User))
            return null;
        var named = RealtimeRequest.Text(req, "room", 16, out var id);
        if (s.IsServer)
            lock (_gate) return named && s.HeardIds.Contains(id) ? id : null;
        // a player's room is read as it stands, as in one process
        if (s.JoinedId is not { } joined) return null;
        if (RealtimeRequest.Has(req, "room") && (!named || id != joined)) return null;
        return joined;
    }

    private Task Publish(RoomBroadcast message) => _abandoned ? Task.CompletedTask : Cluster!.Bus.PublishAsync(message);

    /// <summary>This node's sessions start hearing a room; the node listens to its channel while somebody here does.</summary>
    private async Task HearAsync(RealtimeSession s, string id)
    {
        lock (_gate)
        {
            if (!_heard.TryGetValue(id, out var set)) _heard[id] = set = [];
            set.Add(s);
            s.HeardIds.Add(id);
        }
        await Cluster!.Bus.ListenAsync(id, OnRoomMessage).ConfigureAwait(false);
    }

    /// <summary>Under the lock: the session hears the room no more.</summary>
    private bool Unhear(RealtimeSession s, string id)
    {
        if (!s.HeardIds.Remove(id)) return false;
        if (_heard.TryGetValue(id, out var set) && set.Remove(s) && set.Count == 0)
        {
            _heard.Remove(id);
            _ = Cluster!.Bus.StopListeningAsync(id);
        }
        return true;
    }

    /// <summary>
    /// A room message from Redis (on the bus's task, one at a time per channel): queued for this node's sessions that
    /// hear the room, or held for one being recovered. Nothing is written to a socket here.
    /// </summary>
    private void OnRoomMessage(RoomBroadcast m)
    {
        // the write loops are woken once the lock is let go
        RealtimeConnection.BeginBatch();
        try
        {
            DeliverRoomMessage(m);
        }
        finally
        {
            RealtimeConnection.EndBatch();
        }
    }

    private void DeliverRoomMessage(RoomBroadcast m)
    {
        lock (_gate)
        {
            // the room's counter goes with the room, so its "roomRemoved" is numbered afresh: it is never a repeat
            if (m.Sequence > 0 && m.Event != RoomEvent.Removed)
            {
                // a room's messages may come twice while the node hears it both by itself and through every room
                if (m.Sequence <= _lastHeard.GetValueOrDefault(m.Room)) return;
                _lastHeard[m.Room] = m.Sequence;
            }
            if (m.Event == RoomEvent.Added)
            {
                if (ServerSession is { } server && server.HeardIds.Add(m.Room))
                {
                    if (!_heard.TryGetValue(m.Room, out var set)) _heard[m.Room] = set = [];
                    set.Add(server);
                    Deliver(server, m.Frame);
                }
                return;
            }
            // a table server that asked not to hear a room (another one drives it) still learns that it is gone
            if (m.Event == RoomEvent.Removed && ServerSession is { } known && !known.HeardIds.Contains(m.Room)) Deliver(known, m.Frame);
            if (!_heard.TryGetValue(m.Room, out var hearers))
            {
                if (m.Event == RoomEvent.Removed) _lastHeard.Remove(m.Room);
                return;
            }
            foreach (var h in hearers)
            {
                if (!m.IsFor(h.User)) continue;
                if (h.HeardWhileRecovering is { } held) held.Add(m);
                else Deliver(h, m.Frame);
            }
            if (m.Event == RoomEvent.Removed)
            {
                foreach (var h in hearers)
                {
                    h.HeardIds.Remove(m.Room);
                    if (h.JoinedId == m.Room) h.JoinedId = null;
                }
                _heard.Remove(m.Room);
                _lastHeard.Remove(m.Room);
                _ = Cluster!.Bus.StopListeningAsync(m.Room);
            }
        }
    }

    /// <summary>After Redis came back, room numbers start again: forget the last ones heard.</summary>
    public void OnRedisRestored()
    {
        lock (_gate) _lastHeard.Clear();
    }
}
