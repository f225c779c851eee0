/*
 * Plays one whole visit of a single player on the table screen that TableScreen builds, in place
 * of the bare one other link tests use. InitializeAsync starts the service and the probe,
 * registers the screens and fills the session, which must be done before the table loads because
 * the link connects with those values. The test then goes from seating through a table message to
 * the exit button. Until moves both the client and the probe while the network answers.
 */
using MorvelTeenPatti;
using TeenPatti.Server.Realtime;

/// <summary>The link on the real table screen, against a real realtime service on a loopback port.</summary>
public class LinkOnTheTableScreenTests : IAsyncLifetime
{
    private readonly MemoryTokenCheck _accounts = new();
    private RealtimeServiceHost _host = null!;
    private TableServerProbe _server = null!;
    private HeadlessGame _game = null!;

    public async Task InitializeAsync()
    {
        _host = await RealtimeServiceHost.StartAsync(new RealtimeServiceOptions { Port = 0 }, _accounts);
        _server = new TableServerProbe(_host);
        _game = new HeadlessGame(new GameSettings { RealtimePort = _host.Port, RealtimeAppKey = _host.ApplicationKey, TableServerName = _host.TableServerName });
        var e = _game.Engine;
        GameScreens.RegisterAll(e);
        // Registers the table after RegisterAll, with a builder that also attaches the realtime
        // link to the controller TableScreen.Build returns.
        e.Screens.Register(ScreenNames.Table, en =>
        {
            LongLivedObjects.Create(en);
            RealtimeLinkSetup.Attach(en, TableScreen.Build(en));
        });
        // Also called by the table builder, but the session is needed here already, before any
        // screen has been loaded.
        LongLivedObjects.Create(e);
        var s = _game.Context.Session;
        s.CurrentUser.Id = 321;
        s.CurrentUser.Name = "Meera";
        s.CurrentUser.AccessToken = _accounts.Add(321);
        s.GameType = 1; s.BootAmount = 50; s.PotLimit = 51200; s.MaxBetAmount = 3200; s.MaxBlindBet = 400; s.GameVariation = TableVariation.Classic; s.MaxBlind = 4;
        s.PrivateGame = false; s.GamePrivateType = PrivateTableKind.Public;
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        _server.Dispose();
        await _host.StopAsync();
    }

    private void Until(Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            // The tick adds no game time, so timed delays stand still while the sockets are
            // polled; at least one round runs before the limit can fail the test.
            _game.Engine.Tick(0);
            _server.Pump();
            if (condition()) return;
            if (DateTime.UtcNow > limit) throw new TimeoutException("condition not met in time");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Finds a label by object name, so a renamed object on the table screen breaks these checks.
    /// </summary>
    private string Label(string name) => _game.Object(name).Get<TextLabel>()!.Text;

    [Fact]
    public void A_visit_seats_the_player_hears_the_table_server_and_leaves_through_the_exit_button()
    {
        _game.Engine.LoadScreen(ScreenNames.Table);
        // Passes the link's one-second connection delay; seating itself is then awaited in real
        // time.
        _game.Advance(1.05);
        Until(() => _game.Context.Link!.RoomID != "" && _server.GameRequestsFrom("321") == 1);
        var room = _game.Context.Link!.RoomID;
        Assert.Equal("Game ID : " + room, Label("GameID"));
        Assert.Equal("3200", Label("MaxBet"));
        // The expected text is built from the session values the player joined with. Single also
        // fails if the player had sent any further chat by now.
        Assert.Equal(TableRequests.GameRequest("Meera", _game.Context.Session.CurrentUser.Image, _game.Context.Session.CurrentUser.Coins),
            _server.Chats.Single(c => c.Sender == "321").Text);

        _server.SendRoomChat(room, "{\"TAG\":\"POT_LIMIT_REACHED\",\"ROOM_MESSAGE\":\"Pot limit reached\"}");
        Until(() => Label("RoomMessage") == "Pot limit reached");

        // The exit button merely opens the quit question, with type 101; the visit ends when
        // YesAction confirms it.
        Assert.True(_game.Click("LeaveButton"));
        Assert.True(_game.Context.PopUps.QuitPopUp.IsShown);
        Assert.Equal(101, _game.Context.PopUps.PopType);
        _game.Context.PopUps.YesAction();
        Assert.Equal(ScreenNames.MainLobby, _game.Engine.CurrentScreen);
        // The service must report the departure as a disconnect, which shows that the link closed
        // its session and did not just change the screen.
        Until(() => _server.Events.Contains($"left {room} 321 disconnected"));
        Assert.Null(_game.Context.Link);
    }
}
