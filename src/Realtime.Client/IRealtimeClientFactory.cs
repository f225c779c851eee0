namespace TeenPatti.Realtime.Client;

/// <summary>Makes realtime clients. An engine may hold one as a service; without it the WebSocket client is used.</summary>
public interface IRealtimeClientFactory
{
    IRealtimeClient Create();
}
