namespace TeenPatti.Server.Realtime;

/// <summary>
/// One user's session. It outlives its connection for the recovery allowance when the connection drops; while
/// dropped, what would have been sent to it is kept (bounded) and sent on recovery.
/// </summary>
internal sealed class RealtimeSession(int id, string user, bool isServer, int allowanceSeconds)
{
    public int Id { get; } = id;
    public string User { get; } = user;
    public bool IsServer { get; } = isServer;
    public int AllowanceSeconds { get; } = allowanceSeconds;

    public RealtimeConnection? Connection { get; set; }
    public DateTimeOffset? DroppedAt { get; set; }
    public RealtimeRoom? Joined { get; set; }
    public HashSet<RealtimeRoom> Subscribed { get; } = [];
    public Queue<byte[]> Buffered { get; } = new();
    public int BufferedDropped { get; set; }
    public bool InLobby { get; set; }
    public bool ListensToLobby { get; set; }
    public bool Ended { get; set; }

    /// <summary>In a cluster: the room the session sits in, and the rooms it hears, by id.</summary>
    public string? JoinedId { get; set; }
    public HashSet<string> HeardIds { get; } = new(StringComparer.Ordinal);

    /// <summary>In a cluster, while a recovery takes the session from Redis: room messages heard meanwhile.</summary>
    public List<RoomBroadcast>? HeardWhileRecovering { get; set; }
}
