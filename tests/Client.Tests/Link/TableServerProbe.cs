/// <summary>Stands where the table server stands: connected under its name, hearing every room's chat.</summary>
internal sealed class TableServerProbe : IRealtimeConnectionListener, IRealtimeNotificationListener, IDisposable
{
    private readonly WebSocketRealtimeClient _client = new();

    public TableServerProbe(TeenPatti.Server.Realtime.RealtimeServiceHost host)
    {
        // Both listeners are added before Connect, so the result of the connection cannot come in
        // before there is a probe to record it. The name and key are the host's own, which is what
        // makes this client the table server and not a player.
        _client.Initialise(host.ApplicationKey, "127.0.0.1", host.Port);
        _client.AddConnectionListener(this);
        _client.AddNotificationListener(this);
        _client.Connect(host.TableServerName, host.ServerKey);
    }

    public List<byte> Results { get; } = [];
    public List<(string Sender, string Room, string Text)> Chats { get; } = [];
    /// <summary>
    /// Leave, pause and resume share this one list, so their order is kept. Each entry is plain
    /// text with spaces between its parts: a pause of user 42 in room R1 is "paused R1 42".
    /// </summary>
    public List<string> Events { get; } = [];

    public void Pump() => _client.DeliverPending();

    public void SendRoomChat(string roomId, string text) => _client.SendRoomChat(roomId, text);

    public void OnConnectDone(byte result) => Results.Add(result);
    public void OnChatReceived(string sender, string roomId, string text) => Chats.Add((sender, roomId, text));
    public void OnUserLeftRoom(string roomId, string user, string reason) => Events.Add($"left {roomId} {user} {reason}");
    public void OnUserPaused(string roomId, string user) => Events.Add($"paused {roomId} {user}");
    public void OnUserResumed(string roomId, string user) => Events.Add($"resumed {roomId} {user}");

    /// <summary>
    /// Counts by exact sender and by an ordinal match on the start of the raw text. The message is
    /// not parsed, so one with a space after the brace, or with another field before TAG, is not
    /// counted.
    /// </summary>
    public int GameRequestsFrom(string user) => Chats.Count(c => c.Sender == user && c.Text.StartsWith("{\"TAG\":\"GAME_REQUEST\"", StringComparison.Ordinal));

    public void Dispose() => _client.Dispose();
}
