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
        var room = new RealtimeRoom(NewRoomCode(), name, owner, maxUsers, props, s, ++_roomOrder);
        _rooms.Add(room.Id, room);
        // the table server hears of the room before anybody can join it, so no first chat is lost
        if (ServerSession is { } server)
        {
            room.Subscribers.Add(server);
            server.Subscribed.Add(room);
            Deliver(server, RealtimeWire.RoomAdded(room));
        }
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, room.Id));
    }

    /// <summary>A six-digit decimal code, unique among live rooms, that a friend can type.</summary>
    private string NewRoomCode()
    {
        while (true)
        {
            var code = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_rooms.ContainsKey(code)) return code;
        }
    }

    private void JoinRoomById(RealtimeSession s, JsonElement req)
    {
        if (!RealtimeRequest.Text(req, "room", 16, out var id))
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.BadRequest, ""));
            return;
        }
        Join(s, id);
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
            if (r.IsFull || !r.Matches(wanted)) continue;
            if (best is null || r.Members.Count > best.Members.Count || (r.Members.Count == best.Members.Count && r.Order < best.Order))
                best = r;
        }
        if (best is null)
        {
            Answer(s, RealtimeWire.Result(RealtimeOperation.RoomJoined, RealtimeResult.NotFound, ""));
            return;
        }
        Join(s, best.Id);
    }

    private void Join(RealtimeSession s, string id)
    {
        const string answer = RealtimeOperation.RoomJoined;
        if (!_rooms.TryGetValue(id, out var room)) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.NotFound, id)); return; }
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
        Answer(s, RealtimeWire.Result(RealtimeOperation.RoomLeft, RealtimeResult.Success, id));
        LeaveRoom(s, room, "left");
    }

    private void LeaveRoom(RealtimeSession s, RealtimeRoom room, string reason)
    {
        room.Members.Remove(s);
        s.Joined = null;
        if (!s.IsServer)
        {
            room.Subscribers.Remove(s);
            s.Subscribed.Remove(room);
        }
        Broadcast(room, RealtimeWire.UserEvent(RealtimeOperation.UserLeftRoom, room.Id, s.User, reason));
        if (room.Members.Count == 0) RemoveRoom(room);
    }

    private void RemoveRoom(RealtimeRoom room)
    {
        _rooms.Remove(room.Id);
        var frame = RealtimeWire.Frame(RealtimeOperation.RoomRemoved, w => w.WriteString("room", room.Id));
        foreach (var sub in room.Subscribers)
        {
            sub.Subscribed.Remove(room);
            Deliver(sub, frame);
        }
        room.Subscribers.Clear();
    }

    private void Subscribe(RealtimeSession s, JsonElement req)
    {
        const string answer = RealtimeOperation.RoomSubscribed;
        RealtimeRequest.Text(req, "room", 16, out var id);
        if (!_rooms.TryGetValue(id, out var room)) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.NotFound, id)); return; }
        // a player hears only the room it sits in; the table server hears every room
        if (!s.IsServer && s.Joined != room) { Answer(s, RealtimeWire.Result(answer, RealtimeResult.BadRequest, id)); return; }
        room.Subscribers.Add(s);
        s.Subscribed.Add(room);
        Answer(s, RealtimeWire.Result(answer, RealtimeResult.Success, id));
    }

    private void Unsubscribe(RealtimeSession s, JsonElement req)
    {
        RealtimeRequest.Text(req, "room", 16, out var id);
        var ok = _rooms.TryGetValue(id, out var room) && room.Subscribers.Remove(s);
        if (ok) s.Subscribed.Remove(room!);
        Answer(s, RealtimeWire.Result(RealtimeOperation.RoomUnsubscribed, ok ? RealtimeResult.Success : RealtimeResult.NotFound, id));
    }

    private void RoomInfo(RealtimeSession s, JsonElement req)
    {
        RealtimeRequest.Text(req, "room", 16, out var id);
        Answer(s, _rooms.TryGetValue(id, out var room)
            ? RealtimeWire.RoomInfo(room)
            : RealtimeWire.Result(RealtimeOperation.RoomInfo, RealtimeResult.NotFound, id));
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
