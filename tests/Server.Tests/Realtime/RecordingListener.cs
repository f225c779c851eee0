/*
 * Turns realtime callbacks into lines that tests can search, compare and count. Callbacks add a
 * line to Events, which holds the order across the kinds, and a few also keep their typed values
 * in a list of their own for tests that need more than the text. The lists are plain and unlocked,
 * so delivery and reading must not overlap. The line formats are a contract: waiting code matches
 * them whole or by prefix, for example "roomJoined 0 " followed by the room id.
 */
namespace TeenPatti.Server.Tests.Realtime;

/// <summary>Records every callback of all seven kinds, in order, as short text lines.</summary>
internal sealed class RecordingListener : IRealtimeConnectionListener, IRealtimeChatListener, IRealtimeLobbyListener,
    IRealtimeNotificationListener, IRealtimeRoomListener, IRealtimeUpdateListener, IRealtimeZoneListener
{
    public List<string> Events { get; } = [];
    public List<byte> ConnectResults { get; } = [];
    public List<(string Sender, string Room, string Text)> Chats { get; } = [];
    public List<byte> ChatSent { get; } = [];
    public List<RealtimeRoomInfo> RoomInfos { get; } = [];
    public List<RealtimeRoomInfo> RoomsAdded { get; } = [];
    /// <summary>
    /// Stays empty until the first creation callback, and is overwritten whatever the result code,
    /// so check the result before using it.
    /// </summary>
    public string LastRoomCreated { get; private set; } = "";

    public void OnConnectDone(byte result) { ConnectResults.Add(result); Events.Add($"connect {result}"); }
    public void OnDisconnectDone(byte result) => Events.Add($"disconnect {result}");
    public void OnChatSent(byte result) { ChatSent.Add(result); Events.Add($"chatSent {result}"); }
    public void OnLobbyJoined(byte result) => Events.Add($"lobbyJoined {result}");
    public void OnLobbySubscribed(byte result) => Events.Add($"lobbySubscribed {result}");
    /// <summary>
    /// With no users the line ends in a space after the result, because the join gives an empty
    /// text.
    /// </summary>
    public void OnOnlineUsers(byte result, IReadOnlyList<string> users) => Events.Add($"onlineUsers {result} {string.Join(",", users)}");
    /// <summary>
    /// The line names the sender alone; room and text must be read from Chats.
    /// </summary>
    public void OnChatReceived(string sender, string roomId, string text) { Chats.Add((sender, roomId, text)); Events.Add($"chat {sender}"); }
    /// <summary>
    /// Just the length of the data is kept, so two updates of equal size from one sender look the
    /// same.
    /// </summary>
    public void OnUpdateReceived(string sender, string roomId, byte[] data) => Events.Add($"update {sender} {data.Length}");
    public void OnUserJoinedRoom(string roomId, string user) => Events.Add($"joined {roomId} {user}");
    public void OnUserLeftRoom(string roomId, string user, string reason) => Events.Add($"left {roomId} {user} {reason}");
    public void OnUserPaused(string roomId, string user) => Events.Add($"paused {roomId} {user}");
    public void OnUserResumed(string roomId, string user) => Events.Add($"resumed {roomId} {user}");
    public void OnRoomAdded(RealtimeRoomInfo room) { RoomsAdded.Add(room); Events.Add($"added {room.Id}"); }
    public void OnRoomRemoved(string roomId) => Events.Add($"removed {roomId}");
    public void OnRoomJoined(byte result, string roomId) => Events.Add($"roomJoined {result} {roomId}");
    public void OnRoomLeft(byte result, string roomId) => Events.Add($"roomLeft {result} {roomId}");
    public void OnRoomSubscribed(byte result, string roomId) => Events.Add($"roomSubscribed {result} {roomId}");
    public void OnRoomUnsubscribed(byte result, string roomId) => Events.Add($"roomUnsubscribed {result} {roomId}");
    public void OnLiveRoomInfo(byte result, RealtimeRoomInfo room) { RoomInfos.Add(room); Events.Add($"roomInfo {result} {room.Id}"); }
    public void OnUpdateSent(byte result) => Events.Add($"updateSent {result}");
    public void OnRoomCreated(byte result, string roomId) { LastRoomCreated = roomId; Events.Add($"roomCreated {result} {roomId}"); }
}
