using System.Globalization;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// Dropped sessions of a cluster and what was sent to them meanwhile, so a player who dropped on one node recovers
/// on another: "tp:session:{id}" (hash: user, allowance, room, lost) and "tp:session:{id}:buffer" (list of frames,
/// the newest <see cref="BufferLimit"/> kept), both expiring when the recovery allowance has passed; "tp:user:{user}"
/// names the user's session while it is live or recoverable. A recovery takes the session and its buffer in one
/// script, so two nodes never recover one session twice.
/// </summary>
internal sealed class RedisSessionStore(IDatabase redis, int bufferLimit)
{
    private const string KeepScript = """
        redis.call('HSET', KEYS[1], 'user', ARGV[1], 'allowance', ARGV[2], 'room', ARGV[3], 'lost', 0)
        redis.call('PEXPIRE', KEYS[1], ARGV[4])
        redis.call('SET', KEYS[3], ARGV[5], 'PX', ARGV[4])
        if redis.call('EXISTS', KEYS[2]) == 1 then redis.call('PEXPIRE', KEYS[2], ARGV[4]) end
        return 1
        """;

    private const string BufferScript = """
        local ttl = redis.call('PTTL', KEYS[1])
        if ttl <= 0 then return 0 end
        local n = redis.call('RPUSH', KEYS[2], ARGV[1])
        local over = n - tonumber(ARGV[2])
        if over > 0 then
            redis.call('LTRIM', KEYS[2], over, -1)
            redis.call('HINCRBY', KEYS[1], 'lost', over)
        end
        redis.call('PEXPIRE', KEYS[2], ttl)
        return 1
        """;

    private const string TakeScript = """
        local h = redis.call('HMGET', KEYS[1], 'user', 'allowance', 'room', 'lost')
        if not h[1] or h[1] ~= ARGV[1] then return false end
        local frames = redis.call('LRANGE', KEYS[2], 0, -1)
        redis.call('DEL', KEYS[1], KEYS[2])
        return { h[2], h[3], h[4], frames }
        """;

    public int BufferLimit { get; } = bufferLimit;

    public static string SessionKey(int id) => "tp:session:" + Text(id);

    public static string UserKey(string user) => "tp:user:" + user;

    /// <summary>Keeps a dropped session for its allowance.</summary>
    public Task KeepAsync(DroppedSession s) => redis.ScriptEvaluateAsync(KeepScript,
        [SessionKey(s.Id), SessionKey(s.Id) + ":buffer", UserKey(s.User)],
        [s.User, Text(s.AllowanceSeconds), s.Room ?? "", Text(s.AllowanceSeconds * 1000L), Text(s.Id)]);

    /// <summary>Keeps a frame for a dropped session; nothing when the session is gone.</summary>
    public Task BufferAsync(int id, byte[] frame) => redis.ScriptEvaluateAsync(BufferScript,
        [SessionKey(id), SessionKey(id) + ":buffer"], [frame, Text(BufferLimit)]);

    /// <summary>The session's id while the user has a live or recoverable session anywhere in the cluster.</summary>
    public async Task<int?> SessionOfAsync(string user)
    {
        var v = await redis.StringGetAsync(UserKey(user)).ConfigureAwait(false);
        return v.HasValue && int.TryParse(v.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <summary>Marks a user's session live on some node (no expiry while it is connected).</summary>
    public Task<bool> ClaimUserAsync(string user, int id) => redis.StringSetAsync(UserKey(user), Text(id), when: When.NotExists);

    public Task ForgetUserAsync(string user) => redis.KeyDeleteAsync(UserKey(user));

    /// <summary>
    /// Takes a dropped session for recovery: its record and the frames kept for it, oldest first, and how many had
    /// to be let go. Null when it is gone (expired, recovered elsewhere) or belongs to another user.
    /// </summary>
    public async Task<(DroppedSession Session, IReadOnlyList<byte[]> Frames, int Lost)?> TakeAsync(int id, string user)
    {
        var r = await redis.ScriptEvaluateAsync(TakeScript, [SessionKey(id), SessionKey(id) + ":buffer"], [user]).ConfigureAwait(false);
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        var allowance = int.Parse(parts[0].ToString(), CultureInfo.InvariantCulture);
        var room = parts[1].ToString();
        var lost = int.Parse(parts[2].ToString(), CultureInfo.InvariantCulture);
        var frames = ((RedisResult[])parts[3]!).Select(f => (byte[])f!).ToList();
        // the user's name stays taken by the recovered session, now live again
        await redis.StringSetAsync(UserKey(user), Text(id)).ConfigureAwait(false);
        return (new DroppedSession(id, user, allowance, room.Length == 0 ? null : room), frames, lost);
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
