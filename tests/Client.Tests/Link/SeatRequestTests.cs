using MorvelTeenPatti;

/// <summary>The seat request of a table visit, asked again while the table server's "ROOM_INFO" with the own seat does not come.</summary>
public class SeatRequestTests : IDisposable
{
    private const string Room = "654321";
    private const string TableServer = "TableServer";
    private const string MySeat = "{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"31\",\"TABLE_POS\":\"0\"},{\"PLAYER_ID\":\"57\",\"TABLE_POS\":\"1\"}]}";
    private const string OthersOnly = "{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"31\",\"TABLE_POS\":\"0\"}]}";

    private readonly HeadlessGame _game = new();
    private readonly FakeRealtimeClientFactory _clients = new();

    public SeatRequestTests()
    {
        var e = _game.Engine;
        e.SetService<IRealtimeClientFactory>(_clients);
        _clients.Clock = () => e.Time;
        GameScreens.RegisterAll(e);
        e.Screens.Register(ScreenNames.Table, en =>
        {
            LongLivedObjects.Create(en);
            RealtimeLinkSetup.Attach(en, TableScreen.Build(en));
        });
        LongLivedObjects.Create(e);
        _game.Context.Session.CurrentUser.Id = 57;
        e.LoadScreen(ScreenNames.Table);
        _game.Advance(1.05);
        Client.Result(0);
        Client.RoomListeners.Single().OnRoomSubscribed(0, Room);
    }

    public void Dispose() => _game.Dispose();

    private FakeRealtimeClient Client => _clients.Made.Single();

    private int SeatRequests => Client.Chats.Count(c => c.Contains("\"GAME_REQUEST\"", StringComparison.Ordinal));

    private void Hear(string sender, string text) => LinkTestTable.Listener(_game).OnChatReceived(sender, Room, text);

    [Theory]
    // no answer at all: four requests five seconds apart, then the lobby with a word on why
    [InlineData(TableServer, "", 0, 4, true)]
    // the own seat comes back after the second request: no more requests, the visit goes on
    [InlineData(TableServer, MySeat, 7, 2, false)]
    [InlineData(TableServer, MySeat, 0.5, 1, false)]
    // a seat list without the own seat, or the own seat from anybody but the table server, is no answer
    [InlineData(TableServer, OthersOnly, 7, 4, true)]
    [InlineData("31", MySeat, 7, 4, true)]
    public void TheSeatIsAskedForAgainUntilTheTableServerSeatsThePlayer(string sender, string answer, double answerAt, int requests, bool leaves)
    {
        Assert.Equal(1, SeatRequests);
        if (answer.Length > 0)
        {
            _game.Advance(answerAt);
            Hear(sender, answer);
        }
        _game.Advance(20.1 - answerAt);
        Assert.Equal(requests, SeatRequests);
        Assert.Equal(leaves ? ScreenNames.MainLobby : ScreenNames.Table, _game.Engine.CurrentScreen);
        Assert.Equal(leaves, Client.Calls.Contains("disconnect"));
        Assert.Equal(leaves, _game.Context.PopUps.Notice!.IsShown && _game.Context.PopUps.NoticeText!.Text == RealtimeLink.NoSeatNotice);
        _game.Advance(30);
        Assert.Equal(requests, SeatRequests);
    }

    [Fact]
    public void RequestsAreAskedAndCountedOnlyWhileConnected()
    {
        _game.Advance(2);
        Client.Result(9); // a recoverable drop
        _game.Advance(40);
        Assert.Equal(1, SeatRequests);
        Assert.Equal(ScreenNames.Table, _game.Engine.CurrentScreen);
        Client.Result(8); // recovered
        _game.Advance(5);
        Assert.Equal(2, SeatRequests);
        _game.Advance(10.1);
        Assert.Equal(4, SeatRequests);
        Assert.Equal(ScreenNames.Table, _game.Engine.CurrentScreen);
        _game.Advance(5);
        Assert.Equal(ScreenNames.MainLobby, _game.Engine.CurrentScreen);
    }
}
