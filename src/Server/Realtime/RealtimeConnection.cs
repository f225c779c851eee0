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
    // Frames wait in order in the queue; one writer at a time (whoever holds _writing) sends them. Inside a hub batch
    // a sender only notes which connections need a writer, and once it has let go of the hub's lock either writes
    // them itself (as a relay would: a socket send that completes at once costs no thread hand-off) or hands them to
    // the thread pool. Outside a batch a sender, perhaps under the hub's lock, always hands the writing off.
    [ThreadStatic]
    private static List<RealtimeConnection>? _batchWrites;
    [ThreadStatic]
    private static bool _batching;

    private readonly ConcurrentQueue<byte[]> _outbox = new();
    private readonly TaskCompletionSource _written = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _writing;
    private volatile bool _completed;
    private int _queued;
    private int _badFrames;
    // the table server's chats under way (touched by the receive loop only), at most so many before it waits for them
    private const int MaxPipelined = 1024;
    private readonly Queue<Task> _pipelined = new();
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

    private volatile RealtimeSession? _session;

    /// <summary>The session this connection carries; written under the hub's lock, read by the chat path without it.</summary>
    public RealtimeSession? Session { get => _session; set => _session = value; }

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
        if (Volatile.Read(ref _writing) == 0)
        {
            // a writer at work takes this frame too; noted twice, the second turn finds the first one's writer
            if (_batching) (_batchWrites ??= []).Add(this);
            else StartWriter(here: false);
        }
        return true;
    }

    /// <summary>From now on this thread's sends only queue; <see cref="EndBatch"/> starts the writers they need.</summary>
    public static void BeginBatch() => _batching = true;

    /// <summary>
    /// Starts a writer for each connection this thread's sends since <see cref="BeginBatch"/> queued to; with
    /// <paramref name="writeHere"/> this thread sends what it can at once itself, never waiting on a slow socket.
    /// Called with no lock held.
    /// </summary>
    public static void EndBatch(bool writeHere = false)
    {
        _batching = false;
        if (_batchWrites is not { Count: > 0 } writes) return;
        foreach (var c in writes) c.StartWriter(writeHere);
        writes.Clear();
    }

    /// <summary>Takes the writer's turn unless somebody holds it; that one sends what was queued meanwhile.</summary>
    private void StartWriter(bool here)
    {
        if (Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
        if (here) _ = WriteAsync();
        else ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.WriteAsync(), this, preferLocal: false);
    }

    /// <summary>No more frames are taken; the writer sends what is queued and ends.</summary>
    private void Complete()
    {
        _completed = true;
        StartWriter(here: false);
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
        // a stop cuts the socket as a cancelled receive would; the receives themselves then need no token of their own
        using var stop = stopping.Register(static c => ((RealtimeConnection)c!).Abort(), this);
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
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
            try
            {
                // chats still on their way to Redis finish (and any failure shows) before the session is let go
                await DrainPipelineAsync().ConfigureAwait(false);
            }
            finally
            {
                Complete();
                _hub.OnConnectionClosed(this);
            }
        }
        await _written.Task.ConfigureAwait(false);
    }

    private async Task ReceiveLoopAsync()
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
                r = await _socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None).ConfigureAwait(false);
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
        // a cluster's table server sends every text of its tables on this one connection: its chats are not waited
        // for one by one (each is a Redis round trip) but started in order, which is the order Redis gets them in, and
        // answered as Redis answers; any other request waits until they are done. The next receive reuses the
        // buffer, so such a frame is read from a copy of its own.
        var pipelining = _hub.Cluster is not null && Session is { IsServer: true };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(pipelining ? frame.ToArray() : frame, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException) { return false; }
        if (pipelining && doc.RootElement.ValueKind == JsonValueKind.Object
            && RealtimeRequest.Text(doc.RootElement, "op", 32, out var op) && op == RealtimeOperation.Chat)
        {
            if (_pipelined.Count >= MaxPipelined) await DrainPipelineAsync().ConfigureAwait(false);
            // the finished ones go from the front (they finish about in the order started); one that failed fails
            // this loop as a request handled in line would
            while (_pipelined.TryPeek(out var done) && done.IsCompleted)
                await _pipelined.Dequeue().ConfigureAwait(false);
            _pipelined.Enqueue(HandleOwnedAsync(doc));
            return true;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            if (_pipelined.Count > 0) await DrainPipelineAsync().ConfigureAwait(false);
            return await _hub.HandleAsync(this, doc.RootElement).ConfigureAwait(false);
        }
    }

    /// <summary>Runs to its first wait on the caller's thread, so the chats reach Redis in the order they came.</summary>
    private async Task HandleOwnedAsync(JsonDocument doc)
    {
        using (doc) await _hub.HandleAsync(this, doc.RootElement).ConfigureAwait(false);
    }

    private async Task DrainPipelineAsync()
    {
        var running = _pipelined.ToArray();
        _pipelined.Clear();
        await Task.WhenAll(running).ConfigureAwait(false);
    }

    private Task CloseSoonAsync(WebSocketCloseStatus status)
    {
        _closeStatus = status;
        CloseAfterFlush();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Holding the writer's turn: sends what is queued in order, then lets the turn go, or once the connection is
    /// complete keeps it and closes the socket. Runs on the caller's thread until a send has to wait.
    /// </summary>
    private async Task WriteAsync()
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
                if (_completed)
                {
                    if (!_outbox.IsEmpty) continue;
                    await CloseOutputAsync().ConfigureAwait(false);
                    break;
                }
                Interlocked.Exchange(ref _writing, 0);
                // a frame queued (or the end) since the last look found the turn taken: take it back, unless its
                // sender already started a writer of its own
                if ((_outbox.IsEmpty && !_completed) || Interlocked.CompareExchange(ref _writing, 1, 0) != 0) return;
            }
        }
        catch (Exception)
        {
            Abort();
        }
        _written.TrySetResult();
    }

    private async Task CloseOutputAsync()
    {
        if (_socket.State is not (WebSocketState.Open or WebSocketState.CloseReceived)) return;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _socket.CloseOutputAsync(_closeStatus, null, limit.Token).ConfigureAwait(false);
        // a peer that never answers the close is cut after a grace period
        _ = Task.Delay(TimeSpan.FromSeconds(5)).ContinueWith(_ => { if (_socket.State != WebSocketState.Closed) Abort(); }, TaskScheduler.Default);
    }
}
