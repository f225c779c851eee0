using System.Net.WebSockets;
using System.Text.Json;

namespace TeenPatti.Server.Tests.Realtime;

/// <summary>A player speaking the wire protocol itself over a real WebSocket, as an attacker's script would.</summary>
internal sealed class RawPlayer : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    private RawPlayer(string user) => User = user;

    public string User { get; }

    /// <summary>Opens a socket and connects a session for a fresh account of <paramref name="f"/>.</summary>
    public static Task<RawPlayer> ConnectAsync(RealtimeFixture f) => ConnectAsync(f, f.Player());

    /// <summary>Opens a socket and connects a session under <paramref name="identity"/>'s name and token.</summary>
    public static async Task<RawPlayer> ConnectAsync(RealtimeFixture f, RealtimeTestClient identity)
    {
        var p = new RawPlayer(identity.User);
        await p._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime"), CancellationToken.None);
        var answer = await p.AskAsync(JsonSerializer.Serialize(new { op = "connect", user = identity.User, auth = identity.Auth, key = f.Host.ApplicationKey }));
        Assert.Equal(0, answer.GetProperty("result").GetInt32());
        return p;
    }

    /// <summary>Sends one request and reads the next message, as a parsed object.</summary>
    public async Task<JsonElement> AskAsync(string request)
    {
        await RawSocket.SendAsync(_socket, request);
        var text = await RawSocket.ReceiveAsync(_socket) ?? throw new InvalidOperationException("the service closed the socket");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Sends one request without waiting for its answer.</summary>
    public Task SendAsync(string request) => RawSocket.SendAsync(_socket, request);

    /// <summary>The next message as text, or null when the service closed the socket.</summary>
    public Task<string?> ReceiveAsync() => RawSocket.ReceiveAsync(_socket);

    /// <summary>Sends one request and reads past anything else until the message named <paramref name="answer"/>.</summary>
    public async Task<JsonElement> AskUntilAsync(string request, string answer)
    {
        await SendAsync(request);
        while (await ReceiveAsync() is { } text)
        {
            var m = JsonDocument.Parse(text).RootElement.Clone();
            if (m.GetProperty("op").GetString() == answer) return m;
        }
        throw new InvalidOperationException("the service closed the socket");
    }

    public Task<JsonElement> AskAsync(string op, string room) => AskAsync(JsonSerializer.Serialize(new { op, room }));

    /// <summary>Ends the session with a disconnect, so the name is free again once this returns.</summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            await RawSocket.SendAsync(_socket, "{\"op\":\"disconnect\"}");
            while (await RawSocket.ReceiveAsync(_socket) is { } text && !text.Contains("\"disconnectDone\"", StringComparison.Ordinal)) { }
        }
        catch (WebSocketException)
        {
        }
        _socket.Dispose();
    }
}
