namespace TeenPatti.Server.Realtime;

/// <summary>
/// The rooms every realtime node shares: settings, members, the private flag and fullness. Each call is one atomic
/// step, so two nodes acting on one room at once never overfill it or lose a member. In one process the registry
/// is <see cref="MemoryRoomRegistry"/>; nodes of a cluster share <see cref="RedisRoomRegistry"/>.
/// </summary>
internal interface IRoomRegistry
{
    /// <summary>Opens a room under a fresh six-digit code; null when the creator already holds
    /// <paramref name="emptyRoomLimit"/> rooms nobody joined, or the registry is full.</summary>
    Task<RoomRecord?> CreateAsync(NewRoom room, int emptyRoomLimit);

    Task<RoomRecord?> FindAsync(string id);

    /// <summary>Sits <paramref name="user"/> in the room named by its code (private rooms included).</summary>
    Task<(RoomJoinResult Result, RoomRecord? Room)> JoinAsync(string id, string user);

    /// <summary>
    /// In one step: the public room whose properties equal <paramref name="wanted"/> exactly, not full, the fullest
    /// first and the older between equals, and <paramref name="user"/> sits in it. Null when none matched (or the
    /// user already sits elsewhere). Private rooms never match.
    /// </summary>
    Task<RoomRecord?> MatchAndJoinAsync(IReadOnlyList<KeyValuePair<string, string>> wanted, string user);

    Task<RoomLeaveResult> LeaveAsync(string id, string user);

    /// <summary>Removes a room nobody ever joined (its creator's session ended). False when somebody sits in it.</summary>
    Task<bool> RemoveIfEmptyAsync(string id);

    /// <summary>The rooms <paramref name="creator"/> made that nobody joined yet.</summary>
    Task<IReadOnlyList<string>> EmptyRoomsOfAsync(string creator);

    /// <summary>Every live room in creation order (the table server's view when it connects).</summary>
    Task<IReadOnlyList<RoomRecord>> AllAsync();
}
