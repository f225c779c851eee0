using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using System.Collections.Concurrent;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// One client WebSocket: a receive loop that hands each request to the hub in order, and a write loop that
/// drains this connection's outgoing queue. A connection whose queue grows past the limit is cut.
/// </summary>
internal sealed class RealtimeConnection
{
    private readonly WebSocket _socket;
    private readonly RealtimeHub _hub;
    private readonly RealtimeServiceOptions _options;
    // Frames wait in order in the queue; the write loop sleeps on the semaphore only when it found the queue empty.
    // Inside a hub batch a sender only notes which sleeping loops to wake, and wakes them once it has let go of the
    // hub's lock: a fan-out then costs an enqueue per member under the lock, not a thread wake-up.
    [ThreadStatic]
    private static List<RealtimeConnection>? _batchWakes;
    [ThreadStatic]
    private static bool _batching;

    private readonly ConcurrentQueue<byte[]> _outbox = new();
    private readonly SemaphoreSlim _ready = new(0, int.MaxValue);
    private int _writerSleeping;
    private volatile bool _completed;
    private int _queued;
    private int _badFrames;
    private volatile bool _closing;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    public RealtimeConnection(WebSocket socket, IPAddress? remote, RealtimeHub hub, RealtimeServiceOptions options)
    {
        _socket = socket;
        _hub = hub;
        _options = options;
        Remote = remote;
    }

    public IPAddress? Remote { get; }

    /// <summary>The session this connection carries; read and written under the hub's lock.</summary>
    public RealtimeSession? Session { get; set; }

    /// <summary>Set once the connection has carried a session; the login timeout then no longer applies.</summary>
    public bool EverAuthenticated { get; set; }

    /// <summary>Queues one message; false when the connection is closing or over its queue limit (then it is cut).</summary>
    public bool Send(byte[] frame)
    {
        if (_completed)
            return false;
        // the table server hears every room on one connection (all of them listed at once when it connects)
        var limit = Session is { IsServer: true } ? _options.TableServerQueueLimit : _options.OutboundQueueLimit;
        if (Interlocked.Increment(ref _queued) > limit)
        {
            Abort();
            return false;
        }
        _outbox.Enqueue(frame);
        if (Interlocked.Exchange(ref _writerSleeping, 0) == 1)
        {
            if (_batching) (_batchWakes ??= []).Add(this);
            else _ready.Release();
        }
        return true;
    }

    /// <summary>From now on this thread's sends only queue; <see cref="EndBatch"/> wakes the write loops they need.</summary>
    public static void BeginBatch() => _batching = true;

    /// <summary>Wakes the write loops that this thread's sends since <see cref="BeginBatch"/> found asleep.</summary>
    public static void EndBatch()
    {
        _batching = false;
        if (_batchWakes is not { Count: > 0 } wakes) return;
        foreach (var c in wakes) c._ready.Release();
        wakes.Clear();
    }

    /// <summary>No more frames are taken; the write loop sends what is queued and ends.</summary>
    private void Complete()
    {
        _completed = true;
        if (Interlocked.Exchange(ref _writerSleeping, 0) == 1) _ready.Release();
    }

    /// <summary>Sends what is queued, then closes the socket normally.</summary>
    public void CloseAfterFlush()
    {
        _closing = true;
        Complete();
    }

    /// <summary>Cuts the socket at once, with no close handshake.</summary>
    public void Abort()
    {
        Complete();
        try { _socket.Abort(); } catch (Exception) { /* already gone */ }
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        var writer = WriteLoopAsync();
        try
        {
            await ReceiveLoopAsync(stopping).ConfigureAwait(false);
        }
        catch (Exception) when (stopping.IsCancellationRequested || _socket.State != WebSocketState.Open)
        {
            // the peer vanished or the service is stopping: handled as a drop below
        }
        catch (WebSocketException)
        {
        }
        finally
        {
            Complete();
            _hub.OnConnectionClosed(this);
        }
        try { await writer.ConfigureAwait(false); } catch (Exception) { /* socket already cut */ }
    }

    private async Task ReceiveLoopAsync(CancellationToken stopping)
    {
        var buffer = new byte[_options.FrameLimitBytes];
        while (_socket.State == WebSocketState.Open)
        {
            var count = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                if (count == buffer.Length)
                {
                    Send(RealtimeWire.Error("message too large"));
                    await CloseSoonAsync(WebSocketCloseStatus.MessageTooBig).ConfigureAwait(false);
                    return;
                }
                r = await _socket.ReceiveAsync(buffer.AsMemory(count), stopping).ConfigureAwait(false);
                if (r.MessageType == WebSocketMessageType.Close) { CloseAfterFlush(); return; }
                count += r.Count;
            } while (!r.EndOfMessage);

            if (_closing) continue;
            if (r.MessageType != WebSocketMessageType.Text || !await HandleFrameAsync(buffer.AsMemory(0, count)).ConfigureAwait(false))
            {
                Send(RealtimeWire.Error("unreadable message"));
                if (++_badFrames >= 16) { await CloseSoonAsync(WebSocketCloseStatus.PolicyViolation).ConfigureAwait(false); return; }
            }
        }
    }

    private async Task<bool> HandleFrameAsync(ReadOnlyMemory<byte> frame)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(frame, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            return await _hub.HandleAsync(this, doc.RootElement).ConfigureAwait(false);
        }
    }

    private Task CloseSoonAsync(WebSocketCloseStatus status)
    {
        _closeStatus = status;
        CloseAfterFlush();
        return Task.CompletedTask;
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            while (true)
            {
                while (_outbox.TryDequeue(out var frame))
                {
                    Interlocked.Decrement(ref _queued);
                    await _socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
                }
                if (_completed && _outbox.IsEmpty) break;
                Volatile.Write(ref _writerSleeping, 1);
                // a frame queued (or the end) since the last look: go on, unless a sender already claimed the wake-up,
                // whose release must then be taken
                if ((!_outbox.IsEmpty || _completed) && Interlocked.Exchange(ref _writerSleeping, 0) == 1) continue;
                await _ready.WaitAsync().ConfigureAwait(false);
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _socket.CloseOutputAsync(_closeStatus, null, limit.Token).ConfigureAwait(false);
                // a peer that never answers the close is cut after a grace period
                _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ => { if (_socket.State != WebSocketState.Closed) Abort(); }, TaskScheduler.Default);
            }
        }
        catch (Exception)
        {
            Abort();
        }
    }
}
