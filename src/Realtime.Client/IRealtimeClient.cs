namespace TeenPatti.Realtime.Client;

/*
 * The realtime room-and-chat client as the table link and the table server use it.
 *
 *   byte Initialise(string applicationKey, string address, int port)   0 the first time; 4 when already set (kept)
 *   void SetRecoveryAllowance(int seconds)          asked for at connect; the service caps it (120 s)
 *   void Add{Connection,Chat,Lobby,Notification,Room,Update,Zone}Listener(listener)   one list per kind
 *   void Connect(string userName, string authText)  user name = account id in decimal, auth text = account token
 *                                                   (the table server: its reserved name and the server key)
 *   void Disconnect()                               ends the session at once
 *   void RecoverConnection()                        after a 9: resumes the dropped session -> 8, or 4 / 5
 *   void RecoverSession(int sessionId, string userName)   after a 1: takes over that session -> 8, or 4
 *   int SessionId; string UserName; bool IsConnected
 *   void JoinRoomWithProperties(props) / JoinRoom(id) / LeaveRoom(id) -> room listener OnRoomJoined / OnRoomLeft
 *   void CreateRoom(name, owner, maxUsers, props)   -> zone listener OnRoomCreated(result, six-digit id)
 *   void SubscribeRoom(id) / UnsubscribeRoom(id)    -> OnRoomSubscribed / OnRoomUnsubscribed
 *   void RequestLiveRoomInfo(id)                    -> OnLiveRoomInfo(result, RealtimeRoomInfo)
 *   void JoinLobby() / SubscribeLobby() / RequestOnlineUsers()   -> lobby listener
 *   void SendChat(text)                             into the room this client sits in -> OnChatSent
 *   void SendRoomChat(roomId, text)                 table server only: into a chosen room
 *   void SendChatTo(roomId, text, recipients)       table server only: reaches the named members only
 *   void SendUpdate(data)                           bytes to the room's other members -> OnUpdateSent
 *   int DeliverPending()                            runs every queued callback on the calling thread
 *
 * Results are the bytes of RealtimeResult. Nothing is called back from the network side: what it receives is
 * queued, and DeliverPending (once per frame, from the main loop) hands it to the listeners in arrival order.
 * A request that cannot be sent (not connected, text too long) is refused through its own answer callback at
 * the next DeliverPending. An unexpected drop of a live session reports 9 while a recovery allowance is set, else 5.
 */

/// <summary>The realtime room-and-chat client; see the file header for the whole surface.</summary>
public interface IRealtimeClient : IDisposable
{
    bool IsInitialised { get; }

    /// <summary>Sets where and with which application key to connect. A second call is refused (4) and changes nothing.</summary>
    byte Initialise(string applicationKey, string address, int port);

    /// <summary>Seconds the service should keep a dropped session recoverable (0: none).</summary>
    int RecoveryAllowance { get; }

    void SetRecoveryAllowance(int seconds);

    void AddConnectionListener(IRealtimeConnectionListener listener);
    void AddChatListener(IRealtimeChatListener listener);
    void AddLobbyListener(IRealtimeLobbyListener listener);
    void AddNotificationListener(IRealtimeNotificationListener listener);
    void AddRoomListener(IRealtimeRoomListener listener);
    void AddUpdateListener(IRealtimeUpdateListener listener);
    void AddZoneListener(IRealtimeZoneListener listener);

    /// <summary>Opens a connection and a new session; the outcome comes to OnConnectDone.</summary>
    void Connect(string userName, string authText);

    void Disconnect();

    void RecoverConnection();

    void RecoverSession(int sessionId, string userName);

    /// <summary>The id of the session last opened or recovered; 0 before the first.</summary>
    int SessionId { get; }

    /// <summary>The name connected under.</summary>
    string UserName { get; }

    /// <summary>True while a session is live on an open connection.</summary>
    bool IsConnected { get; }

    void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties);
    void JoinRoom(string roomId);
    void LeaveRoom(string roomId);
    void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties);
    void SubscribeRoom(string roomId);
    void UnsubscribeRoom(string roomId);
    void RequestLiveRoomInfo(string roomId);

    void JoinLobby();
    void SubscribeLobby();
    void RequestOnlineUsers();

    void SendChat(string text);
    void SendRoomChat(string roomId, string text);
    void SendChatTo(string roomId, string text, IReadOnlyCollection<string> recipients);
    void SendUpdate(byte[] data);

    /// <summary>Delivers every callback queued before the call, on the calling thread; returns how many ran.</summary>
    int DeliverPending();

    /// <summary>
    /// Raised on the network side (any thread) whenever a callback is queued, so a loop that sleeps between rounds
    /// can wake at once. A client that only queues from the calling thread need not raise it.
    /// </summary>
    event Action? CallbackQueued { add { } remove { } }
}
