namespace TeenPatti.Server.Table;

/// <summary>A table's messages as room chat of the realtime service, sent by the table server's client.</summary>
public sealed class RealtimeTableTransport(IRealtimeClient client, string roomId) : ITableTransport
{
    public void SendToRoom(string text) => client.SendRoomChat(roomId, text);

    public void SendTo(IReadOnlyCollection<string> members, string text) => client.SendChatTo(roomId, text, members);
}
