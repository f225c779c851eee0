/*
 * Checks the link's timing, its connection calls and its clean-up with a fake client, so that no
 * network is involved. The factory is set as an engine service before the table screen loads,
 * which makes the link create its client through it. Tests load the screen, move the game clock
 * with Advance, and read the calls the fake has recorded. The clock is the engine's, so delays of
 * one or two seconds are exact and cost no real waiting.
 */
using MorvelTeenPatti;

public class RealtimeLinkTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly FakeRealtimeClientFactory _clients = new();
    private readonly List<string> _lobbyLoads = [];

    public RealtimeLinkTests()
    {
        _game.Engine.SetService<IRealtimeClientFactory>(_clients);
        _clients.Clock = () => _game.Engine.Time;
        // The lobby callback records which disconnect calls had been made at the moment the lobby
        // was built. "disconnect" means the link closed first; an empty text would mean the lobby
        // came first.
        LinkTestTable.Register(_game, _lobbyLoads, () => string.Join(",", _clients.Made.SelectMany(c => c.Calls).Where(c => c == "disconnect")));
        _game.Context.Session.CurrentUser.Id = 57;
        _game.Context.Session.CurrentUser.AccessToken = "tok-57";
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Single throws unless exactly one client was made, so using this property also checks that no
    /// second client was created.
    /// </summary>
    private FakeRealtimeClient Client => _clients.Made.Single();

    [Fact]
    public void Connects_one_second_after_the_screen_is_shown_with_the_id_and_token_and_all_seven_listeners()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        // Stops just short of the one-second delay: nothing may exist at 0.95 seconds, and the
        // connection must have been started by 1.05.
        _game.Advance(0.95);
        Assert.Empty(_clients.Made);
        _game.Advance(0.1);
        Assert.Equal(["init 127.0.0.1:12348", "allowance 120", "connect 57 tok-57"], Client.Calls);
        Assert.Equal(["connection", "chat", "lobby", "notification", "room", "update", "zone"], Client.Registered);
        Assert.Same(LinkTestTable.Listener(_game), Client.ConnectionListeners.Single());
        Assert.Equal(LinkPhase.ConnectionStart, _game.Context.Link!.Phase);
        Assert.True(_game.Log.Contains("Working For Tablink 127.0.0.1"));
    }

    [Fact]
    public void Enabled_disabled_and_enabled_again_makes_one_connection()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        var link = LinkTestTable.Link(_game);
        _game.Advance(0.3);
        // Disabled after 0.3 seconds, before the first connection is due, and enabled again 0.1
        // seconds later. The two further seconds would let both a leftover and a new delay run
        // out, so a doubled start would show as two connect calls.
        link.Enabled = false;
        _game.Advance(0.1);
        link.Enabled = true;
        _game.Advance(2);
        Assert.Single(Client.Calls, c => c.StartsWith("connect", StringComparison.Ordinal));
    }

    [Fact]
    public void ReConnectionConnectsAgainAfterTwoSecondsWithoutRegisteringAgain()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        var link = LinkTestTable.Link(_game);
        link.ScheduleReconnect();
        Assert.Equal(LinkPhase.None, link.Phase);
        // At 1.9 seconds the first connect call is still the sole one; the next 0.2 pass the
        // two-second mark and bring the second.
        _game.Advance(1.9);
        Assert.Single(Client.Calls, c => c.StartsWith("connect", StringComparison.Ordinal));
        _game.Advance(0.2);
        Assert.Equal(2, Client.Calls.Count(c => c == "connect 57 tok-57"));
        // The same client is reused, so initialisation happens once and the seven listeners stay
        // registered once. A second registration would raise the count and could deliver events
        // twice.
        Assert.Single(Client.Calls, c => c.StartsWith("init", StringComparison.Ordinal));
        Assert.Equal(7, Client.Registered.Count);
        Assert.Equal(LinkPhase.None, link.Phase);
    }

    [Theory]
    [InlineData(102)]
    [InlineData(1)]
    [InlineData(0)]
    public void LeftGameWithAnotherTypeChangesNothing(int type)
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        // The leaving type used by the quit pop-up is 101; other values, even the neighbouring
        // 102, must leave both connection and screen alone.
        LinkTestTable.Link(_game).LeaveTable(type);
        Assert.DoesNotContain("disconnect", Client.Calls);
        Assert.Equal("TeenPattiTable", _game.Engine.CurrentScreen);
    }

    [Fact]
    public void Leaving_through_the_quit_pop_up_disconnects_before_the_main_lobby()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        var pop = _game.Context.PopUps;
        pop.HidePopUp(); // the leave button: onLeaveToLobby
        Assert.Equal(101, pop.PopType);
        Assert.True(pop.QuitPopUp.IsShown);
        pop.YesAction();
        // Exactly one lobby load, and the disconnect had already been made when it happened.
        Assert.Equal(["disconnect"], _lobbyLoads);
        Assert.Equal("mainlobby", _game.Engine.CurrentScreen);
        Assert.Contains("dispose", Client.Calls);
        Assert.Null(_game.Context.Link);
    }

    /// <summary>
    /// Leaves with type 101 and comes back, so the second link must not inherit the phase of the
    /// first. Two clients exist afterwards, which is why the test reads Made[1] and not the Client
    /// property.
    /// </summary>
    [Fact]
    public void A_new_visit_starts_from_none_with_a_new_client()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        LinkTestTable.Link(_game).LeaveTable(101);
        _game.Engine.LoadScreen("TeenPattiTable");
        Assert.Equal(LinkPhase.None, _game.Context.Link!.Phase);
        _game.Advance(1.05);
        Assert.Equal(2, _clients.Made.Count);
        Assert.Contains("connect 57 tok-57", _clients.Made[1].Calls);
    }

    /// <summary>
    /// Each request must give the same text as the matching TableRequests builder, with the
    /// player's id 57 as sender and in the order of the calls.
    /// </summary>
    [Fact]
    public void Table_requests_go_out_as_chat_texts()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        var link = LinkTestTable.Link(_game);
        _game.Context.Session.BetAmount = 12.5f;
        link.SendChaalAmount();
        link.SideShowAcceptance("60", false);
        Assert.Equal(
            [
                TableRequests.ChaalAmount("57", 12.5f),
                TableRequests.SideShowAcceptance("57", "60", false),
            ],
            Client.Chats);
    }

    [Fact]
    public void A_received_chat_reaches_the_table_controller_only_when_it_is_json()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        _game.Advance(1.05);
        var link = LinkTestTable.Link(_game);
        link.ChatReceived("TableServer", LinkTestTable.Message("first"));
        // The last string lacks its closing quote, so the text is not valid JSON although it
        // begins and ends with braces. It must change neither the label nor the log.
        link.ChatReceived("TableServer", "{\"TAG\":\"POT_LIMIT_REACHED\",\"ROOM_MESSAGE\":\"unpaired}");
        Assert.Equal("first", LinkTestTable.Text(_game, "RoomMessage"));
        Assert.True(_game.Log.Contains("TableServer : " + LinkTestTable.Message("first")));
        Assert.False(_game.Log.Contains("unpaired"));
    }

    /// <summary>
    /// The link already on the table keeps its place in the context; the newcomer removes the
    /// object it was added to, not the first link's.
    /// </summary>
    [Fact]
    public void A_second_controller_destroys_its_own_object()
    {
        _game.Engine.LoadScreen("TeenPattiTable");
        var first = _game.Context.Link;
        var extra = _game.Engine.CreateRoot("Extra");
        extra.Add<RealtimeLink>();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, _game.Context.Link);
    }
}
