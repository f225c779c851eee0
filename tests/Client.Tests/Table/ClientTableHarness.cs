using MorvelTeenPatti;

/// <summary>
/// The table screen on a headless game with the test clock: a session whose user is 57 "Asha", the sound player
/// (sound on), a recording link in place of the connection controller, and the screen loaded and started. Messages go in through
/// <see cref="TableController.ChatReceived"/> under the table server's name.
/// </summary>
public sealed class ClientTableHarness : IDisposable
{
    public const string Server = "TableServer";
    public const int LocalId = 57;

    public ClientTableHarness(int variation = TableVariation.Morvel, FakeDevice? device = null)
    {
        Game = new HeadlessGame(new GameSettings { TableServerName = Server }, device: device);
        var e = Game.Engine;
        Prefs.SetInt("SOUND", 1);
        e.Lifecycle.Build(() =>
        {
            e.CreateRoot("SessionManager").Add<SessionManager>();
            var sound = e.CreateRoot("SoundManager");
            var source = sound.Add<AudioSource>();
            sound.Add<SoundManager>(s => s.Source = source);
            return 0;
        });
        Session.CurrentUser.Id = LocalId;
        Session.CurrentUser.Name = "Asha";
        Session.GameVariation = variation;
        Session.BootAmount = 10;
        Session.MaxBetAmount = 640;
        Session.MaxBlindBet = 80;
        Session.PotLimit = 5120;
        e.Screens.Register(TableScreen.ScreenName, en =>
        {
            Manager = TableScreen.Build(en);
            Link = en.CreateRoot("TestLink").Add<RecordingLink>();
        });
        e.LoadScreen(TableScreen.ScreenName);
        Game.Pump();
    }

    public HeadlessGame Game { get; }
    public TableController Manager { get; private set; } = null!;
    public RecordingLink Link { get; private set; } = null!;
    public SessionManager Session => Game.Context.Session;
    public Preferences Prefs => Game.Prefs;
    public GameControls Controls => Manager.Controls!;
    public SeatView Me => Manager.CurrentPlayer!;
    public SeatView Slot(int k) => Manager.PlayerList[k]!;

    /// <summary>Hands a text to the controller as if the table server had posted it.</summary>
    public void Feed(string json, string sender = Server) => Manager.ChatReceived(sender, json);

    public void Advance(double seconds) => Game.Advance(seconds);

    /// <summary>The clips started so far that are this clip.</summary>
    public int Played(string clip) => Game.Audio.Started.Count(c => c == clip);

    /// <summary>A seat record of "ROOM_INFO".</summary>
    public static string Seat(string id, string name, int pos, int status = 1, string cards = "-1,-1,-1", string real = "-1,-1,-1", string? coins = null) =>
        $$"""{"PLAYER_ID":"{{id}}","DISPLAY_NAME":"{{name}}","TABLE_POS":"{{pos}}","PLAYER_STATUS":"{{status}}","CARD_PLAYER_ARRAY":[{{cards}}],"REAL_CARD":[{{real}}]{{(coins is null ? "" : $",\"TOTAL_COINS\":\"{coins}\"")}}}""";

    public static string RoomInfo(params string[] seats) =>
        $$"""{"TAG":"ROOM_INFO","ROOM_MESSAGE":"seated","ROOM_DATA":[{{string.Join(",", seats)}}]}""";

    /// <summary>Seats the local player at position 2 and opponents 31, 42, 64, 88 at 3, 4, 0, 1 (slots 0 to 3).</summary>
    public void SeatFullTable(int status = 1, string cards = "-1,-1,-1", string real = "-1,-1,-1")
    {
        Feed(RoomInfo(
            Seat("57", "Asha", 2, status, cards, real, "1000"),
            Seat("31", "Ravi", 3, status, cards, real),
            Seat("42", "Meera", 4, status, cards, real),
            Seat("64", "Kabir", 0, status, cards, real),
            Seat("88", "Noor", 1, status, cards, real)));
    }

    public static bool Shown(ImageView? image) => image is not null && image.Owner.IsShown;

    public static string[] Faces(SeatView seat) => [seat.Card1!.Sprite!, seat.Card2!.Sprite!, seat.Card3!.Sprite!];

    public static bool CardsShown(SeatView seat) => Shown(seat.Card1) && Shown(seat.Card2) && Shown(seat.Card3);

    public void Dispose() => Game.Dispose();
}
