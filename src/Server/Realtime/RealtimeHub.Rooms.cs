using System.Security.Cryptography;
using System.Text.Json;

namespace TeenPatti.Server.Realtime;

internal sealed partial class RealtimeHub
{
    private const int MaxRoomUsers = 16;
    private const int MaxProperties = 16;
    private const int MaxPropertyKey = 32;
    private const int MaxPropertyValue = 64;
    private const int MaxEmptyRoomsPerCreator = 4;

    private void CreateRoom(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomCreated;
        if (!RealtimeRequest.Text(req, "name", 32, out var name) || !RealtimeRequest.Text(req, "owner", 32, out var owner)
            || !RealtimeRequest.Int(req, "maxUsers", out var maxUsers) || maxUsers < 1 || maxUsers > MaxRoomUsers
            || !RealtimeRequest.Map(req, "properties", MaxProperties, MaxPropertyKey, MaxPropertyValue, out var props)
            || _rooms.Count >= 500_000
            || _rooms.Values.Count(r => r.Creator == s && r.Members.Count == 0) >= MaxEmptyRoomsPerCreator)
        {
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, ""));
            return;
        }
        var isPrivate = props.Any(p => string.Equals(p.Key, Options.PrivateRoomKey, StringComparison.Ordinal));
        var room = new RealtimeRoom(NewRoomCode(), name, owner, maxUsers, props, s, ++_roomOrder, isPrivate);
        _rooms.Add(room.Id, room);
        // the table server hears of the room before anybody can join it, so no first chat is lost
        if (ServerSession is { } server)
        {
            room.AddSubscriber(server);
            server.Subscribed.Add(room);
            Deliver(server, RealtimeWire.RoomAdded(room));
        }
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, room.Id));
    }

    /// <summary>
    /// A six-digit decimal code, unique among live rooms, that a friend can type. Drawn from the system's secure
    /// generator, so a code says nothing of the codes before or after it.
    /// </summary>
    private string NewRoomCode()
    {
        while (true)
        {
            var code = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_rooms.ContainsKey(code)) return code;
        }
    }

    private void JoinRoomById(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        if (!RealtimeRequest.Text(req, "room", 16, out var id))
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.BadRequest, ""));
            return;
        }
        if (LookUp(s, c, id, RealtimeOperation.RoomJoined) is { } room) Join(s, room);
    }

    /// <summary>
    /// The room a request names by code, or null once the answer is sent. Codes are what a stranger guesses, so a
    /// code that names no live room costs a token of the account's and of the address's bucket, and while either is
    /// empty every look-up by code is refused, hit or miss, so a refusal tells nothing. The room the asker sits in
    /// or created stays reachable, and the table server is not limited.
    /// </summary>
    private RealtimeRoom? LookUp(RealtimeSession s, RealtimeConnection c, string id, string answer)
    {
        var found = _rooms.GetValueOrDefault(id);
        var own = s.IsServer || (found is not null && (found == s.Joined || found.Creator == s));
        return LookUpAllowed(s, c, id, answer, found is not null, own) ? found : null;
    }

    /// <summary>
    /// Under the lock: the look-up limit applied to a code that was found or not. False once a refusal or "not
    /// found" has been answered.
    /// </summary>
    private bool LookUpAllowed(RealtimeSession s, RealtimeConnection c, string id, string answer, bool found, bool own)
    {
        if (!own && !_lookupLimit.Allows(s.User, SourceOf(c)))
        {
            Answer(s, RealtimeWire.Refusal(answer, "too many room codes tried: wait a minute before the next", id));
            return false;
        }
        if (found) return true;
        if (!own) _lookupLimit.Spend(s.User, SourceOf(c));
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.NotFound, id));
        return false;
    }

    private void JoinRoomWith(RealtimeSession s, JsonElement req)
    {
        if (!RealtimeRequest.Map(req, "properties", MaxProperties, MaxPropertyKey, MaxPropertyValue, out var list))
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.BadRequest, ""));
            return;
        }
        var wanted = list.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        RealtimeRoom? best = null;
        foreach (var r in _rooms.Values)
        {
            // Matches never returns a private room: those are reached by their code alone
            if (r.IsFull || !r.Matches(wanted)) continue;
            if (best is null || r.Members.Count > best.Members.Count || (r.Members.Count == best.Members.Count && r.Order < best.Order))
                best = r;
        }
        if (best is null)
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.NotFound, ""));
            return;
        }
        Join(s, best);
    }

    private void Join(RealtimeSession s, RealtimeRoom room)
    {
        const string answer = RealtimeOperation.RoomJoined;
        var id = room.Id;
        if (s.Joined == room) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id)); return; }
        if (s.Joined is not null || room.IsFull) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, id)); return; }
        room.Members.Add(s);
        s.Joined = room;
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id));
        Broadcast(room, RealtimeWire.UserEvent(RealtimeOperation.UserJoinedRoom, room.Id, s.User), s);
    }

    private void LeaveRoomRequest(RealtimeSession s, JsonElement req)
    {
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (s.Joined is not { } room || room.Id != id)
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomLeft, RealtimeResult.BadRequest, id));
            return;
        }
        // no chat of the room comes after the answer: one either went out before, or finds the member gone
        lock (room.FanOut)
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomLeft, RealtimeResult.Success, id));
            LeaveRoom(s, room, "left");
        }
    }

    private void LeaveRoom(RealtimeSession s, RealtimeRoom room, string reason)
    {
        room.Members.Remove(s);
        s.Joined = null;
        if (!s.IsServer)
        {
            room.RemoveSubscriber(s);
            s.Subscribed.Remove(room);
        }
        Broadcast(room, RealtimeWire.UserEvent(RealtimeOperation.UserLeftRoom, room.Id, s.User, reason));
        if (room.Members.Count == 0) RemoveRoom(room);
    }

    private void RemoveRoom(RealtimeRoom room)
    {
        _rooms.Remove(room.Id);
        var frame = RealtimeWire.Frame(RealtimeOperation.RoomRemoved, w => w.WriteString("room", room.Id));
        lock (room.FanOut)
            foreach (var sub in room.Hearers)
            {
                sub.Subscribed.Remove(room);
                Deliver(sub, frame);
            }
        room.ClearSubscribers();
    }

    private void Subscribe(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomSubscribed;
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (LookUp(s, c, id, answer) is not { } room) return;
        // a player hears only the room it sits in; the table server hears every room
        if (!s.IsServer && s.Joined != room) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, id)); return; }
        // the answer goes ahead of the first chat heard
        lock (room.FanOut)
        {
            room.AddSubscriber(s);
            Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id));
        }
        s.Subscribed.Add(room);
    }

    private void Unsubscribe(RealtimeSession s, JsonElement req)
    {
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (!_rooms.TryGetValue(id, out var room))
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomUnsubscribed, RealtimeResult.NotFound, id));
            return;
        }
        // no chat of the room comes after the answer
        lock (room.FanOut)
        {
            var ok = room.RemoveSubscriber(s);
            if (ok) s.Subscribed.Remove(room);
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomUnsubscribed, ok ? RealtimeResult.Success : RealtimeResult.NotFound, id));
        }
    }

    private void RoomInfo(RealtimeSession s, RealtimeConnection c, JsonElement req)
    {
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (LookUp(s, c, id, RealtimeOperation.RoomInfo) is { } room)
            Answer(s, RealtimeWire.RoomInfo(room, withMembers: s.IsServer || s.Joined == room));
    }

    private void OnlineUsers(RealtimeSession s)
    {
        var names = _byUser.Values.Where(u => !u.IsServer).Select(u => u.User).Take(Options.OnlineUsersLimit).ToList();
        Answer(s, RealtimeWire.Frame(RealtimeOperation.OnlineUsers, w =>
        {
            w.WriteNumber("result", RealtimeResult.Success);
            w.WriteStartArray("users");
            foreach (var n in names) w.WriteStringValue(n);
            w.WriteEndArray();
        }));
    }
}
