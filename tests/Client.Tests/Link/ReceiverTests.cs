/*
 * Feeds connection results and room events to the listener through a fake client, and checks the
 * calls, stored values and screen changes that follow. A public table joins by properties and
 * creates a room if that fails, a private creator creates a room at once, and a code join waits
 * for the player. Result 9 starts timed recovery attempts, which results 8 and 4 end in different
 * ways. Connected opens the table first in nearly every test, and session changes are made before
 * it.
 */
using MorvelTeenPatti;

public class ReceiverTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly FakeRealtimeClientFactory _clients = new();

    public ReceiverTests()
    {
        _game.Engine.SetService<IRealtimeClientFactory>(_clients);
        // Recovery times are stamped with the engine's clock, so they can be compared with
        // Engine.Time and follow Advance.
        _clients.Clock = () => _game.Engine.Time;
        LinkTestTable.Register(_game);
        var s = _game.Context.Session;
        s.CurrentUser.Id = 57;
        s.GameType = 1; s.BootAmount = 10; s.PotLimit = 10240; s.MaxBetAmount = 640; s.MaxBlindBet = 80; s.GameVariation = TableVariation.Morvel; s.MaxBlind = 4;
        s.PrivateGame = false; s.GamePrivateType = PrivateTableKind.Public;
    }

    public void Dispose() => _game.Dispose();

    private FakeRealtimeClient Client => _clients.Made.Single();
    /// <summary>
    /// Looks the object up again on each use, so it works only while the table screen is loaded.
    /// </summary>
    private Receiver Listener => LinkTestTable.Listener(_game);

    /// <summary>
    /// Gets as far as the connect call and then clears the record, so later assertions see just
    /// what the tested event causes. No result has been delivered yet, so the link does not count
    /// as connected.
    /// </summary>
    private void Connected()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        Client.Calls.Clear();
    }

    /// <summary>
    /// The session values set in the constructor, in the order the room properties are written; the
    /// Morvel variation appears as 7.
    /// </summary>
    private const string Props = "GAME_TYPE=1,BOOT_AMOUNT=10,PORT_LIMIT=10240,MAX_BET_AMOUNT=640,MAX_BLIND_BET_AMOUNT=80,VARIATION_TYPE=7,MAX_BLIND=4";

    [Fact]
    public void At_start_the_table_shows_the_sessions_limits()
    {
        Connected();
        Assert.Equal("640", LinkTestTable.Text(_game, "MaxBet"));
        Assert.Equal("10240", LinkTestTable.Text(_game, "PotLimit"));
        Assert.False(Listener.RecoveryPending);
    }

    [Fact]
    public void Result_0_stores_the_session_and_joins_by_properties_for_a_public_table()
    {
        Connected();
        Client.Result(0);
        // The session id is kept in the preferences because a later recovery has to name the
        // session it wants back.
        Assert.Equal(4242, _game.Prefs.GetInt("SESSION_ID"));
        Assert.True(_game.Context.Link!.IsConnected);
        Assert.Equal(["joinWith " + Props], Client.Calls);
        Assert.True(_game.Log.Contains("Tablink join success"));
        // The raw result code is logged as a line of its own, next to the readable message.
        Assert.Contains("0", _game.Log.Lines);
    }

    [Fact]
    public void Result_0_creates_a_challenge_room_for_a_private_creator()
    {
        _game.Context.Session.PrivateGame = true;
        _game.Context.Session.GamePrivateType = PrivateTableKind.Create;
        Connected();
        Client.Result(0);
        // A private room carries the same properties plus CHALLENGE=1, the mark that sets it apart
        // from a public room with equal stakes.
        Assert.Equal(["create teenPatti game 5 " + Props + ",CHALLENGE=1"], Client.Calls);
    }

    [Fact]
    public void Result_0_shows_the_join_pop_up_for_a_code_join()
    {
        _game.Context.Session.PrivateGame = true;
        _game.Context.Session.GamePrivateType = PrivateTableKind.JoinByCode;
        Connected();
        Client.Result(0);
        // Nothing may be sent before the player has typed a code.
        Assert.Empty(Client.Calls);
        Assert.True(_game.Context.PopUps.JoinPopUp.IsShown);
    }

    /// <summary>
    /// With no result 0 before it, no session id has been stored, so the request carries 0 with the
    /// player's id 57. The pending flag is cleared by this result, which leaves the timed routine
    /// nothing to do.
    /// </summary>
    [Fact]
    public void Result_1_with_no_stored_session_asks_to_recover_session_0()
    {
        Connected();
        Listener.RecoveryPending = true;
        Client.Result(1);
        Assert.Equal(["recoverSession 0 57"], Client.Calls);
        Assert.False(Listener.RecoveryPending);
        Assert.False(_game.Context.Link!.IsConnected);
    }

    [Fact]
    public void Result_9_then_8_makes_attempts_about_nine_seconds_apart_and_none_after()
    {
        Connected();
        Client.Result(0);
        var dropAt = _game.Engine.Time;
        Client.Result(9);
        Assert.True(Listener.RecoveryPending);
        Assert.False(_game.Context.Link!.IsConnected);
        // The first attempt comes within about a second and the others nine seconds apart, at
        // roughly 1, 10 and 19 seconds. Twenty seconds therefore hold three attempts, and a fourth
        // would come near 28.
        _game.Advance(20);
        Assert.Equal(3, Client.RecoverTimes.Count);
        Assert.InRange(Client.RecoverTimes[0] - dropAt, 0, 1.05);
        Assert.InRange(Client.RecoverTimes[1] - Client.RecoverTimes[0], 8.9, 9.1);
        Assert.InRange(Client.RecoverTimes[2] - Client.RecoverTimes[1], 8.9, 9.1);
        Client.Result(8);
        Assert.False(Listener.RecoveryPending);
        Assert.True(_game.Context.Link!.IsConnected);
        // Thirty seconds would have room for about three more attempts, so an unchanged count
        // proves that result 8 stopped the routine.
        _game.Advance(30);
        Assert.Equal(3, Client.RecoverTimes.Count);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void A_result_that_does_not_clear_tempFail_lets_the_attempts_go_on(byte result)
    {
        Connected();
        Client.Result(9);
        _game.Advance(1.05);
        Client.Result(result);
        Assert.True(Listener.RecoveryPending);
        // With the 1.05 seconds above this makes 19.15 since the drop, enough for the third
        // attempt at about 19 seconds. The count would stay at 1 if the result had ended the
        // routine.
        _game.Advance(18.1);
        Assert.Equal(3, Client.RecoverTimes.Count);
    }

    [Fact]
    public void A_refused_recovery_of_a_dropped_session_ends_the_visit_in_the_lobby()
    {
        Connected();
        Client.Result(0);
        Client.Result(9);
        _game.Advance(1.05);
        // Kept in a variable because result 4 loads the lobby, after which the listener can no
        // longer be found on the screen.
        var listener = Listener;
        Client.Result(4);
        Assert.False(listener.RecoveryPending);
        Assert.Equal("mainlobby", _game.Engine.CurrentScreen);
        Assert.True(_game.Log.Contains("Tablink session lost"));
    }

    /// <summary>
    /// The same result 4 ends the visit when a drop is pending; without one the player stays at the
    /// table.
    /// </summary>
    [Fact]
    public void Result_4_without_a_pending_drop_only_marks_the_link_disconnected()
    {
        Connected();
        Client.Result(0);
        Client.Result(4);
        Assert.False(_game.Context.Link!.IsConnected);
        Assert.Equal("TeenPattiTable", _game.Engine.CurrentScreen);
    }

    [Fact]
    public void Errors_of_the_client_while_sending_or_recovering_are_swallowed()
    {
        Connected();
        Listener.RecoveryPending = true;
        // Set by hand so that the later check shows result 1 really clearing the flag, even though
        // the recovery call it makes throws.
        _game.Context.Link!.IsConnected = true;
        Client.Throws = true;
        Client.Result(1);
        Assert.False(Listener.RecoveryPending);
        Assert.False(_game.Context.Link.IsConnected);
        // These two calls have no assertion of their own: an exception escaping from either would
        // fail the test.
        Listener.SendMsg("{}");
        Listener.SendBytes([1], useUDP: false);
        Client.Result(9);
        // Attempts fall at about 1 and 10 seconds. The second one shows that the exception thrown
        // by the first did not end the routine.
        _game.Advance(10.1);
        Assert.Equal(2, Client.RecoverTimes.Count);
    }

    [Fact]
    public void A_failed_public_join_creates_the_room_and_a_created_room_is_joined_then_subscribed()
    {
        Connected();
        var room = Client.RoomListeners.Single();
        var zone = Client.ZoneListeners.Single();
        // Result 2 means that no room was joined, so the room id is empty and the link creates a
        // room with the same properties.
        room.OnRoomJoined(2, "");
        Assert.Equal(["create teenPatti game 5 " + Props], Client.Calls);
        zone.OnRoomCreated(0, "123456");
        Assert.True(_game.Log.Contains("Room Created"));
        room.OnRoomJoined(0, "123456");
        // Creating a room does not enter it: the join follows the created event and the
        // subscription follows the joined event, each using the id from the event before.
        Assert.Equal(["create teenPatti game 5 " + Props, "join 123456", "subscribe 123456"], Client.Calls);
    }

    [Fact]
    public void A_room_that_cannot_be_created_logs_and_stops()
    {
        Connected();
        Client.ZoneListeners.Single().OnRoomCreated(4, "");
        Assert.True(_game.Log.Contains("Room not created"));
        Assert.Empty(Client.Calls);
    }

    /// <summary>
    /// Subscription is the point where the player counts as seated: the room id is stored and
    /// shown, and the game request goes out once, with name, image and coins from the session.
    /// </summary>
    [Fact]
    public void Subscribing_sends_the_join_request_and_shows_the_game_id()
    {
        Connected();
        Client.RoomListeners.Single().OnRoomSubscribed(0, "654321");
        Assert.Equal("654321", _game.Context.Link!.RoomID);
        Assert.True(_game.Context.Link.IsConnected);
        Assert.Equal("Game ID : 654321", LinkTestTable.Text(_game, "GameID"));
        var u = _game.Context.Session.CurrentUser;
        Assert.Equal([TableRequests.GameRequest(u.Name, u.Image, u.Coins)], Client.Chats);
    }

    [Fact]
    public void A_failed_subscription_does_nothing()
    {
        Connected();
        Client.RoomListeners.Single().OnRoomSubscribed(4, "654321");
        Assert.Equal("", _game.Context.Link!.RoomID);
        Assert.Empty(Client.Chats);
    }

    /// <summary>
    /// The boot amount is read before the trouble and stays stored as 500, so a partial read is not
    /// rolled back. PORT_LIMIT holds a text that is not a number, so the pot limit keeps 10240, and
    /// the keys after it are absent. "InHand" is not written and no chat is sent.
    /// </summary>
    [Fact]
    public void Room_properties_missing_a_key_stop_the_reading_there_and_send_nothing()
    {
        _game.Context.Session.PrivateGame = true;
        _game.Context.Session.GamePrivateType = PrivateTableKind.JoinByCode;
        Connected();
        var props = new Dictionary<string, string> { ["GAME_TYPE"] = "1", ["BOOT_AMOUNT"] = "500", ["PORT_LIMIT"] = "x12" };
        Client.RoomListeners.Single().OnLiveRoomInfo(0, new RealtimeRoomInfo("111111", "teenPatti", "game", 5, [], props));
        Assert.Equal(500, _game.Context.Session.BootAmount);
        Assert.Equal(10240, _game.Context.Session.PotLimit);
        Assert.Equal("", _game.Prefs.GetString("InHand"));
        Assert.Empty(Client.Chats);
    }

    [Fact]
    public void Lobby_joined_subscribes_to_the_lobby_and_asks_for_online_users()
    {
        Connected();
        ((IRealtimeLobbyListener)Listener).OnLobbyJoined(0);
        Assert.Equal(["subscribeLobby", "onlineUsers"], Client.Calls);
    }

    /// <summary>
    /// The useUDP argument makes no difference: both values lead to the same update call, recorded
    /// here with the payload's length.
    /// </summary>
    [Fact]
    public void SendBytesGoesOverTheMainConnectionEitherWay()
    {
        Connected();
        Listener.SendBytes([1, 2], useUDP: true);
        Listener.SendBytes([1, 2, 3], useUDP: false);
        Assert.Equal(["update 2", "update 3"], Client.Calls);
    }
}
