namespace TeenPatti.Realtime.Client;

/// <summary>Hears the answers about the service as a whole: rooms created. Every method has an empty default.</summary>
public interface IRealtimeZoneListener
{
    /// <summary>0 and the new room's six-digit id when the room was created; the creator is not yet in it.</summary>
    void OnRoomCreated(byte result, string roomId) { }
}
