/*
 * Drives one client connection through a background reader and a shared inbox. OpenAsync connects
 * the socket, starts ReadAsync and sends the opening request; after that a test sends with
 * SendAsync and picks up what came back with ExpectAsync. The reader appends each parsed message
 * to the inbox and releases a semaphore, while ExpectAsync scans the inbox under the same lock and
 * sleeps on that semaphore when nothing fits. DisposeAsync disconnects if the socket is still
 * open, then aborts it so that the reader ends.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>
/// A player speaking the realtime wire protocol over a real WebSocket to one address (a node, or HAProxy), keeping
/// every message it receives so a test can wait, bounded, for the one it expects.
/// </summary>
public sealed class ClusterPlayer : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ClientWebSocket _socket = new();
    private readonly List<JsonElement> _inbox = [];
    /// <summary>
    /// Indexes into the inbox of messages already handed out. They stay valid because the inbox is
    /// only appended to; removing an entry would shift them.
    /// </summary>
    private readonly HashSet<int> _taken = [];
    /// <summary>
    /// Released once per message and once more when the reader ends, so a permit means "look
    /// again", not "your message is here".
    /// </summary>
    private readonly SemaphoreSlim _arrived = new(0);
    private Task? _reader;

    private ClusterPlayer(string user, string auth)
    {
        User = user;
        Auth = auth;
    }

    public string User { get; }
    public string Auth { get; }
    /// <summary>
    /// Stays 0 when the connectDone answer carries no session, as a refusal may not.
    /// </summary>
    public int Session { get; private set; }
    public bool Closed { get; private set; }

    /// <summary>Opens a socket to <paramref name="port"/> and connects (or, given a session id, recovers) with a 60 s allowance.</summary>
    public static async Task<(ClusterPlayer Player, JsonElement Answer)> OpenAsync(int port, string user, string auth, int? recover = null)
    {
        var p = new ClusterPlayer(user, auth);
        await p._socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/realtime"), CancellationToken.None);
        p._reader = p.ReadAsync();
        // Declared as object because the two requests are different anonymous types; serialization
        // goes by the runtime type.
        object request = recover is { } id
            ? new { op = "recover", session = id, user, auth, key = TeenPatti.Server.Realtime.RealtimeServiceOptions.DevelopmentApplicationKey }
            : new { op = "connect", user, auth, key = TeenPatti.Server.Realtime.RealtimeServiceOptions.DevelopmentApplicationKey, recovery = 60 };
        await p.SendAsync(request);
        var answer = await p.ExpectAsync("connectDone");
        if (answer.TryGetProperty("session", out var s)) p.Session = s.GetInt32();
        return (p, answer);
    }

    /// <summary>
    /// Insists on result 0; a test that expects a refusal or a recovery calls OpenAsync and checks
    /// the answer itself.
    /// </summary>
    public static async Task<ClusterPlayer> ConnectAsync(int port, string user, string auth)
    {
        var (p, answer) = await OpenAsync(port, user, auth);
        Assert.Equal(0, answer.GetProperty("result").GetInt32());
        return p;
    }

    public Task SendAsync(object request) =>
        _socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(request), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>Sends a request and waits for its answer.</summary>
    public async Task<JsonElement> AskAsync(object request, string answerOp)
    {
        // Answers are matched by op alone, so an earlier untaken answer of the same op would be
        // returned first.
        await SendAsync(request);
        return await ExpectAsync(answerOp);
    }

    /// <summary>The first message of <paramref name="op"/> not yet expected that passes <paramref name="also"/>.</summary>
    public async Task<JsonElement> ExpectAsync(string op, Func<JsonElement, bool>? also = null, TimeSpan? patience = null)
    {
        // The deadline is fixed once, so a stream of unrelated messages cannot stretch the wait.
        var until = DateTime.UtcNow + (patience ?? Patience);
        while (true)
        {
            lock (_inbox)
                for (var i = 0; i < _inbox.Count; i++)
                    if (!_taken.Contains(i) && _inbox[i].GetProperty("op").GetString() == op && (also?.Invoke(_inbox[i]) ?? true))
                    {
                        _taken.Add(i);
                        return _inbox[i];
                    }
            var left = until - DateTime.UtcNow;
            // After the reader has ended nothing more can arrive, so with no permit left this
            // fails at once instead of waiting out the deadline.
            if (left <= TimeSpan.Zero || (Closed && !await _arrived.WaitAsync(0)))
                throw new TimeoutException($"{User} got no {op}; it got: {string.Join(" ", Ops())}");
            await _arrived.WaitAsync(left);
        }
    }

    /// <summary>Texts of the chats heard so far, in order.</summary>
    public IReadOnlyList<string> Chats()
    {
        lock (_inbox) return [.. _inbox.Where(m => m.GetProperty("op").GetString() == "chat").Select(m => m.GetProperty("text").GetString()!)];
    }

    private List<string> Ops()
    {
        // a chat shows the start of its text, which names a table message's tag
        lock (_inbox)
            return [.. _inbox.Select(m => m.GetProperty("op").GetString() is "chat" && m.GetProperty("text").GetString() is { } text
                ? "chat(" + text[..Math.Min(text.Length, 100)] + ")" : m.GetProperty("op").GetString()!)];
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    // Fragments are received one after another behind what is already there, so a
                    // whole message has to fit in the 64 KiB buffer.
                    r = await _socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    count += r.Count;
                } while (!r.EndOfMessage);
                var message = JsonDocument.Parse(Encoding.UTF8.GetString(buffer, 0, count)).RootElement.Clone();
                lock (_inbox) _inbox.Add(message);
                _arrived.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Set before the release, so that a waiter woken by it sees the connection as closed.
            Closed = true;
            _arrived.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open) await AskAsync(new { op = "disconnect" }, "disconnectDone");
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException)
        {
        }
        // Aborting makes the pending receive fail, which ends ReadAsync; the reader is awaited
        // before the socket is disposed under it.
        _socket.Abort();
        if (_reader is not null) await _reader;
        _socket.Dispose();
    }
}
