/*
 * Runs headless clients, a table server probe and a realtime service together over real sockets,
 * and checks what players see when they join, share a private room, lose the connection or leave.
 * xUnit creates a new instance per test, so InitializeAsync gives each test its own service and
 * probe, and room counts start from nothing. NewClient prepares a player, Arrive opens the table
 * screen, and Seated waits until the table server has heard from that player. Network progress is
 * driven by Until, which ticks the clients and pumps the probe on the test's own thread.
 */
using System.Globalization;
using MorvelTeenPatti;
using TeenPatti.Server.Realtime;

/// <summary>The link against a real realtime service on a loopback port, one headless client per player.</summary>
public class LinkEndToEndTests : IAsyncLifetime
{
    private readonly MemoryTokenCheck _accounts = new();
    private readonly List<HeadlessGame> _games = [];
    private RealtimeServiceHost _host = null!;
    private TableServerProbe _server = null!;
    /// <summary>
    /// Incremented before use, so the first client of a test gets id 501 and the next 502.
    /// </summary>
    private int _nextId = 500;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port; clients take the real one from _host.Port.
        // The short sweep interval keeps the service's periodic work well inside the ten-second
        // limit of Until.
        _host = await RealtimeServiceHost.StartAsync(new RealtimeServiceOptions { Port = 0, SweepInterval = TimeSpan.FromMilliseconds(20) }, _accounts);
        _server = new TableServerProbe(_host);
        // Waits for the probe's own result 0, so that the table server is connected before a
        // player can enter a room. No client exists yet, so this loop pumps just the probe.
        Until(() => _server.Results.Contains(0));
    }

    public async Task DisposeAsync()
    {
        // Clients go first, then the probe, and the service stops last, so nothing is left trying
        // to talk to a stopped host.
        foreach (var g in _games) g.Dispose();
        _server.Dispose();
        await _host.StopAsync();
    }

    /// <summary>
    /// The defaults give two clients equal stakes, which is what lets them meet in one public room;
    /// a test that needs different stakes passes its own boot, maxBet and potLimit.
    /// </summary>
    private HeadlessGame NewClient(bool privateGame = false, PrivateTableKind privateType = PrivateTableKind.Public, int boot = 10, int maxBet = 640, int potLimit = 10240)
    {
        var g = new HeadlessGame(new GameSettings { RealtimePort = _host.Port, RealtimeAppKey = _host.ApplicationKey, TableServerName = _host.TableServerName });
        // Registered here so that Until ticks this client and DisposeAsync releases it; a client
        // outside the list would never progress while waiting.
        _games.Add(g);
        LinkTestTable.Register(g);
        var s = g.Context.Session;
        var id = ++_nextId;
        s.CurrentUser.Id = id;
        // The token has to come from the same account check the service was started with, and be
        // stored before the screen connects.
        s.CurrentUser.AccessToken = _accounts.Add(id);
        s.GameType = 1; s.BootAmount = boot; s.PotLimit = potLimit; s.MaxBetAmount = maxBet; s.MaxBlindBet = 80; s.GameVariation = TableVariation.Classic; s.MaxBlind = 4;
        s.PrivateGame = privateGame; s.GamePrivateType = privateType;
        return g;
    }

    private static string Id(HeadlessGame g)
    {
        return g.Context.Session.CurrentUser.Id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ticks every player (no game time) and the probe until the condition holds; real-time bound 10 s.</summary>
    private void Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // A tick of 0 adds no game time, so waiting on the network does not use up timed
            // delays such as the reconnection routine's; tests move those with Advance.
            foreach (var g in _games) g.Engine.Tick(0);
            _server.Pump();
            if (condition()) return;
            // Checked after the condition, so a condition that becomes true in the last round
            // still passes.
            if (DateTime.UtcNow > limit) throw new TimeoutException("condition not met in time");
            Thread.Sleep(1);
        }
    }

    private static RealtimeLink LinkOf(HeadlessGame g)
    {
        return LinkTestTable.Link(g);
    }

    private static void TypeCode(HeadlessGame g, string code)
    {
        g.Context.PopUps.RoomCode.Text = code;
        g.Context.PopUps.ClickOnJoinGame();
    }

    /// <summary>
    /// The link connects one second after the screen is shown, so 1.05 seconds is just enough to
    /// start the connection. The answer arrives later, during Until.
    /// </summary>
    private static void Arrive(HeadlessGame g)
    {
        g.Engine.LoadScreen("TeenPattiTable");
        g.Advance(1.05);
    }

    /// <summary>
    /// Waits for both sides: the client knows its room id, and the table server has received
    /// exactly one game request from it. The equality matters, because a client that had already
    /// sent two requests would time out here.
    /// </summary>
    private string Seated(HeadlessGame g)
    {
        Until(() => LinkOf(g).RoomID != "" && _server.GameRequestsFrom(Id(g)) == 1);
        return LinkOf(g).RoomID;
    }

    [Fact]
    public void The_first_public_player_opens_the_room_and_a_second_with_equal_settings_joins_it()
    {
        var a = NewClient();
        Arrive(a);
        var room = Seated(a);
        Assert.True(a.Log.Contains("Tablink join success"));
        Assert.True(a.Log.Contains("Room Created"));
        Assert.Equal("Game ID : " + room, LinkTestTable.Text(a, "GameID"));
        Assert.Equal(1, _host.RoomCount);

        var b = NewClient();
        Arrive(b);
        Assert.Equal(room, Seated(b));
        Assert.False(b.Log.Contains("Room Created"));
        a.Advance(1);
        b.Advance(1);
        // An always-true condition still runs one full round of ticks and pumping, which gives a
        // repeated game request a chance to show up before the counts are checked again.
        Until(() => true);
        Assert.Equal(1, _server.GameRequestsFrom(Id(a)));
        Assert.Equal(1, _server.GameRequestsFrom(Id(b)));

        // the table server's chat reaches both table controllers through the link
        _server.SendRoomChat(room, LinkTestTable.Message("welcome"));
        Until(() => LinkTestTable.Text(a, "RoomMessage") == "welcome" && LinkTestTable.Text(b, "RoomMessage") == "welcome");
    }

    [Fact]
    public void A_public_player_never_lands_in_a_private_room_of_the_same_stakes()
    {
        // The owner uses the same default stakes as the public player below, so the room's private
        // nature is the one difference that can keep them apart.
        var owner = NewClient(privateGame: true, privateType: PrivateTableKind.Create);
        Arrive(owner);
        var privateRoom = Seated(owner);
        var p = NewClient();
        Arrive(p);
        Assert.NotEqual(privateRoom, Seated(p));
    }

    [Fact]
    public void A_private_creator_sees_the_share_code_equal_to_the_room_id_and_a_friend_joins_by_that_code()
    {
        var owner = NewClient(privateGame: true, privateType: PrivateTableKind.Create, boot: 100, maxBet: 6400, potLimit: 102400);
        Arrive(owner);
        var room = Seated(owner);
        Assert.Matches("^[0-9]{6}$", room);
        Assert.True(owner.Context.PopUps.SharePopUp.IsShown);
        Assert.Equal(room, owner.Context.PopUps.ShareTextCode.Text);

        // The friend starts with the default stakes of 10, 640 and 10240. The owner's 100, 6400
        // and 102400 seen later can therefore have come only from the joined room.
        var friend = NewClient(privateGame: true, privateType: PrivateTableKind.JoinByCode);
        Arrive(friend);
        Until(() => friend.Context.PopUps.JoinPopUp.IsShown);
        // A code join must stay silent towards the table server until a code has been accepted.
        Assert.Equal(0, _server.GameRequestsFrom(Id(friend)));

        // Picks a six-digit code that is sure to differ from the real one, even if the room
        // happens to be 999999.
        var wrong = room == "999999" ? "100000" : "999999";
        TypeCode(friend, wrong);
        Until(() => friend.Log.Contains("Room Private"));
        Assert.True(friend.Context.PopUps.WrongTable.IsShown);
        // The wrong code must leave the connection up, since the second attempt below reuses it
        // without arriving again.
        Assert.True(LinkOf(friend).IsConnected);

        TypeCode(friend, room);
        Assert.Equal(room, Seated(friend));
        var s = friend.Context.Session;
        Assert.Equal((100, 6400, 102400, 1, 80, 4, 1), (s.BootAmount, s.MaxBetAmount, s.PotLimit, s.GameType, s.MaxBlindBet, s.MaxBlind, s.GameVariation));
        Assert.Equal("6400", LinkTestTable.Text(friend, "MaxBet"));
        Assert.Equal("102400", LinkTestTable.Text(friend, "PotLimit"));
        Assert.Equal("100", friend.Prefs.GetString("InHand"));
        Assert.False(friend.Context.PopUps.SharePopUp.IsShown);
    }

    [Fact]
    public void A_cut_socket_is_recovered_by_the_routine_keeping_the_room_and_the_chat_sent_meanwhile()
    {
        var a = NewClient();
        Arrive(a);
        var room = Seated(a);
        var b = NewClient();
        Arrive(b);
        Seated(b);

        // The drop is made on the service side, so the client has to learn of it by itself; it
        // then logs result 9 and marks recovery as pending.
        Assert.True(_host.DropConnectionOf(Id(a)));
        Until(() => LinkTestTable.Listener(a).RecoveryPending);
        Assert.Contains("9", a.Log.Lines);
        Assert.False(LinkOf(a).IsConnected);
        Until(() => _server.Events.Contains($"paused {room} {Id(a)}"));

        // With one player paused, the other's request must still reach the table server, which
        // shows that the room goes on during the outage.
        LinkOf(b).CardSeeRequest();
        Until(() => _server.Chats.Any(c => c.Sender == Id(b) && c.Text.Contains("CARD_SHOW_REQUEST", StringComparison.Ordinal)));
        _server.SendRoomChat(room, LinkTestTable.Message("while away"));
        // Seeing the text at the connected player proves that the service has handled the message
        // before the cut player comes back.
        Until(() => LinkTestTable.Text(b, "RoomMessage") == "while away");

        a.Advance(1.1); // the routine's first attempt comes within a second
        Until(() => LinkOf(a).IsConnected);
        Assert.False(LinkTestTable.Listener(a).RecoveryPending);
        // The message was sent while this player was offline, so it can appear here only if the
        // service kept it for the recovered session.
        Until(() => LinkTestTable.Text(a, "RoomMessage") == "while away");
        Until(() => _server.Events.Contains($"resumed {room} {Id(a)}"));
        Assert.Equal(room, LinkOf(a).RoomID);
    }

    [Fact]
    public void Leaving_through_the_quit_pop_up_ends_the_session_and_the_table_server_is_told_at_once()
    {
        var a = NewClient();
        Arrive(a);
        var room = Seated(a);
        // Room and id are read before leaving, because the table screen and its link are gone once
        // the lobby loads.
        var id = Id(a);
        a.Engine.Screens.Register("mainlobby", e => e.CreateRoot("Lobby"));
        // HidePopUp opens the quit question and YesAction confirms it; the order matters because
        // the confirmation acts on the pop-up type set by the first call.
        a.Context.PopUps.HidePopUp();
        a.Context.PopUps.YesAction();
        Assert.Equal("mainlobby", a.Engine.CurrentScreen);
        Until(() => _server.Events.Contains($"left {room} {id} disconnected"));
        // The player was alone, so the room has to disappear with the departure.
        Until(() => _host.RoomCount == 0);
    }
}
