using System.Globalization;
using StackExchange.Redis;

namespace TeenPatti.Server.Table;

/// <summary>
/// Which table server drives a room, held in Redis as "tp:lease:{room}" = "{owner}:{fence}" with an expiry. Taken
/// with SET NX PX, renewed and released only by the holder (a compare in a script), so a holder that stops renewing
/// loses the room when the expiry passes and nobody else can cut a live holder short. The fence number grows with
/// every take-over ("tp:lease:{room}:fence"), so a late holder's actions can be told from the new one's. The table
/// servers alive are listed in "tp:tables", each scored by when its heartbeat runs out; one round trip beats this
/// server's heart, renews every lease it holds and reads who else is alive.
/// </summary>
public sealed class RedisRoomLease(IDatabase redis, string owner, TimeSpan duration, TimeProvider? clock = null)
{
    public const string TableServersKey = "tp:tables";

    private const string RenewScript =
        "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('PEXPIRE', KEYS[1], ARGV[2]) else return 0 end";
    private const string ReleaseScript =
        "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) else return 0 end";
    // the fence is counted only when the room is actually taken, in one step with the take; KEYS are pairs of lease
    // and fence keys, and the answer holds each room's fence, 0 where another holds it
    private const string AcquireScript = """
        local fences = {}
        for i = 1, #KEYS, 2 do
            if redis.call('EXISTS', KEYS[i]) == 1 then fences[#fences + 1] = 0 else
                local fence = redis.call('INCR', KEYS[i + 1])
                redis.call('SET', KEYS[i], ARGV[1] .. ':' .. fence, 'PX', ARGV[2])
                fences[#fences + 1] = fence
            end
        end
        return fences
        """;
    // KEYS[1] the table servers, then every held lease; ARGV: owner, milliseconds, beating (1/0), each lease's value.
    // Redis's own clock scores the heartbeats, so the table servers' clocks need not agree.
    private const string TendScript = """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local ms = tonumber(ARGV[2])
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now)
        if ARGV[3] == '1' then redis.call('ZADD', KEYS[1], now + ms, ARGV[1]) else redis.call('ZREM', KEYS[1], ARGV[1]) end
        local lost = {}
        for i = 2, #KEYS do
            if redis.call('GET', KEYS[i]) == ARGV[i + 2] then redis.call('PEXPIRE', KEYS[i], ms) else lost[#lost + 1] = i - 1 end
        end
        return {redis.call('ZRANGE', KEYS[1], 0, -1), lost}
        """;

    private readonly Dictionary<string, HeldLease> _held = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Lock _gate = new();

    /// <summary>This table server's name in the lease (unique per process).</summary>
    public string Owner { get; } = owner;

    /// <summary>How long a lease lasts without renewal.</summary>
    public TimeSpan Duration { get; } = duration;

    public static string KeyOf(string room) => "tp:lease:" + room;

    /// <summary>Takes the room when nobody holds it. The fence number, or null when another table server holds it.</summary>
    public async Task<long?> TryAcquireAsync(string room) => (await TryAcquireAsync([room]).ConfigureAwait(false))[0];

    /// <summary>Takes each of the rooms nobody holds, in one round trip: per room its fence number, or null.</summary>
    public async Task<IReadOnlyList<long?>> TryAcquireAsync(IReadOnlyList<string> rooms)
    {
        if (rooms.Count == 0) return [];
        var keys = new RedisKey[rooms.Count * 2];
        for (var i = 0; i < rooms.Count; i++)
        {
            keys[2 * i] = KeyOf(rooms[i]);
            keys[2 * i + 1] = KeyOf(rooms[i]) + ":fence";
        }
        var sent = _clock.GetTimestamp();
        var answer = (RedisResult[])(await redis.ScriptEvaluateAsync(AcquireScript, keys, [Owner, Millis]).ConfigureAwait(false))!;
        var fences = new long?[rooms.Count];
        lock (_gate)
            for (var i = 0; i < rooms.Count; i++)
            {
                var fence = (long)answer[i];
                if (fence == 0) continue;
                fences[i] = fence;
                _held[rooms[i]] = new HeldLease(fence, sent);
            }
        return fences;
    }

