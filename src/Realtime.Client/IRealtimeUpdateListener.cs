namespace TeenPatti.Realtime.Client;

/// <summary>Hears the answer to each update sent to a room's peers. Every method has an empty default.</summary>
public interface IRealtimeUpdateListener
{
    void OnUpdateSent(byte result) { }
}
