namespace TeenPatti.Realtime.Client;

/// <summary>Hears the outcome of connecting, recovering and disconnecting. Every method has an empty default.</summary>
public interface IRealtimeConnectionListener
{
    /// <summary>A connection result: 0 connected, 1 the user still has a session (recover it by id), 4 refused,
    /// 5 the service could not be reached or the link broke, 8 recovered, 9 the link broke and may be recovered.</summary>
    void OnConnectDone(byte result) { }

    /// <summary>The session was ended by a disconnect.</summary>
    void OnDisconnectDone(byte result) { }
}
