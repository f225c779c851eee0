using System.Globalization;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// The sessions of a cluster's players, so a player who dropped on one node recovers on another with what was sent
/// meanwhile. Keys: "tp:user:{user}" names the user's session while it is live or recoverable anywhere;
/// "tp:session:{id}" (hash: user, allowance, room, node, lost); "tp:node:{node}:sessions" the live sessions of a
/// node and "tp:node:{node}" its heartbeat (expires <see cref="HeartbeatLifetime"/> after the last beat), with every
/// node named in "tp:nodes"; "tp:dropped" the dropped sessions scored by when their allowance ends;
/// "tp:room:{id}:dropped" the dropped members of a room ("{session}:{user}"), whose frames are kept in
/// "tp:session:{id}:buffer" (the newest <see cref="BufferLimit"/>). A dropped session's keys expire a minute after
/// its allowance, should no node be left to end it. Every step that moves a session is one script, so two nodes
/// never recover one session twice.
/// </summary>
internal sealed class RedisSessionStore(IDatabase redis, int bufferLimit)
{
    public static readonly TimeSpan HeartbeatLifetime = TimeSpan.FromSeconds(3);

    private const string Dropped = "tp:dropped";
    private const string Nodes = "tp:nodes";

    private const string OpenScript = """
        if redis.call('SET', KEYS[1], ARGV[1], 'NX') == false then return 0 end
        redis.call('DEL', KEYS[2], KEYS[2] .. ':buffer')
        redis.call('HSET', KEYS[2], 'user', ARGV[2], 'allowance', ARGV[3], 'room', '', 'node', ARGV[4], 'lost', 0)
        redis.call('SADD', KEYS[3], ARGV[1])
        return 1
        """;

    private const string DropScript = """
        if redis.call('HGET', KEYS[1], 'user') ~= ARGV[2] then return 0 end
        local room = redis.call('HGET', KEYS[1], 'room')
        redis.call('SREM', KEYS[2], ARGV[1])
        redis.call('ZADD', 'tp:dropped', ARGV[3], ARGV[1])
        redis.call('PEXPIREAT', KEYS[1], ARGV[4])
        redis.call('PEXPIREAT', 'tp:user:' .. ARGV[2], ARGV[4])
        if room ~= '' then redis.call('SADD', 'tp:room:' .. room .. ':dropped', ARGV[1] .. ':' .. ARGV[2]) end
        return 1
        """;

    // a session taken for recovery: its record, its frames and the room's message number at that moment
    private const string TakeScript = """
        if redis.call('HGET', KEYS[1], 'user') ~= ARGV[2] then return false end
        if redis.call('ZREM', 'tp:dropped', ARGV[1]) == 0 then return false end
        local h = redis.call('HMGET', KEYS[1], 'allowance', 'room', 'lost')
        local frames = redis.call('LRANGE', KEYS[2], 0, -1)
        redis.call('DEL', KEYS[2])
        redis.call('PERSIST', KEYS[1])
        redis.call('HSET', KEYS[1], 'node', ARGV[3], 'lost', 0)
        redis.call('SET', 'tp:user:' .. ARGV[2], ARGV[1])
        redis.call('SADD', 'tp:node:' .. ARGV[3] .. ':sessions', ARGV[1])
        local seq = '0'
        if h[2] ~= '' then
            redis.call('SREM', 'tp:room:' .. h[2] .. ':dropped', ARGV[1] .. ':' .. ARGV[2])
            seq = redis.call('GET', 'tp:room:' .. h[2] .. ':seq') or '0'
        end
        return { h[1], h[2], h[3], seq, frames }
        """;

    private const string EndScript = """
        local h = redis.call('HMGET', KEYS[1], 'user', 'room', 'node')
        if h[1] ~= ARGV[2] then return false end
        redis.call('DEL', KEYS[1], KEYS[1] .. ':buffer')
        redis.call('ZREM', 'tp:dropped', ARGV[1])
        if h[3] then redis.call('SREM', 'tp:node:' .. h[3] .. ':sessions', ARGV[1]) end
        if h[2] ~= '' then redis.call('SREM', 'tp:room:' .. h[2] .. ':dropped', ARGV[1] .. ':' .. ARGV[2]) end
        if redis.call('GET', 'tp:user:' .. ARGV[2]) == ARGV[1] then redis.call('DEL', 'tp:user:' .. ARGV[2]) end
        return h[2]
        """;

