using System.Text;
using System.Text.Json;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Room messages fanned out to every node over Redis pub/sub, one channel per room ("tp:chat:{room}"), each numbered
/// by "tp:room:{id}:seq". A node listens to a room's channel while one of its sessions hears the room; a node that
/// carries a table server hears them all ("tp:chat:*"), and then needs no room channel of its own. Each channel's messages are handed over
/// one at a time in the order Redis delivered them, so a room's chat keeps its order on every node. The handler
/// only queues (it runs on the bus's own task). After Redis restarts, StackExchange.Redis reconnects and subscribes
/// the channels again by itself; what was published while it was away is lost.
/// </summary>
internal sealed class RedisRoomBus(ISubscriber bus, IDatabase redis, int bufferLimit) : IAsyncDisposable
{
    private readonly Dictionary<string, ChannelMessageQueue> _listening = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public static RedisChannel ChannelOf(string room) => RedisChannel.Literal("tp:chat:" + room);

    public static RedisChannel AllRooms { get; } = RedisChannel.Pattern("tp:chat:*");

    // numbers the message, publishes it and keeps it for the room's dropped members it is for, in one step, so a
    // member is either heard live or finds the message in its buffer
    private const string PublishScript = """
        local seq = redis.call('INCR', KEYS[1])
        redis.call('PUBLISH', ARGV[1], seq .. '|' .. ARGV[2])
        local to = nil
        if ARGV[6] == '1' then to = {} for i = 7, #ARGV do to[ARGV[i]] = true end end
        for _, m in ipairs(redis.call('SMEMBERS', KEYS[2])) do
            local sep = string.find(m, ':', 1, true)
            local id = string.sub(m, 1, sep - 1)
            local user = string.sub(m, sep + 1)
            if user ~= ARGV[5] and (to == nil or to[user]) then
                local buf = 'tp:session:' .. id .. ':buffer'
                local n = redis.call('RPUSH', buf, seq .. '|' .. ARGV[3])
                local over = n - tonumber(ARGV[4])
                if over > 0 then
                    redis.call('LTRIM', buf, over, -1)
                    redis.call('HINCRBY', 'tp:session:' .. id, 'lost', over)
                end
                local ttl = redis.call('PTTL', 'tp:session:' .. id)
                if ttl > 0 then redis.call('PEXPIRE', buf, ttl) end
            end
        end
        return seq
        """;

    /// <summary>Sends a message to the room's subscribers on every node, and keeps it for its dropped members.</summary>
    public Task PublishAsync(RoomBroadcast message)
    {
        var args = new List<RedisValue> { "tp:chat:" + message.Room, Encode(message), message.Frame, bufferLimit, message.Except ?? "",
            message.To is null ? "0" : "1" };
        if (message.To is { } to) args.AddRange(to.Select(t => (RedisValue)t));
        return redis.ScriptEvaluateAsync(PublishScript, ["tp:room:" + message.Room + ":seq", "tp:room:" + message.Room + ":dropped"], [.. args]);
    }

    /// <summary>Hears every room (a node carrying a table server): the handler gets each room's messages in order.</summary>
    public async Task ListenToAllAsync(Action<RoomBroadcast> deliver)
    {
        lock (_gate) if (_listening.ContainsKey("*")) return;
        var queue = await bus.SubscribeAsync(AllRooms).ConfigureAwait(false);
        lock (_gate)
        {
            if (!_listening.TryAdd("*", queue)) { _ = queue.UnsubscribeAsync(); return; }
        }
        queue.OnMessage(m =>
        {
            var channel = m.Channel.ToString();
            if (Decode(channel["tp:chat:".Length..], m.Message) is { } message) deliver(message);
        });
    }

    /// <summary>Starts listening to a room (once per room and node; not at all while the node hears every room).</summary>
    public async Task ListenAsync(string room, Action<RoomBroadcast> deliver)
    {
        lock (_gate) if (_listening.ContainsKey(room) || _listening.ContainsKey("*")) return;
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
            if (m.Event != RoomEvent.Frame) w.WriteNumber("event", (int)m.Event);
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
            var (seq, body) = RoomFrames.Parse((byte[])value!);
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            var except = root.TryGetProperty("except", out var e) ? e.GetString() : null;
            List<string>? to = root.TryGetProperty("to", out var t) ? [.. t.EnumerateArray().Select(x => x.GetString() ?? "")] : null;
            var kind = root.TryGetProperty("event", out var k) ? (RoomEvent)k.GetInt32() : RoomEvent.Frame;
            return new RoomBroadcast(room, root.GetProperty("frame").GetBytesFromBase64(), except, to) { Sequence = seq, Event = kind };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            return null;
        }
    }
}
