/*
 * Puts one set of room rules to two registries, A and B, that share their rooms. Each theory runs
 * once for every kind in Kinds: in memory both names are one object, while with Redis they are two
 * registries on separate links. The tests switch between A and B from call to call, so a rule
 * holds only if both see the same seats, counts and order. The last test uses Redis alone, as it
 * is about two nodes asking at the same moment.
 */
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Realtime;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>The room rules hold alike in one process's memory and in Redis shared by several nodes.</summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class RoomRegistryTests(RedisServer redis) : TwoNodeLinks(redis)
{
    /// <summary>
    /// The same pairs as PublicReordered in another order: matching must treat the two as equal,
    /// yet a room gives its properties back in the order it was created with.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Public = [new("POT_LIMIT", "5000"), new("BOOT", "50")];
    private static readonly KeyValuePair<string, string>[] PublicReordered = [new("BOOT", "50"), new("POT_LIMIT", "5000")];
    private static readonly KeyValuePair<string, string>[] Private = [new("BOOT", "50"), new("POT_LIMIT", "5000"), new("CHALLENGE", "x")];

    public static TheoryData<string> Kinds => new() { "memory", "redis" };

    /// <summary>Two registries that share their rooms: the same object in memory, two nodes' links to one Redis.</summary>
    private (IRoomRegistry A, IRoomRegistry B) Registries(string kind)
    {
        // Handing out one object twice lets the same test body serve both kinds.
        if (kind == "memory")
        {
            var one = new MemoryRoomRegistry();
            return (one, one);
        }
        return (new RedisRoomRegistry(NodeA.GetDatabase()), new RedisRoomRegistry(NodeB.GetDatabase()));
    }

    /// <summary>
    /// A room is private when its properties hold the key CHALLENGE, whatever the value. The owner
    /// is the same for all rooms here; it is the creator that the limit on unjoined rooms counts
    /// by.
    /// </summary>
    private static NewRoom Room(string creator, IReadOnlyList<KeyValuePair<string, string>> props, int seats = 5) =>
        new("table", "owner", seats, props, props.Any(p => p.Key == "CHALLENGE"), creator);

    [Theory, MemberData(nameof(Kinds))]
    public async Task MatchingPicksTheFullestOpenPublicRoomThenTheOlderAndNeverAPrivateOne(string kind)
    {
        var (a, b) = Registries(kind);
        var older = (await a.CreateAsync(Room("1", Public), 4))!;
        var newer = (await b.CreateAsync(Room("2", PublicReordered), 4))!;
        // Two users join it below, which makes it the fullest room of all, so a match that
        // overlooked privacy would pick it first.
        var secret = (await a.CreateAsync(Room("3", Private), 4))!;
        Assert.Equal(RoomJoinResult.Joined, (await a.JoinAsync(secret.Id, "10")).Result);
        Assert.Equal(RoomJoinResult.Joined, (await a.JoinAsync(secret.Id, "11")).Result);

        // equally empty: the older; then the fuller one keeps winning, whichever node asks, in any key order
        Assert.Equal(older.Id, (await b.MatchAndJoinAsync(PublicReordered, "20"))!.Id);
        Assert.Equal(older.Id, (await a.MatchAndJoinAsync(Public, "21"))!.Id);
        // The private room has these very properties and three free seats, and is still not
        // matched.
        Assert.Null(await a.MatchAndJoinAsync(Private, "22"));
        // Part of a room's properties is not enough; the whole set has to agree.
        Assert.Null(await a.MatchAndJoinAsync([new("BOOT", "50")], "22"));

        var found = (await b.FindAsync(older.Id))!;
        Assert.Equal(["20", "21"], found.Members);
        Assert.Equal(Public, found.Properties);
        Assert.True((await b.FindAsync(secret.Id))!.IsPrivate);
        // Rooms are listed in the order they were created, whichever registry made them.
        Assert.Equal([older.Id, newer.Id, secret.Id], (await b.AllAsync()).Select(r => r.Id));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task AMatchFollowsTheRoomsAsTheyFillAndEmpty(string kind)
    {
        var (a, b) = Registries(kind);
        var older = (await a.CreateAsync(Room("1", Public), 4))!;
        var newer = (await b.CreateAsync(Room("2", Public), 4))!;
        Assert.Equal(RoomJoinResult.Joined, (await a.JoinAsync(older.Id, "10")).Result);
        // Now the older room has one member and the newer two.
        foreach (var user in new[] { "20", "21" }) Assert.Equal(RoomJoinResult.Joined, (await b.JoinAsync(newer.Id, user)).Result);

        // the newer room got fuller by seats taken by id: it is matched first; after leaves the two are even, and the older wins
        Assert.Equal(newer.Id, (await a.MatchAndJoinAsync(Public, "30"))!.Id);
        // The newer room drops from three members to one, level with the older.
        foreach (var user in new[] { "21", "30" }) Assert.Equal(RoomLeaveResult.Left, await b.LeaveAsync(newer.Id, user));
        // Brings the older room to two; the three joins that follow fill its five seats.
        Assert.Equal(older.Id, (await b.MatchAndJoinAsync(Public, "31"))!.Id);
        // a room that filled up is out of the match until a seat is free again
        foreach (var user in new[] { "32", "33", "34" }) Assert.Equal(older.Id, (await a.MatchAndJoinAsync(Public, user))!.Id);
        // The older room is full at five, so the newer gets this user although it has only one
        // member.
        Assert.Equal(newer.Id, (await a.MatchAndJoinAsync(Public, "35"))!.Id);
        Assert.Equal(RoomLeaveResult.Left, await a.LeaveAsync(older.Id, "10"));
        // With one seat freed the older room has four members against two, so it is first choice
        // again.
        Assert.Equal(older.Id, (await b.MatchAndJoinAsync(Public, "36"))!.Id);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task SeatsAreBoundedAndAUserSitsInOneRoom(string kind)
    {
        var (a, b) = Registries(kind);
        var small = (await a.CreateAsync(Room("1", Public, seats: 2), 4))!;
        // Private, so it can be joined by id but cannot turn up in the matches below, where the
        // small room is the only candidate.
        var other = (await a.CreateAsync(Room("1", Private), 4))!;
        Assert.Equal(RoomJoinResult.Joined, (await a.JoinAsync(small.Id, "10")).Result);
        Assert.Equal(RoomJoinResult.AlreadyThere, (await b.JoinAsync(small.Id, "10")).Result);
        Assert.Equal(RoomJoinResult.SittingElsewhere, (await b.JoinAsync(other.Id, "10")).Result);
        // The small room still has a free seat; the null comes from user 10 already sitting in it.
        Assert.Null(await b.MatchAndJoinAsync(Public, "10"));
        Assert.Equal(small.Id, (await b.MatchAndJoinAsync(Public, "11"))!.Id);
        var full = await b.JoinAsync(small.Id, "12");
        Assert.Equal(RoomJoinResult.Full, full.Result);
        // A refused join still returns the room, so the caller can see its state.
        Assert.True(full.Room!.IsFull);
        Assert.Null(await a.MatchAndJoinAsync(Public, "12"));
        Assert.Equal(RoomJoinResult.NotFound, (await a.JoinAsync("123456", "12")).Result);

        // a freed seat can be matched again; the last one out removes the room
        Assert.Equal(RoomLeaveResult.Left, await a.LeaveAsync(small.Id, "10"));
        Assert.Equal(RoomLeaveResult.NotThere, await a.LeaveAsync(small.Id, "10"));
        Assert.Equal(small.Id, (await b.MatchAndJoinAsync(Public, "12"))!.Id);
        Assert.Equal(RoomLeaveResult.Left, await b.LeaveAsync(small.Id, "11"));
        // Users 11 and 12 were the last two; the result tells the caller that this leave also
        // ended the room.
        Assert.Equal(RoomLeaveResult.LeftAndRemoved, await a.LeaveAsync(small.Id, "12"));
        Assert.Null(await b.FindAsync(small.Id));
        // User 10 was turned away from this room while seated in the small one; leaving has freed
        // the user to sit here.
        Assert.Equal(RoomJoinResult.Joined, (await b.JoinAsync(other.Id, "10")).Result);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task ACreatorHoldsFewRoomsNobodyJoinedAndTheyGoWithItsSession(string kind)
    {
        var (a, b) = Registries(kind);
        var rooms = new List<RoomRecord>();
        for (var i = 0; i < 4; i++) rooms.Add((await a.CreateAsync(Room("1", Public), 4))!);
        // The 4 is the most rooms a creator may hold that nobody has joined. All four were made
        // through A, so B must count them too.
        Assert.Null(await b.CreateAsync(Room("1", Public), 4));
        Assert.NotNull(await b.CreateAsync(Room("2", Public), 4));
        Assert.Equal(RoomJoinResult.Joined, (await b.JoinAsync(rooms[0].Id, "9")).Result);
        // Somebody joined the first room, so it no longer counts: three unjoined rooms are left
        // and one more is allowed.
        Assert.NotNull(await b.CreateAsync(Room("1", Public), 4));

        // User 9 sits in this room, so it stays; the next one is empty and goes.
        Assert.False(await a.RemoveIfEmptyAsync(rooms[0].Id));
        Assert.True(await b.RemoveIfEmptyAsync(rooms[1].Id));
        Assert.Null(await a.FindAsync(rooms[1].Id));
        Assert.Null(await a.MatchAndJoinAsync([new("none", "")], "9"));
    }

    [Fact]
    public async Task NodesMatchingAtOnceNeverOverfillARoomNorSeatAUserTwice()
    {
        var nodes = new[] { new RedisRoomRegistry(NodeA.GetDatabase()), new RedisRoomRegistry(NodeB.GetDatabase()) };
        // Four rooms of five seats make the 20 seats. Each has its own creator, so the limit on
        // unjoined rooms plays no part.
        for (var i = 0; i < 4; i++) await nodes[i % 2].CreateAsync(Room("c" + i, Public), 4);
        // 30 players ask at once from both nodes, some twice: 20 seats in all
        var asks = Enumerable.Range(0, 60).Select(i => nodes[i % 2].MatchAndJoinAsync(Public, (i % 30).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The query is lazy, so the 60 calls start only here, without waiting for one another.
        // Users 0 to 29 each ask twice, as request 7 and request 37 do for user 7.
        var results = await Task.WhenAll(asks);
        // 20 rooms returned for 20 seats: the second ask of a seated user has to come back null,
        // or the count would be higher.
        Assert.Equal(20, results.Count(r => r is not null));
        var rooms = await nodes[0].AllAsync();
        Assert.All(rooms, r => Assert.Equal(5, r.Members.Count));
        // 20 different users in 20 seats, so nobody holds two, even across rooms.
        Assert.Equal(20, rooms.SelectMany(r => r.Members).Distinct().Count());
    }
}
