namespace TeenPatti.Realtime.Client;

/// <summary>Hears the answers about rooms. Every method has an empty default.</summary>
public interface IRealtimeRoomListener
{
    /// <summary>0 when the client now sits in <paramref name="roomId"/>; 2 when no room matched or the id names none.</summary>
    void OnRoomJoined(byte result, string roomId) { }

    void OnRoomLeft(byte result, string roomId) { }

    /// <summary>0 when the room's chat now reaches this client.</summary>
    void OnRoomSubscribed(byte result, string roomId) { }

    void OnRoomUnsubscribed(byte result, string roomId) { }

    /// <summary>The room's settings and members as they are now; an empty record on failure.</summary>
    void OnLiveRoomInfo(byte result, RealtimeRoomInfo room) { }
}
