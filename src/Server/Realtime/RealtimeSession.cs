namespace TeenPatti.Server.Realtime;

/// <summary>
/// One user's session. It outlives its connection for the recovery allowance when the connection drops; while
/// dropped, what would have been sent to it is kept (bounded) and sent on recovery. Its state changes under the hub's
/// lock; the chat path reads <see cref="Connection"/> and <see cref="Joined"/> without it, and whoever swaps the
/// connection or touches <see cref="Buffered"/> also holds <see cref="Gate"/>, so a frame is either sent or kept.
/// </summary>
internal sealed class RealtimeSession(int id, string user, bool isServer, int allowanceSeconds)
{
    public int Id { get; } = id;
    public string User { get; } = user;
    public bool IsServer { get; } = isServer;
    public int AllowanceSeconds { get; } = allowanceSeconds;

    private volatile RealtimeConnection? _connection;
    private volatile RealtimeRoom? _joined;
    private volatile bool _ended;

    /// <summary>Guards the swap of <see cref="Connection"/> against frames kept in <see cref="Buffered"/> meanwhile.</summary>
    public Lock Gate { get; } = new();

    public RealtimeConnection? Connection { get => _connection; set => _connection = value; }
    public DateTimeOffset? DroppedAt { get; set; }
    public RealtimeRoom? Joined { get => _joined; set => _joined = value; }
    public HashSet<RealtimeRoom> Subscribed { get; } = [];
    public Queue<byte[]> Buffered { get; } = new();
    public int BufferedDropped { get; set; }
    public bool InLobby { get; set; }
    public bool ListensToLobby { get; set; }
    public bool Ended { get => _ended; set => _ended = value; }

    /// <summary>In a cluster: the room the session sits in, and the rooms it hears, by id.</summary>
    public string? JoinedId { get => _joinedId; set => _joinedId = value; }
    private volatile string? _joinedId;
    public HashSet<string> HeardIds { get; } = new(StringComparer.Ordinal);

    /// <summary>In a cluster, while a recovery takes the session from Redis: room messages heard meanwhile.</summary>
    public List<RoomBroadcast>? HeardWhileRecovering { get; set; }
}
