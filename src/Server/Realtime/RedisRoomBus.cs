using System.Text;
using System.Text.Json;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Room messages fanned out to every node over Redis pub/sub, one channel per room ("tp:chat:{room}"). A node
/// listens to a room's channel while one of its sessions hears the room. Each channel's messages are handed over
/// one at a time in the order Redis delivered them, so a room's chat keeps its order on every node. The handler
/// only queues (it runs on the bus's own task). After Redis restarts, StackExchange.Redis reconnects and subscribes
/// the channels again by itself; what was published while it was away is lost.
/// </summary>
internal sealed class RedisRoomBus(ISubscriber bus) : IAsyncDisposable
{
    private readonly Dictionary<string, ChannelMessageQueue> _listening = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public static RedisChannel ChannelOf(string room) => RedisChannel.Literal("tp:chat:" + room);

    public Task PublishAsync(RoomBroadcast message) => bus.PublishAsync(ChannelOf(message.Room), Encode(message));

    /// <summary>Starts listening to a room (once per room and node).</summary>
    public async Task ListenAsync(string room, Action<RoomBroadcast> deliver)
    {
        lock (_gate) if (_listening.ContainsKey(room)) return;
        var queue = await bus.SubscribeAsync(ChannelOf(room)).ConfigureAwait(false);
        lock (_gate)
        {
            if (!_listening.TryAdd(room, queue)) { _ = queue.UnsubscribeAsync(); return; }
        }
        queue.OnMessage(m =>
        {
            if (Decode(room, m.Message) is { } message) deliver(message);
        });
    }

    public async Task StopListeningAsync(string room)
    {
        ChannelMessageQueue? queue;
        lock (_gate) if (!_listening.Remove(room, out queue)) return;
        await queue.UnsubscribeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        List<ChannelMessageQueue> all;
        lock (_gate) { all = [.. _listening.Values]; _listening.Clear(); }
        foreach (var q in all) await q.UnsubscribeAsync().ConfigureAwait(false);
    }

    private static byte[] Encode(RoomBroadcast m)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (m.Except is not null) w.WriteString("except", m.Except);
            if (m.To is not null)
            {
                w.WriteStartArray("to");
                foreach (var t in m.To) w.WriteStringValue(t);
                w.WriteEndArray();
            }
            w.WriteBase64String("frame", m.Frame);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static RoomBroadcast? Decode(string room, RedisValue value)
    {
        try
        {
            using var doc = JsonDocument.Parse((byte[])value!);
            var root = doc.RootElement;
            var except = root.TryGetProperty("except", out var e) ? e.GetString() : null;
            List<string>? to = root.TryGetProperty("to", out var t) ? [.. t.EnumerateArray().Select(x => x.GetString() ?? "")] : null;
            return new RoomBroadcast(room, root.GetProperty("frame").GetBytesFromBase64(), except, to);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            return null;
        }
    }
}