    /// <summary>Extends a lease this server holds. False when it was lost (lapsed, or taken over since).</summary>
    public async Task<bool> RenewAsync(string room)
    {
        if (ValueOf(room) is not { } value) return false;
        var sent = _clock.GetTimestamp();
        var ok = (long)await redis.ScriptEvaluateAsync(RenewScript, [KeyOf(room)], [value, Millis]).ConfigureAwait(false) == 1;
        if (ok) Confirm(room, sent);
        else Forget(room);
        return ok;
    }

    /// <summary>
    /// One round of upkeep in one round trip: this server's heartbeat (or its end, when <paramref name="beating"/> is
    /// false), every held lease renewed. The table servers alive, by owner, and the rooms whose lease was lost.
    /// </summary>
    public async Task<LeaseRound> TendAsync(bool beating = true)
    {
        List<(string Room, string Value)> held;
        lock (_gate) held = [.. _held.Select(h => (h.Key, ValueText(h.Value.Fence)))];
        var keys = new RedisKey[held.Count + 1];
        var args = new RedisValue[held.Count + 3];
        keys[0] = TableServersKey;
        args[0] = Owner;
        args[1] = Millis;
        args[2] = beating ? "1" : "0";
        for (var i = 0; i < held.Count; i++)
        {
            keys[i + 1] = KeyOf(held[i].Room);
            args[i + 3] = held[i].Value;
        }
        var sent = _clock.GetTimestamp();
        var answer = (RedisResult[])(await redis.ScriptEvaluateAsync(TendScript, keys, args).ConfigureAwait(false))!;
        var live = ((RedisResult[])answer[0]!).Select(r => (string)r!).ToList();
        var lost = ((RedisResult[])answer[1]!).Select(r => held[(int)r - 1].Room).ToList();
        lock (_gate)
        {
            foreach (var (room, value) in held)
                if (_held.TryGetValue(room, out var h) && ValueText(h.Fence) == value) _held[room] = h with { ConfirmedAt = sent };
            foreach (var room in lost) _held.Remove(room);
        }
        return new LeaseRound(live, lost);
    }

    /// <summary>
    /// When Redis cannot be asked: the held rooms whose lease may lapse before this server could learn of it (its
    /// last confirmed renewal is two thirds of a lease old). They are forgotten; the server must stop acting on them.
    /// </summary>
    public IReadOnlyList<string> GiveUpOverdue()
    {
        var now = _clock.GetTimestamp();
        lock (_gate)
        {
            var overdue = _held.Where(h => _clock.GetElapsedTime(h.Value.ConfirmedAt, now) >= Duration * 2 / 3).Select(h => h.Key).ToList();
            foreach (var room in overdue) _held.Remove(room);
            return overdue;
        }
    }

    /// <summary>
    /// The fencing check before acting on a room after a renewal failed or could not be sent: true only when Redis
    /// still names this server with the same fence number.
    /// </summary>
    public async Task<bool> StillHoldsAsync(string room)
    {
        if (ValueOf(room) is not { } value) return false;
        var current = await redis.StringGetAsync(KeyOf(room)).ConfigureAwait(false);
        if (current == value) return true;
        Forget(room);
        return false;
    }

    /// <summary>Gives a held room back at a clean stop, so another server takes it at once.</summary>
    public async Task ReleaseAsync(string room)
    {
        if (ValueOf(room) is not { } value) return;
        Forget(room);
        await redis.ScriptEvaluateAsync(ReleaseScript, [KeyOf(room)], [value]).ConfigureAwait(false);
    }

    /// <summary>Whether this server believes it holds the room.</summary>
    public bool Holds(string room)
    {
        lock (_gate) return _held.ContainsKey(room);
    }

    /// <summary>The rooms this server believes it holds.</summary>
    public IReadOnlyList<string> Held()
    {
        lock (_gate) return [.. _held.Keys];
    }

    private string Millis => ((long)Duration.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private string ValueText(long fence) => Owner + ":" + fence.ToString(CultureInfo.InvariantCulture);

    private string? ValueOf(string room)
    {
        lock (_gate) return _held.TryGetValue(room, out var h) ? ValueText(h.Fence) : null;
    }

    private void Confirm(string room, long sent)
    {
        lock (_gate)
            if (_held.TryGetValue(room, out var h)) _held[room] = h with { ConfirmedAt = sent };
    }

    private void Forget(string room)
    {
        lock (_gate) _held.Remove(room);
    }

    /// <summary>A held lease: its fence, and when the request that last set its expiry was sent.</summary>
    private readonly record struct HeldLease(long Fence, long ConfirmedAt);
}
