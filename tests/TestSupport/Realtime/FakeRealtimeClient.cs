/// <summary>A realtime client that records what it is asked and lets a test play the service's answers.</summary>
public sealed class FakeRealtimeClient : IRealtimeClient
{
    /// <summary>
    /// One ordered log of the requests made, as short text lines. Listener registrations go to
    /// Registered instead, and a call that throws leaves no entry here.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<IRealtimeConnectionListener> ConnectionListeners { get; } = [];
    public List<IRealtimeRoomListener> RoomListeners { get; } = [];
    public List<IRealtimeZoneListener> ZoneListeners { get; } = [];
    public List<IRealtimeNotificationListener> NotificationListeners { get; } = [];
    /// <summary>
    /// Holds a kind name such as "room" for each Add call, in call order and with repeats kept, so
    /// a test can check the registration order.
    /// </summary>
    public List<object> Registered { get; } = [];
    public List<string> Chats { get; } = [];
    public List<double> RecoverTimes { get; } = [];
    public Func<double>? Clock { get; set; }

    /// <summary>When set, sending, recovering and disconnecting throw, as a broken client might.</summary>
    public bool Throws { get; set; }

    public bool IsInitialised { get; private set; }
    public int RecoveryAllowance { get; private set; }
    public int SessionId { get; set; } = 4242;
    public string UserName { get; private set; } = "";
    /// <summary>
    /// Changed only by the test: Connect, Disconnect and Result leave it as it is.
    /// </summary>
    public bool IsConnected { get; set; }

    public byte Initialise(string applicationKey, string address, int port)
    {
        Calls.Add($"init {address}:{port}");
        // The call is logged before this check, so a repeat shows up in Calls even though it
        // changes nothing and returns 4 instead of 0. Dispose does not reset the flag.
        if (IsInitialised) return 4;
        IsInitialised = true;
        return 0;
    }

    public void SetRecoveryAllowance(int seconds) { RecoveryAllowance = seconds; Calls.Add($"allowance {seconds}"); }
    public void AddConnectionListener(IRealtimeConnectionListener l) { ConnectionListeners.Add(l); Registered.Add("connection"); }
    public void AddChatListener(IRealtimeChatListener l) => Registered.Add("chat");
    public void AddLobbyListener(IRealtimeLobbyListener l) => Registered.Add("lobby");
    public void AddNotificationListener(IRealtimeNotificationListener l) { NotificationListeners.Add(l); Registered.Add("notification"); }
    public void AddRoomListener(IRealtimeRoomListener l) { RoomListeners.Add(l); Registered.Add("room"); }
    public void AddUpdateListener(IRealtimeUpdateListener l) => Registered.Add("update");
    public void AddZoneListener(IRealtimeZoneListener l) { ZoneListeners.Add(l); Registered.Add("zone"); }

    /// <summary>
    /// Only records the request. Listeners hear nothing until the test calls Result.
    /// </summary>
    public void Connect(string userName, string authText) { UserName = userName; Calls.Add($"connect {userName} {authText}"); }
    public void Disconnect() { Fail(); Calls.Add("disconnect"); }
    /// <summary>
    /// The time is noted before Fail, so with Throws set an attempt still adds to RecoverTimes but
    /// not to Calls. Without a Clock the time is 0.
    /// </summary>
    public void RecoverConnection() { RecoverTimes.Add(Clock?.Invoke() ?? 0); Fail(); Calls.Add("recover"); }
    public void RecoverSession(int sessionId, string userName) { Fail(); Calls.Add($"recoverSession {sessionId} {userName}"); }
    /// <summary>
    /// Pairs follow the dictionary's enumeration order: a=1 and b=2 give "joinWith a=1,b=2". An
    /// empty dictionary leaves "joinWith " with its trailing space.
    /// </summary>
    public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties) => Calls.Add("joinWith " + string.Join(",", properties.Select(p => p.Key + "=" + p.Value)));
    public void JoinRoom(string roomId) => Calls.Add($"join {roomId}");
    public void LeaveRoom(string roomId) => Calls.Add($"leave {roomId}");
    public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties) =>
        Calls.Add($"create {name} {owner} {maxUsers} " + string.Join(",", properties.Select(p => p.Key + "=" + p.Value)));
    public void SubscribeRoom(string roomId) => Calls.Add($"subscribe {roomId}");
    public void UnsubscribeRoom(string roomId) => Calls.Add($"unsubscribe {roomId}");
    public void RequestLiveRoomInfo(string roomId) => Calls.Add($"info {roomId}");
    public void JoinLobby() => Calls.Add("joinLobby");
    public void SubscribeLobby() => Calls.Add("subscribeLobby");
    public void RequestOnlineUsers() => Calls.Add("onlineUsers");
    /// <summary>
    /// The text goes to Chats, while Calls gets only the word "chat".
    /// </summary>
    public void SendChat(string text) { Fail(); Chats.Add(text); Calls.Add("chat"); }
    public void SendRoomChat(string roomId, string text) => Calls.Add("roomChat");
    public void SendChatTo(string roomId, string text, IReadOnlyCollection<string> recipients) => Calls.Add("chatTo");
    /// <summary>
    /// Logs the length, not the bytes: a three-byte array gives "update 3".
    /// </summary>
    public void SendUpdate(byte[] data) { Fail(); Calls.Add($"update {data.Length}"); }
    public int DeliverPending() => 0;
    public void Dispose() => Calls.Add("dispose");

    /// <summary>
    /// Callers run this before writing to Calls, so the log lists only requests that went through.
    /// </summary>
    private void Fail()
    {
        if (Throws) throw new InvalidOperationException("client broken");
    }

    /// <summary>
    /// Loops over a copy, so a listener may add another during its callback without breaking the
    /// enumeration; the newcomer misses this result.
    /// </summary>
    public void Result(byte r) { foreach (var l in ConnectionListeners.ToArray()) l.OnConnectDone(r); }
}
