using System.Net.WebSockets;
using System.Text;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>Plain WebSocket helpers for speaking the wire protocol directly.</summary>
internal static class RawSocket
{
    public static Task SendAsync(WebSocket s, string text) =>
        s.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text message, or null when the service closed the socket.</summary>
    public static async Task<string?> ReceiveAsync(WebSocket s)
    {
        using var limit = new CancellationTokenSource(RealtimeTestClient.Patience);
        var buffer = new byte[64 * 1024];
        var count = 0;
        while (true)
        {
            var r = await s.ReceiveAsync(buffer.AsMemory(count), limit.Token);
            if (r.MessageType == WebSocketMessageType.Close) return null;
            count += r.Count;
            if (r.EndOfMessage) return Encoding.UTF8.GetString(buffer, 0, count);
        }
    }
}
