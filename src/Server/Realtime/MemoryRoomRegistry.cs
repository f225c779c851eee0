/*
 * Keeps rooms and seats in memory under one lock, so each call is a single step whose task is
 * already complete on return. One dictionary finds a room by its code, the other the room a user
 * sits in; Sit and LeaveAsync change both together, which holds a user to one room at a time. A
 * room starts empty and goes when its last member leaves, or through RemoveIfEmptyAsync while
 * nobody sits in it.
 */
namespace TeenPatti.Server.Realtime;

/// <summary>The rooms of one process, in memory: the embedded default.</summary>
internal sealed class MemoryRoomRegistry(int roomLimit = 500_000) : IRoomRegistry
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _seatOf = new(StringComparer.Ordinal);
    private long _order;

    public Task<RoomRecord?> CreateAsync(NewRoom room, int emptyRoomLimit)
    {
        lock (_gate)
        {
            // Only this creator's rooms without members count: with a limit of 3, a fourth is
            // refused until one of them is joined or removed.
            if (_rooms.Count >= roomLimit
                || _rooms.Values.Count(r => r.Room.Creator == room.Creator && r.Members.Count == 0) >= emptyRoomLimit)
                return Task.FromResult<RoomRecord?>(null);
            string id;
            do id = RoomCodes.Next(); while (_rooms.ContainsKey(id));
            var entry = new Entry(room, id, ++_order, RoomCodes.MatchKey(room.Properties));
            _rooms.Add(id, entry);
            return Task.FromResult<RoomRecord?>(entry.Record());
        }
    }

    public Task<RoomRecord?> FindAsync(string id)
    {
        lock (_gate) return Task.FromResult(_rooms.GetValueOrDefault(id)?.Record());
    }

    public Task<(RoomJoinResult Result, RoomRecord? Room)> JoinAsync(string id, string user)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(id, out var entry)) return Task.FromResult((RoomJoinResult.NotFound, (RoomRecord?)null));
            // The tuple is built left to right, so the record is taken after Sit and already lists
            // a user who just joined.
            return Task.FromResult((Sit(entry, user), (RoomRecord?)entry.Record()));
        }
    }

    public Task<RoomRecord?> MatchAndJoinAsync(IReadOnlyList<KeyValuePair<string, string>> wanted, string user)
    {
        lock (_gate)
        {
            // Checked first because the result of Sit below is not looked at.
            if (_seatOf.ContainsKey(user)) return Task.FromResult<RoomRecord?>(null);
            var key = RoomCodes.MatchKey(wanted);
            Entry? best = null;
            foreach (var r in _rooms.Values)
            {
                if (r.Room.IsPrivate || r.MatchKey != key || r.Members.Count >= r.Room.MaxUsers) continue;
                // With 2, 3 and 3 members and orders 1, 5 and 4, the room of order 4 wins: fuller
                // than the first, older than the second.
                if (best is null || r.Members.Count > best.Members.Count || (r.Members.Count == best.Members.Count && r.Order < best.Order))
                    best = r;
            }
            if (best is null) return Task.FromResult<RoomRecord?>(null);
            Sit(best, user);
            return Task.FromResult<RoomRecord?>(best.Record());
        }
    }

    public Task<RoomLeaveResult> LeaveAsync(string id, string user)
    {
        lock (_gate)
        {
            // A user who is not a member here stops at this line, so a seat held in another room
            // stays recorded.
            if (!_rooms.TryGetValue(id, out var entry) || !entry.Members.Remove(user)) return Task.FromResult(RoomLeaveResult.NotThere);
            _seatOf.Remove(user);
            if (entry.Members.Count > 0) return Task.FromResult(RoomLeaveResult.Left);
            _rooms.Remove(id);
            return Task.FromResult(RoomLeaveResult.LeftAndRemoved);
        }
    }

    public Task<bool> RemoveIfEmptyAsync(string id)
    {
        // The removal comes last in the condition, so it runs only for a room found empty; no seat
        // entry can point to it then.
        lock (_gate)
            return Task.FromResult(_rooms.TryGetValue(id, out var entry) && entry.Members.Count == 0 && _rooms.Remove(id));
    }

    public Task<IReadOnlyList<string>> EmptyRoomsOfAsync(string creator)
    {
        lock (_gate)
            return Task.FromResult<IReadOnlyList<string>>([.. _rooms.Values.Where(r => r.Room.Creator == creator && r.Members.Count == 0).Select(r => r.Id)]);
    }

    public Task<IReadOnlyList<RoomRecord>> AllAsync()
    {
        lock (_gate) return Task.FromResult<IReadOnlyList<RoomRecord>>([.. _rooms.Values.OrderBy(r => r.Order).Select(r => r.Record())]);
    }

    private RoomJoinResult Sit(Entry entry, string user)
    {
        // The seat is looked up before fullness, so a member who asks again for a full room gets
        // AlreadyThere, not Full.
        if (_seatOf.TryGetValue(user, out var at))
            return at == entry.Id ? RoomJoinResult.AlreadyThere : RoomJoinResult.SittingElsewhere;
        if (entry.Members.Count >= entry.Room.MaxUsers) return RoomJoinResult.Full;
        entry.Members.Add(user);
        _seatOf[user] = entry.Id;
        return RoomJoinResult.Joined;
    }

    private sealed class Entry(NewRoom room, string id, long order, string matchKey)
    {
        public NewRoom Room { get; } = room;
        public string Id { get; } = id;
        public long Order { get; } = order;
        public string MatchKey { get; } = matchKey;
        public List<string> Members { get; } = [];

        /// <summary>
        /// The member list is copied, so later joins and leaves don't alter a record already handed
        /// out.
        /// </summary>
        public RoomRecord Record() => new(Id, Room.Name, Room.Owner, Room.MaxUsers, Room.Properties, Room.IsPrivate,
            Room.Creator, Order, [.. Members]);
    }
}
