using System.Globalization;
using StackExchange.Redis;

namespace TeenPatti.Server.Table;

/// <summary>
/// Which table server drives a room, held in Redis as "tp:lease:{room}" = "{owner}:{fence}" with an expiry. Taken
/// with SET NX PX, renewed and released only by the holder (a compare in a script), so a holder that stops renewing
/// loses the room when the expiry passes and nobody else can cut a live holder short. The fence number grows with
/// every take-over ("tp:lease:{room}:fence"), so a late holder's actions can be told from the new one's.
/// </summary>
public sealed class RedisRoomLease(IDatabase redis, string owner, TimeSpan duration)
{
    private const string RenewScript =
        "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('PEXPIRE', KEYS[1], ARGV[2]) else return 0 end";
    private const string ReleaseScript =
        "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) else return 0 end";
    // the fence is counted only when the room is actually taken, in one step with the take
    private const string AcquireScript =
        "if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end " +
        "local fence = redis.call('INCR', KEYS[2]) " +
        "redis.call('SET', KEYS[1], ARGV[1] .. ':' .. fence, 'PX', ARGV[2]) return fence";

    private readonly Dictionary<string, long> _held = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    /// <summary>This table server's name in the lease (unique per process).</summary>
    public string Owner { get; } = owner;

    /// <summary>How long a lease lasts without renewal.</summary>
    public TimeSpan Duration { get; } = duration;

    public static string KeyOf(string room) => "tp:lease:" + room;

    /// <summary>Takes the room when nobody holds it. The fence number, or null when another table server holds it.</summary>
    public async Task<long?> TryAcquireAsync(string room)
    {
        var fence = (long)await redis.ScriptEvaluateAsync(AcquireScript,
            [KeyOf(room), KeyOf(room) + ":fence"], [Owner, Millis]).ConfigureAwait(false);
        if (fence == 0) return null;
        lock (_gate) _held[room] = fence;
        return fence;
    }

    /// <summary>Extends a lease this server holds. False when it was lost (lapsed, or taken over since).</summary>
    public async Task<bool> RenewAsync(string room)
    {
        if (ValueOf(room) is not { } value) return false;
        var ok = (long)await redis.ScriptEvaluateAsync(RenewScript, [KeyOf(room)], [value, Millis]).ConfigureAwait(false) == 1;
        if (!ok) Forget(room);
        return ok;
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

    /// <summary>The rooms this server believes it holds.</summary>
    public IReadOnlyList<string> Held()
    {
        lock (_gate) return [.. _held.Keys];
    }

    private string Millis => ((long)Duration.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private string? ValueOf(string room)
    {
        lock (_gate)
            return _held.TryGetValue(room, out var fence) ? Owner + ":" + fence.ToString(CultureInfo.InvariantCulture) : null;
    }

    private void Forget(string room)
    {
        lock (_gate) _held.Remove(room);
    }
}