    // dropped sessions whose allowance has passed, taken by exactly one node: "id", "user", "room" triples
    private const string DueScript = """
        local ids = redis.call('ZRANGEBYSCORE', 'tp:dropped', '-inf', ARGV[1], 'LIMIT', 0, 100)
        local out = {}
        for _, id in ipairs(ids) do
            redis.call('ZREM', 'tp:dropped', id)
            local h = redis.call('HMGET', 'tp:session:' .. id, 'user', 'room')
            if h[1] then
                table.insert(out, id) table.insert(out, h[1]) table.insert(out, h[2] or '')
                redis.call('HSET', 'tp:session:' .. id, 'node', ARGV[2])
            end
        end
        return out
        """;

    // a node whose heartbeat lapsed: its live sessions become dropped ones, once, by the node that notices first;
    // "id", "user", "room", "allowance" for each
    private const string OrphanScript = """
        if redis.call('EXISTS', 'tp:node:' .. ARGV[1]) == 1 then return {} end
        if redis.call('SREM', 'tp:nodes', ARGV[1]) == 0 then return {} end
        local set = 'tp:node:' .. ARGV[1] .. ':sessions'
        local out = {}
        for _, id in ipairs(redis.call('SMEMBERS', set)) do
            local key = 'tp:session:' .. id
            local h = redis.call('HMGET', key, 'user', 'room', 'allowance')
            if h[1] then
                local ends = tonumber(ARGV[2]) + tonumber(h[3]) * 1000
                redis.call('ZADD', 'tp:dropped', ends, id)
                redis.call('PEXPIREAT', key, ends + 60000)
                redis.call('PEXPIREAT', 'tp:user:' .. h[1], ends + 60000)
                if h[2] ~= '' then redis.call('SADD', 'tp:room:' .. h[2] .. ':dropped', id .. ':' .. h[1]) end
                table.insert(out, id) table.insert(out, h[1]) table.insert(out, h[2]) table.insert(out, h[3])
            end
        end
        redis.call('DEL', set)
        return out
        """;

    public int BufferLimit { get; } = bufferLimit;

    public static string SessionKey(int id) => "tp:session:" + Text(id);

    public static string UserKey(string user) => "tp:user:" + user;

    private static string NodeSessions(string node) => "tp:node:" + node + ":sessions";

    /// <summary>Takes the user's name for a new session on <paramref name="node"/>; false while it has one anywhere.</summary>
    public async Task<bool> OpenAsync(int id, string user, int allowanceSeconds, string node) =>
        (long)await redis.ScriptEvaluateAsync(OpenScript, [UserKey(user), SessionKey(id), NodeSessions(node)],
            [Text(id), user, Text(allowanceSeconds), node]).ConfigureAwait(false) == 1;

    public Task SetRoomAsync(int id, string? room) => redis.HashSetAsync(SessionKey(id), "room", room ?? "");

    /// <summary>The session's link dropped: it is kept, and its room's frames buffered for it, until its allowance ends.</summary>
    public Task DropAsync(int id, string user, int allowanceSeconds, string node, DateTimeOffset now)
    {
        var ends = now.ToUnixTimeMilliseconds() + allowanceSeconds * 1000L;
        return redis.ScriptEvaluateAsync(DropScript, [SessionKey(id), NodeSessions(node)],
            [Text(id), user, Text(ends), Text(ends + 60_000)]);
    }

    /// <summary>
    /// A kept session's allowance and room, read before it is taken so its room can be heard first; null when there
    /// is no such session of this user.
    /// </summary>
    public async Task<(int Allowance, string? Room)?> KeptAsync(int id, string user)
    {
        var h = await redis.HashGetAsync(SessionKey(id), ["user", "allowance", "room"]).ConfigureAwait(false);
        if (h[0] != user || !int.TryParse(h[1].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var allowance)) return null;
        return (allowance, h[2].ToString() is { Length: > 0 } room ? room : null);
    }

