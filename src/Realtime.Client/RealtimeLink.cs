using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace TeenPatti.Realtime.Client;

/// <summary>
/// One WebSocket to the realtime service, run on the thread pool: a writer draining the outgoing queue and a
/// reader handing every text message to <c>onMessage</c>. <c>onClosed</c> runs once when the socket is gone.
/// Neither callback touches the client's state: they only queue work for the main loop.
/// </summary>
internal sealed class RealtimeLink
{
    private const int MessageLimit = 256 * 1024;

    private readonly Uri _uri;
    private readonly HttpMessageInvoker? _handshake;
    private readonly Action<RealtimeLink, string> _onMessage;
    private readonly Action<RealtimeLink> _onClosed;
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<string> _outbox = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _cut = new();

    /// <summary>
    /// With a <paramref name="handshake"/> stack the certificate is that stack's to check (its SslOptions), so
    /// <paramref name="certificateCheck"/> applies only without one.
    /// </summary>
    public RealtimeLink(Uri uri, Action<RealtimeLink, string> onMessage, Action<RealtimeLink> onClosed,
        System.Net.Security.RemoteCertificateValidationCallback? certificateCheck = null, HttpMessageInvoker? handshake = null)
    {
        _uri = uri;
        _handshake = handshake;
        _onMessage = onMessage;
        _onClosed = onClosed;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
        _socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(30);
        if (certificateCheck is not null && handshake is null) _socket.Options.RemoteCertificateValidationCallback = certificateCheck;
    }

    // Main-loop flags of the client; never read by the network side.
    public bool Retired { get; set; }
    public bool Disconnecting { get; set; }
    public bool Replaced { get; set; }

    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>Queues one text; sent in order once the socket is open.</summary>
    public void Send(string text) => _outbox.Writer.TryWrite(text);

    /// <summary>Sends what is queued, then closes normally.</summary>
    public void Close() => _outbox.Writer.TryComplete();

    /// <summary>Cuts the socket at once.</summary>
    public void Abort()
    {
        _outbox.Writer.TryComplete();
        try { _cut.Cancel(); } catch (ObjectDisposedException) { }
        try { _socket.Abort(); } catch (Exception) { }
    }

    private async Task RunAsync()
    {
        try
        {
            using (var opening = CancellationTokenSource.CreateLinkedTokenSource(_cut.Token))
            {
                opening.CancelAfter(TimeSpan.FromSeconds(10));
                await _socket.ConnectAsync(_uri, _handshake, opening.Token).ConfigureAwait(false);
            }
            var writer = WriteAsync();
            await ReadAsync().ConfigureAwait(false);
            _outbox.Writer.TryComplete();
            await writer.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // refused, cut or closed: reported through onClosed
        }
        finally
        {
            Abort();
            _socket.Dispose();
            _onClosed(this);
        }
    }

    private async Task WriteAsync()
    {
        try
        {
            await foreach (var text in _outbox.Reader.ReadAllAsync(_cut.Token).ConfigureAwait(false))
                await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _cut.Token).ConfigureAwait(false);
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, limit.Token).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
            Abort();
        }
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            var r = await _socket.ReceiveAsync(buffer.AsMemory(), _cut.Token).ConfigureAwait(false);
            if (r.MessageType == WebSocketMessageType.Close) return;
            message.Write(buffer, 0, r.Count);
            if (message.Length > MessageLimit) return;
            if (!r.EndOfMessage) continue;
            if (r.MessageType == WebSocketMessageType.Text)
                _onMessage(this, Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
            message.SetLength(0);
        }
    }
}
