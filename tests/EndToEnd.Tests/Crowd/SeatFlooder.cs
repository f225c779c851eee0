using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

/// <summary>
/// A signed-in player speaking the realtime wire protocol directly: it sits at a table, then posts "GAME_REQUEST"
/// as fast as the socket takes it, while it keeps reading and counts the seat lists the table server sends it.
/// </summary>
public sealed class SeatFlooder(Uri endpoint, string user, string token, string applicationKey, string tableServer) : IAsyncDisposable
{
    private static readonly string Request = "{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"flood\", \"PROFILE_PIC\":\"1\", \"TOTAL_COINS\":\"0\"}";
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private (string Op, TaskCompletionSource<int> Result)? _question;
    private Task _reader = Task.CompletedTask;
    private int _seatLists;
    private volatile bool _seated;

    /// <summary>"ROOM_INFO" texts from the table server so far.</summary>
    public int SeatLists => Volatile.Read(ref _seatLists);

    /// <summary>A seat list with this player in it has come.</summary>
    public bool Seated => _seated;

    /// <summary>Connects, joins and subscribes the room, and asks for a seat once.</summary>
    public async Task SitAsync(string roomId)
    {
        await _socket.ConnectAsync(endpoint, _stop.Token);
        _reader = Task.Run(ReadAsync);
        await AskAsync("connectDone", Op("connect", ("user", user), ("auth", token), ("key", applicationKey), ("recovery", 0)));
        await AskAsync("roomJoined", Op("joinRoom", ("room", roomId)));
        await AskAsync("roomSubscribed", Op("subscribeRoom", ("room", roomId)));
        await SendAsync(Op("chat", ("text", Request)));
    }

    /// <summary>Posts the seat request <paramref name="count"/> times back to back.</summary>
    public async Task FloodAsync(int count)
    {
        var frame = Op("chat", ("text", Request));
        for (var i = 0; i < count; i++) await SendAsync(frame);
    }

    /// <summary>Sends one request and waits for its answer (one question at a time).</summary>
    private async Task AskAsync(string answer, string request)
    {
        var result = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate) _question = (answer, result);
        await SendAsync(request);
        var r = await result.Task.WaitAsync(TimeSpan.FromSeconds(10));
        if (r != 0) throw new InvalidOperationException($"{answer} answered {r}");
    }

    private Task SendAsync(string text) => _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _stop.Token);

    private async Task ReadAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var count = 0;
                while (true)
                {
                    var r = await _socket.ReceiveAsync(buffer.AsMemory(count), _stop.Token);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    count += r.Count;
                    if (r.EndOfMessage || count == buffer.Length) break;
                }
                Read(buffer.AsSpan(0, count));
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested || _socket.State != WebSocketState.Open) { }
    }

    private void Read(ReadOnlySpan<byte> frame)
    {
        var reader = new Utf8JsonReader(frame);
        using var doc = JsonDocument.ParseValue(ref reader);
        var op = doc.RootElement.TryGetProperty("op", out var o) ? o.GetString() : null;
        lock (_gate)
        {
            if (_question is { } q && q.Op == op)
            {
                _question = null;
                q.Result.TrySetResult(doc.RootElement.TryGetProperty("result", out var res) ? res.GetInt32() : 0);
                return;
            }
        }
        if (op != "chat" || doc.RootElement.GetProperty("sender").GetString() != tableServer) return;
        using var text = JsonDocument.Parse(doc.RootElement.GetProperty("text").GetString()!);
        if (text.RootElement.GetProperty("TAG").GetString() != "ROOM_INFO") return;
        Interlocked.Increment(ref _seatLists);
        if (text.RootElement.GetProperty("ROOM_DATA").EnumerateArray().Any(r => r.GetProperty("PLAYER_ID").GetString() == user)) _seated = true;
    }

    private static string Op(string op, params (string Key, object Value)[] fields) => Vandal.Op(op, fields);

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await _reader.WaitAsync(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        _socket.Dispose();
        _stop.Dispose();
    }
}
