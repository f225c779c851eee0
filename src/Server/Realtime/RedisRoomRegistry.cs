/*
 * Keeps a cluster's room records, seats and match order in Redis and turns script replies into
 * records and result enums. Creating, joining, matching, leaving and removing each run one script,
 * built by joining shared Lua functions in front of the script's own body, and the plain reads use
 * ordinary commands. After a join or match the room is read again with FindAsync, so the returned
 * record shows the room at that later moment. Nothing is cached in the object, which lets several
 * nodes use the same keys. Key names appear both in the C# helpers and inside the Lua text, so a
 * renamed key must change in both.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using StackExchange.Redis;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// The rooms of a cluster, in Redis, each change one Lua script so nodes acting at once stay consistent:
/// "tp:room:{id}" (hash: name, owner, max, props, private, creator, order, matchkey, canon), "tp:room:{id}:members"
/// (sorted set, scored by when each sat down), "tp:seat:{user}" (the room a user sits in), "tp:rooms" (every room by
/// creation order), "tp:match:{sha256 of the properties}" (public rooms with a free seat, fullest first and then
/// oldest, so a match reads the head of the set instead of walking it),
/// "tp:empty:{creator}" (rooms nobody joined yet) and the counter "tp:order". Nothing expires: a room lives while
/// somebody sits in it, as in one process.
/// </summary>
internal sealed class RedisRoomRegistry(IDatabase redis, int roomLimit = 500_000) : IRoomRegistry
{
    /// <summary>
    /// One counter numbers both rooms and sit-downs, so numbers rise but leave gaps: a room may get
    /// 1, its first member 2 and the next room 3. The sit function spells this key out itself.
    /// </summary>
    private const string Order = "tp:order";
    private const string Rooms = "tp:rooms";

    // a room's place in its match set: more members first, then the older room; members are at most 16 and the
    // order stays under 2^40, so the score is exact (written out whole: Lua prints large numbers rounded)
    private const string RankFunction = """
        local function rank(count, order)
            return string.format('%.0f', tonumber(count) * 1099511627776 - tonumber(order))
        end
        """;

    /// <summary>
    /// Returns -1 when the code is taken, 0 when the creator's empty rooms or the total of rooms
    /// has reached its limit, otherwise the new order, which starts at 1 and so can't be mistaken
    /// for a refusal. All checks come before the first write, so a refused creation leaves nothing
    /// behind. An empty public room ranks at minus its order.
    /// </summary>
    private const string CreateScript = RankFunction + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 1 then return -1 end
        if redis.call('SCARD', KEYS[3]) >= tonumber(ARGV[8]) then return 0 end
        if redis.call('ZCARD', KEYS[5]) >= tonumber(ARGV[9]) then return 0 end
        local order = redis.call('INCR', KEYS[4])
        redis.call('HSET', KEYS[1], 'name', ARGV[2], 'owner', ARGV[3], 'max', ARGV[4], 'props', ARGV[5],
            'private', ARGV[6], 'creator', ARGV[7], 'order', order, 'matchkey', KEYS[2], 'canon', ARGV[10])
        redis.call('ZADD', KEYS[5], order, ARGV[1])
        redis.call('SADD', KEYS[3], ARGV[1])
        if ARGV[6] == '0' then redis.call('ZADD', KEYS[2], rank(0, order), ARGV[1]) end
        return order
        """;

    // sits ARGV[2] in room ARGV[1]; a room that fills up leaves the match set, one that does not moves up in it
    // (XX: only a public room is in the set)
    private const string SitFunction = RankFunction + "\n" + """
        local function sit(id, user, seat)
            local room = 'tp:room:' .. id
            local members = room .. ':members'
            local h = redis.call('HMGET', room, 'max', 'creator', 'matchkey', 'order')
            local max = tonumber(h[1])
            local count = redis.call('ZCARD', members)
            if count >= max then return 'full' end
            redis.call('ZADD', members, redis.call('INCR', 'tp:order'), user)
            redis.call('SET', seat, id)
            redis.call('SREM', 'tp:empty:' .. h[2], id)
            if count + 1 >= max then redis.call('ZREM', h[3], id)
            else redis.call('ZADD', h[3], 'XX', rank(count + 1, h[4]), id) end
            return 'joined'
        end
        """;

    /// <summary>
    /// The seat is checked before the room's capacity, so a user already in a full room gets
    /// 'there', not 'full'. A user seated in another room is turned away and keeps that seat.
    /// </summary>
    private const string JoinScript = SitFunction + "\n" + """
        if redis.call('EXISTS', 'tp:room:' .. ARGV[1]) == 0 then return 'notfound' end
        local at = redis.call('GET', KEYS[1])
        if at then if at == ARGV[1] then return 'there' else return 'elsewhere' end end
        return sit(ARGV[1], ARGV[2], KEYS[1])
        """;

    /// <summary>
    /// A user who already has a seat is matched to nothing. Ranks are read from the highest: two
    /// members with order 7 give 2199023255545, ahead of two members with order 9 at 2199023255543.
    /// At most 16 rooms are looked at, and each is checked against its own hash and member count
    /// before the user sits down.
    /// </summary>
    private const string MatchScript = SitFunction + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 1 then return false end
        -- the set is kept fullest first: the first room that checks out is the one; the few more read are a guard
        for _, id in ipairs(redis.call('ZREVRANGE', KEYS[2], 0, 15)) do
            local room = 'tp:room:' .. id
            local h = redis.call('HMGET', room, 'max', 'private', 'canon')
            local count = redis.call('ZCARD', room .. ':members')
            if h[1] and h[2] == '0' and h[3] == ARGV[2] and count < tonumber(h[1]) then
                sit(id, ARGV[1], KEYS[1])
                return id
            end
        end
        return false
        """;

    /// <summary>
    /// The hash is read before it is deleted, because it names the creator's set and the match set
    /// the id must leave. Seats are not touched, so it may run only on a room without members.
    /// </summary>
    private const string RemoveFunction = """
        local function remove(id)
            local room = 'tp:room:' .. id
            local h = redis.call('HMGET', room, 'creator', 'matchkey')
            redis.call('DEL', room, room .. ':members', room .. ':seq', room .. ':dropped')
            redis.call('ZREM', 'tp:rooms', id)
            if h[2] then redis.call('ZREM', h[2], id) end
            if h[1] then redis.call('SREM', 'tp:empty:' .. h[1], id) end
        end
        """;

    /// <summary>
    /// Returns 0 when the user was not a member, 1 when others remain, 2 when the last one left and
    /// the room went too. The seat is deleted only if it still names this room. The ZADD has no XX,
    /// unlike the one in sit, because a room that was full has left the match set and must be put
    /// back; the private check keeps private rooms out.
    /// </summary>
    private const string LeaveScript = RemoveFunction + "\n" + RankFunction + "\n" + """
        local room = 'tp:room:' .. ARGV[1]
        if redis.call('ZREM', room .. ':members', ARGV[2]) == 0 then return 0 end
        if redis.call('GET', KEYS[1]) == ARGV[1] then redis.call('DEL', KEYS[1]) end
        local count = redis.call('ZCARD', room .. ':members')
        if count == 0 then remove(ARGV[1]) return 2 end
        local h = redis.call('HMGET', room, 'private', 'matchkey', 'order')
        if h[1] == '0' then redis.call('ZADD', h[2], rank(count, h[3]), ARGV[1]) end
        return 1
        """;

    private const string RemoveIfEmptyScript = RemoveFunction + "\n" + """
        local room = 'tp:room:' .. ARGV[1]
        if redis.call('EXISTS', room) == 0 or redis.call('ZCARD', room .. ':members') > 0 then return 0 end
        remove(ARGV[1])
        return 1
        """;

    public async Task<RoomRecord?> CreateAsync(NewRoom room, int emptyRoomLimit)
    {
        var props = PropertiesText(room.Properties);
        var match = MatchSetOf(room.Properties);
        while (true)
        {
            // A fresh code is drawn on each pass, and the script's EXISTS check decides whether it
            // is free, so two nodes drawing the same code can't both create it.
            var id = RoomCodes.Next();
            var order = (long)await redis.ScriptEvaluateAsync(CreateScript,
                [RoomKey(id), match, "tp:empty:" + room.Creator, Order, Rooms],
                [id, room.Name, room.Owner, Text(room.MaxUsers), props, room.IsPrivate ? "1" : "0", room.Creator,
                 Text(emptyRoomLimit), Text(roomLimit), RoomCodes.MatchKey(room.Properties)]).ConfigureAwait(false);
            if (order == 0) return null;
            if (order > 0)
                return new RoomRecord(id, room.Name, room.Owner, room.MaxUsers, room.Properties, room.IsPrivate, room.Creator, order, []);
            // the code is taken: draw another
        }
    }

    public async Task<RoomRecord?> FindAsync(string id)
    {
        // Both reads go out together on Execute; awaiting either task before that would wait for a
        // command not yet sent.
        var batch = redis.CreateBatch();
        var fields = batch.HashGetAllAsync(RoomKey(id));
        var members = batch.SortedSetRangeByRankAsync(RoomKey(id) + ":members");
        batch.Execute();
        var h = (await fields.ConfigureAwait(false)).ToDictionary(e => e.Name.ToString(), e => e.Value.ToString(), StringComparer.Ordinal);
        // Creation writes all the hash's fields in one command, so a missing "max" means there is
        // no such room, and when it is present the other fields can be indexed directly.
        if (!h.TryGetValue("max", out var max)) return null;
        return new RoomRecord(id, h["name"], h["owner"], int.Parse(max, CultureInfo.InvariantCulture),
            ParseProperties(h["props"]), h["private"] == "1", h["creator"],
            long.Parse(h["order"], CultureInfo.InvariantCulture),
            [.. (await members.ConfigureAwait(false)).Select(m => m.ToString())]);
    }

    public async Task<(RoomJoinResult Result, RoomRecord? Room)> JoinAsync(string id, string user)
    {
        var answer = (string?)await redis.ScriptEvaluateAsync(JoinScript, [SeatKey(user)], [id, user]).ConfigureAwait(false);
        var result = answer switch
        {
            "joined" => RoomJoinResult.Joined,
            "there" => RoomJoinResult.AlreadyThere,
            "elsewhere" => RoomJoinResult.SittingElsewhere,
            "full" => RoomJoinResult.Full,
            _ => RoomJoinResult.NotFound,
        };
        // The room can be null even after a successful join, if it was removed before this read.
        return (result, result == RoomJoinResult.NotFound ? null : await FindAsync(id).ConfigureAwait(false));
    }

    public async Task<RoomRecord?> MatchAndJoinAsync(IReadOnlyList<KeyValuePair<string, string>> wanted, string user)
    {
        var id = (string?)await redis.ScriptEvaluateAsync(MatchScript, [SeatKey(user), MatchSetOf(wanted)],
            [user, RoomCodes.MatchKey(wanted)]).ConfigureAwait(false);
        return id is null ? null : await FindAsync(id).ConfigureAwait(false);
    }

    public async Task<RoomLeaveResult> LeaveAsync(string id, string user) =>
        (long)await redis.ScriptEvaluateAsync(LeaveScript, [SeatKey(user)], [id, user]).ConfigureAwait(false) switch
        {
            1 => RoomLeaveResult.Left,
            2 => RoomLeaveResult.LeftAndRemoved,
            _ => RoomLeaveResult.NotThere,
        };

    /// <summary>
    /// False covers both a room that doesn't exist and one where somebody sits.
    /// </summary>
    public async Task<bool> RemoveIfEmptyAsync(string id) =>
        (long)await redis.ScriptEvaluateAsync(RemoveIfEmptyScript, [RoomKey(id)], [id]).ConfigureAwait(false) == 1;

    /// <summary>
    /// The ids come in no particular order. A room leaves this set when its first member sits down
    /// and doesn't return, since it is removed when the last one leaves.
    /// </summary>
    public async Task<IReadOnlyList<string>> EmptyRoomsOfAsync(string creator) =>
        [.. (await redis.SetMembersAsync("tp:empty:" + creator).ConfigureAwait(false)).Select(v => v.ToString())];

    public async Task<IReadOnlyList<RoomRecord>> AllAsync()
    {
        var ids = await redis.SortedSetRangeByRankAsync(Rooms).ConfigureAwait(false);
        var rooms = new List<RoomRecord>(ids.Length);
        // Rooms are read one by one in creation order, and one removed since the ids were listed
        // is skipped.
        foreach (var id in ids)
            if (await FindAsync(id.ToString()).ConfigureAwait(false) is { } r) rooms.Add(r);
        return rooms;
    }

    public static string RoomKey(string id) => "tp:room:" + id;

    /// <summary>
    /// A single key per user holding one room id is what limits a user to one seat in the cluster.
    /// </summary>
    public static string SeatKey(string user) => "tp:seat:" + user;

    /// <summary>
    /// Hashing gives a key of fixed length whatever the properties hold. Creating and matching must
    /// both go through here, or a search would look in a different set from the one the room was
    /// put in.
    /// </summary>
    private static string MatchSetOf(IReadOnlyList<KeyValuePair<string, string>> properties) =>
        "tp:match:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(RoomCodes.MatchKey(properties))));

    // kept in the order given; matching compares the canonical text ("canon") instead
    private static string PropertiesText(IReadOnlyList<KeyValuePair<string, string>> properties) => RoomCodes.PairsText(properties);

    private static List<KeyValuePair<string, string>> ParseProperties(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var items = doc.RootElement.EnumerateArray().Select(e => e.GetString() ?? "").ToList();
        var list = new List<KeyValuePair<string, string>>(items.Count / 2);
        // Names and values alternate in one flat array: ["a","1","b","2"] becomes (a, 1) and (b,
        // 2). A last name without a value is dropped.
        for (var i = 0; i + 1 < items.Count; i += 2) list.Add(new(items[i], items[i + 1]));
        return list;
    }

    /// <summary>
    /// Culture-free digits, because the scripts read these arguments with tonumber.
    /// </summary>
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);
}
