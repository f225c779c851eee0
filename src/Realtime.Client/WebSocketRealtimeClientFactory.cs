using System.Net.Security;

namespace TeenPatti.Realtime.Client;

/// <summary>Makes <see cref="WebSocketRealtimeClient"/>s, each with the given certificate check (null: the system's).</summary>
public sealed class WebSocketRealtimeClientFactory(RemoteCertificateValidationCallback? certificateCheck = null) : IRealtimeClientFactory
{
    public static readonly WebSocketRealtimeClientFactory Default = new();

    public IRealtimeClient Create() => new WebSocketRealtimeClient { CertificateCheck = certificateCheck };
}
