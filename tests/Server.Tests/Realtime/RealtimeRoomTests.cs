/*
 * Covers the life of a room: creating it, finding it by properties or code, subscribing, chatting,
 * leaving, and what the table server hears of it. Players ask through the realtime client, and the
 * answers are read from recorded events whose first number is the result: 0 for success, 2 for no
 * room found and 4 for refused. A room must be joined before it can be subscribed to, which is the
 * order JoinAndSubscribe is named for. The table server is told of rooms, joins and leaves without
 * joining them itself.
 */
namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeRoomTests
{
    [Fact]
    public async Task Join_by_properties_fails_with_no_room_then_finds_the_created_one()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var a = f.Player();
        using var b = f.Player();
        a.ConnectOk();
        b.ConnectOk();

        a.Client.JoinRoomWithProperties(RealtimeFixture.PublicTable());
        a.WaitForPrefix("roomJoined ");
        // No room exists yet, so the result is 2 and the room code after it is empty.
        Assert.Equal("roomJoined 2 ", a.Last("roomJoined"));

        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        Assert.Matches("^[1-9][0-9]{5}$", room);
        a.JoinAndSubscribe(room);

        b.Client.JoinRoomWithProperties(RealtimeFixture.PublicTable());
        b.WaitFor($"roomJoined 0 {room}");
        // The first player hears of the newcomer because it had joined and subscribed to the room
        // beforehand.
        a.WaitFor($"joined {room} {b.User}");
    }

    [Fact]
    public async Task A_public_request_matches_neither_a_private_room_nor_a_full_one_nor_other_stakes()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var owner = f.Player();
        using var seeker = f.Player();
        owner.ConnectOk();
        seeker.ConnectOk();
        // Each of the three rooms fails the request for one reason: this one is private, the next
        // has a boot of 50, and the last has the right stakes but its single seat is taken. Were
        // any of these checks missing, the seeker would get a 0.
        owner.CreateRoom(RealtimeFixture.PrivateTable());
        owner.CreateRoom(RealtimeFixture.PublicTable(boot: "50"));
        var full = owner.CreateRoom(RealtimeFixture.PublicTable(), max: 1);
        owner.JoinAndSubscribe(full);

        seeker.Client.JoinRoomWithProperties(RealtimeFixture.PublicTable());
        seeker.WaitForPrefix("roomJoined ");
        Assert.Equal("roomJoined 2 ", seeker.Last("roomJoined"));
    }

    [Fact]
    public async Task Among_matching_rooms_the_fullest_with_a_free_seat_is_chosen()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var a = f.Player();
        using var b = f.Player();
        using var c = f.Player();
        using var seeker = f.Player();
        foreach (var p in new[] { a, b, c, seeker }) p.ConnectOk();
        // This room has one member and the next will have two. It is also the older, so choosing
        // by age instead of by members would give the wrong answer.
        var emptier = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(emptier);
        var fuller = b.CreateRoom(RealtimeFixture.PublicTable());
        b.JoinAndSubscribe(fuller);
        c.JoinAndSubscribe(fuller);

        seeker.Client.JoinRoomWithProperties(RealtimeFixture.PublicTable());
        seeker.WaitFor($"roomJoined 0 {fuller}");
    }

    [Fact]
    public async Task A_wrong_code_fails_and_a_right_code_then_works_and_reads_the_properties()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var owner = f.Player();
        using var friend = f.Player();
        owner.ConnectOk();
        friend.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable(boot: "100"));
        owner.JoinAndSubscribe(room);

        // Codes are random, so the wrong one is swapped in the case where the room happens to be
        // 999999.
        var wrong = room == "999999" ? "100000" : "999999";
        friend.Client.JoinRoom(wrong);
        friend.WaitFor($"roomJoined 2 {wrong}");

        friend.JoinAndSubscribe(room);
        friend.Client.RequestLiveRoomInfo(room);
        friend.WaitFor($"roomInfo 0 {room}");
        var info = friend.Seen.RoomInfos.Last();
        Assert.Equal(RealtimeFixture.PrivateTable(boot: "100"), info.Properties);
        // Comparing dictionaries ignores order, so the keys are checked again as a sequence: the
        // properties must come back in the order they were created with.
        Assert.Equal(["GAME_TYPE", "BOOT_AMOUNT", "PORT_LIMIT", "MAX_BET_AMOUNT", "MAX_BLIND_BET_AMOUNT", "VARIATION_TYPE", "MAX_BLIND", "CHALLENGE"],
            info.Properties.Keys);
        // The owner reported is "game", not the user id of the player who created the room.
        Assert.Equal(("teenPatti", "game", 5), (info.Name, info.Owner, info.MaxUsers));
        // Members are listed in the order they joined.
        Assert.Equal([owner.User, friend.User], info.Members);
    }

    [Fact]
    public async Task A_player_may_subscribe_only_to_the_room_it_sits_in()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var owner = f.Player();
        using var snoop = f.Player();
        owner.ConnectOk();
        snoop.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PrivateTable());
        owner.JoinAndSubscribe(room);
        // The code is right but the player has not joined, so knowing a code does not let it
        // listen in.
        snoop.Client.SubscribeRoom(room);
        snoop.WaitFor($"roomSubscribed 4 {room}");
    }

    [Fact]
    public async Task The_table_server_hears_of_every_room_before_anybody_joins_and_of_joins_and_leaves()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var server = f.TableServer();
        server.ConnectOk();
        using var p = f.Player();
        p.ConnectOk();
        var room = p.CreateRoom(RealtimeFixture.PublicTable());
        // The room must be announced on its creation alone, since nobody has joined at this point.
        server.WaitFor($"added {room}");
        Assert.Equal(RealtimeFixture.PublicTable(), server.Seen.RoomsAdded.Single().Properties);

        p.JoinAndSubscribe(room);
        p.Client.SendChat("first words");
        server.PumpUntil(() => server.Seen.Chats.Contains((p.User, room, "first words")), "first chat");
        // This does not wait, so the join must already have been delivered when the chat arrives.
        // A chat ahead of its join would reach the table server from a player it does not know to
        // be seated.
        Assert.Contains($"joined {room} {p.User}", server.Seen.Events);

        p.Client.LeaveRoom(room);
        server.WaitFor($"left {room} {p.User} left");
        // The last member has left, so the service closes the room and its count falls to 0.
        server.WaitFor($"removed {room}");
        Assert.Equal(0, f.Host.RoomCount);
    }

    [Fact]
    public async Task A_table_server_connecting_late_is_told_of_the_rooms_already_open()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        p.ConnectOk();
        var room = p.CreateRoom(RealtimeFixture.PublicTable());
        p.JoinAndSubscribe(room);
        // The table server connects after the room is open and occupied, so it missed the live
        // announcement and has to be sent the existing rooms on connecting.
        using var server = f.TableServer();
        server.ConnectOk();
        server.WaitFor($"added {room}");
        // Being told of the room is not enough; chat in it must reach the late table server as
        // well.
        p.Client.SendChat("hello");
        server.PumpUntil(() => server.Seen.Chats.Any(c => c.Text == "hello"), "chat after late connect");
    }

    [Fact]
    public async Task Lobby_join_subscribe_and_online_users_answer()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        p.ConnectOk();
        p.Client.JoinLobby();
        p.Client.SubscribeLobby();
        p.Client.RequestOnlineUsers();
        p.WaitFor("lobbyJoined 0");
        p.WaitFor("lobbySubscribed 0");
        // The list holds just this player, as it has the one session on this service.
        p.WaitFor($"onlineUsers 0 {p.User}");
    }
}
