namespace TeenPatti.Realtime.Client;

/// <summary>Makes <see cref="WebSocketRealtimeClient"/>s.</summary>
public sealed class WebSocketRealtimeClientFactory : IRealtimeClientFactory
{
    public static readonly WebSocketRealtimeClientFactory Default = new();

    public IRealtimeClient Create() => new WebSocketRealtimeClient();
}
