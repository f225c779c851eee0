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
}