    /// <summary>
    /// Takes a dropped session for recovery on <paramref name="node"/>: its allowance and room, the frames kept for
    /// it oldest first, how many had to be let go, and the room's message number when it was taken (frames numbered
    /// up to it are in the buffer). Null when it is gone, live, recovered elsewhere or another user's.
    /// </summary>
    public async Task<RecoveredSession?> TakeAsync(int id, string user, string node)
    {
        var r = await redis.ScriptEvaluateAsync(TakeScript, [SessionKey(id), SessionKey(id) + ":buffer"],
            [Text(id), user, node]).ConfigureAwait(false);
        if (r.IsNull) return null;
        var parts = (RedisResult[])r!;
        var room = parts[1].ToString();
        return new RecoveredSession(int.Parse(parts[0].ToString(), CultureInfo.InvariantCulture), room.Length == 0 ? null : room,
            int.Parse(parts[2].ToString(), CultureInfo.InvariantCulture), long.Parse(parts[3].ToString(), CultureInfo.InvariantCulture),
            [.. ((RedisResult[])parts[4]!).Select(f => RoomFrames.Parse((byte[])f!))]);
    }

    /// <summary>Forgets a session for good; the room it sat in (null when none, or when it was not this user's).</summary>
    public async Task<string?> EndAsync(int id, string user)
    {
        var r = await redis.ScriptEvaluateAsync(EndScript, [SessionKey(id)], [Text(id), user]).ConfigureAwait(false);
        return r.IsNull ? null : r.ToString() is { Length: > 0 } room ? room : null;
    }

    /// <summary>Dropped sessions whose allowance ended, now this node's to end.</summary>
    public async Task<IReadOnlyList<(int Id, string User, string? Room)>> DueAsync(DateTimeOffset now, string node)
    {
        var r = (RedisResult[])(await redis.ScriptEvaluateAsync(DueScript, [Dropped],
            [Text(now.ToUnixTimeMilliseconds()), node]).ConfigureAwait(false))!;
        var list = new List<(int, string, string?)>();
        for (var i = 0; i + 2 < r.Length; i += 3)
            list.Add((int.Parse(r[i].ToString(), CultureInfo.InvariantCulture), r[i + 1].ToString(), r[i + 2].ToString() is { Length: > 0 } room ? room : null));
        return list;
    }

    /// <summary>Beats this node's heart and takes over, as dropped sessions, the sessions of nodes whose heart stopped.</summary>
    public async Task<IReadOnlyList<(int Id, string User, string? Room, int Allowance)>> BeatAsync(string node, DateTimeOffset now)
    {
        await HeartbeatAsync(node).ConfigureAwait(false);
        var orphans = new List<(int, string, string?, int)>();
        foreach (var other in await redis.SetMembersAsync(Nodes).ConfigureAwait(false))
        {
            if (other == node) continue;
            var r = (RedisResult[])(await redis.ScriptEvaluateAsync(OrphanScript, [Nodes],
                [other.ToString(), Text(now.ToUnixTimeMilliseconds())]).ConfigureAwait(false))!;
            for (var i = 0; i + 3 < r.Length; i += 4)
                orphans.Add((int.Parse(r[i].ToString(), CultureInfo.InvariantCulture), r[i + 1].ToString(),
                    r[i + 2].ToString() is { Length: > 0 } room ? room : null, int.Parse(r[i + 3].ToString(), CultureInfo.InvariantCulture)));
        }
        return orphans;
    }

    /// <summary>Only the node's heartbeat (and its name among the nodes), without looking at the others.</summary>
    public async Task HeartbeatAsync(string node)
    {
        await redis.StringSetAsync("tp:node:" + node, "1", HeartbeatLifetime).ConfigureAwait(false);
        await redis.SetAddAsync(Nodes, node).ConfigureAwait(false);
    }

    /// <summary>Leaves the cluster at a clean stop: the node's name and heartbeat go.</summary>
    public async Task LeaveClusterAsync(string node)
    {
        await redis.SetRemoveAsync(Nodes, node).ConfigureAwait(false);
        await redis.KeyDeleteAsync(["tp:node:" + node, NodeSessions(node)]).ConfigureAwait(false);
    }

    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
