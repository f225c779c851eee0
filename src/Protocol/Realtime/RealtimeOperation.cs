/*
 * Fixes the operation texts as compile-time constants, each fit to be passed as the op argument of
 * RealtimeFrame.Write, which puts it in the "op" field ahead of the body's fields. Being const, a
 * value is copied into each assembly that uses it, so after changing a text every user must be
 * rebuilt or the two sides will name the operation differently. The texts hold ASCII letters only,
 * so JSON escaping leaves them unchanged.
 */
namespace TeenPatti.Protocol;

/// <summary>
/// The operations of the realtime service's frames (their "op"): the requests a client sends, the answers the service
/// returns and the events it pushes. One text may name a request and its answer (for example "roomInfo").
/// </summary>
public static class RealtimeOperation
{
    public const string Connect = "connect";
    public const string Recover = "recover";
    public const string Ping = "ping";
    public const string Pong = "pong";
    public const string Disconnect = "disconnect";
    public const string CreateRoom = "createRoom";
    public const string JoinRoom = "joinRoom";
    /// <summary>
    /// Begins with the whole of "joinRoom", so operations must be told apart by comparing full
    /// texts; a prefix test would take this one for JoinRoom.
    /// </summary>
    public const string JoinRoomWith = "joinRoomWith";
    public const string LeaveRoom = "leaveRoom";
    public const string SubscribeRoom = "subscribeRoom";
    public const string UnsubscribeRoom = "unsubscribeRoom";
    public const string RoomInfo = "roomInfo";
    public const string JoinLobby = "joinLobby";
    public const string SubscribeLobby = "subscribeLobby";
    public const string OnlineUsers = "onlineUsers";
    public const string Chat = "chat";
    public const string Update = "update";
    public const string ConnectDone = "connectDone";
    public const string DisconnectDone = "disconnectDone";
    public const string Replaced = "replaced";
    public const string RoomCreated = "roomCreated";
    public const string RoomJoined = "roomJoined";
    public const string RoomLeft = "roomLeft";
    public const string RoomSubscribed = "roomSubscribed";
    public const string RoomUnsubscribed = "roomUnsubscribed";
    public const string LobbyJoined = "lobbyJoined";
    public const string LobbySubscribed = "lobbySubscribed";
    /// <summary>
    /// Extends "chat" in the same way, as "updateSent" extends "update".
    /// </summary>
    public const string ChatSent = "chatSent";
    public const string UpdateSent = "updateSent";
    public const string UserJoinedRoom = "userJoinedRoom";
    public const string UserLeftRoom = "userLeftRoom";
    public const string UserPaused = "userPaused";
    public const string UserResumed = "userResumed";
    public const string RoomAdded = "roomAdded";
    public const string RoomRemoved = "roomRemoved";
    public const string Error = "error";
}
