using System.Globalization;
using MorvelTeenPatti;

/// <summary>
/// One player's whole client in a scenario, driven only through what a player can do: clicks on buttons, typing
/// into fields. Reads what the screen shows, and what the client heard from the table server (its debug log
/// carries every room text it passed on).
/// </summary>
public sealed class Gamer(TestWorld world, HeadlessGame game, string name)
{
    public TestWorld World { get; } = world;
    public HeadlessGame Game { get; } = game;
    public string Name { get; } = name;
    public GameEngine Engine => Game.Engine;
    public string? Screen => Engine.CurrentScreen;

    public SessionManager Session
    {
        get
        {
            return Engine.GetInstance<SessionManager>()!;
        }
    }

    public string Id => Session.CurrentUser.Id.ToString(CultureInfo.InvariantCulture);

    public long AccountId => Session.CurrentUser.Id;

    public PopUpController PopUps
    {
        get
        {
            return Engine.GetInstance<PopUpController>()!;
        }
    }

    public TableController? Table => Screen == ScreenNames.Table ? Engine.FindAll<TableController>().FirstOrDefault() : null;

    public RealtimeLink? Link
    {
        get
        {
            return Screen == ScreenNames.Table ? Engine.GetInstance<RealtimeLink>() : null;
        }
    }

    public bool Shown(string objectName) => Engine.FindObject(objectName) is { IsShown: true };

    public string Text(string objectName)
    {
        return Game.Text(objectName);
    }

    public bool Click(string objectName)
    {
        return Game.Click(objectName);
    }

    public void Type(string objectName, string text)
    {
        Game.Type(objectName, text);
    }

    public void Start()
    {
        GameScreens.Start(Engine);
    }

    private readonly List<JNode> _heard = [];
    private int _logRead;

    /// <summary>Room texts from the table server that this client passed to its table controller, in order.</summary>
    public List<JNode> Heard(string? tag = null)
    {
        var prefix = Engine.Services.Settings.TableServerName + " : ";
        var lines = Game.Log.Lines;
        for (; _logRead < lines.Count; _logRead++)
        {
            var line = lines[_logRead];
            if (line.StartsWith(prefix, StringComparison.Ordinal)) _heard.Add(JReader.ReadOrAbsent(line[prefix.Length..]));
        }
        return tag is null ? _heard.ToList() : _heard.Where(m => m["TAG"].Text == tag).ToList();
    }

    /// <summary>Turns the server gave this player so far.</summary>
    public int Turns() => Heard("ROOM_BETTING").Count(m => m["PLAYER_ID"].Text == Id);

    private int _actedOnTurn;

    /// <summary>
    /// Plays like a player would when something asks for it: answers an open side-show question through its
    /// buttons, and on its own turn presses the button <paramref name="choose"/> names (once per turn; a press
    /// that cannot reach its button, say under a result panel, is tried again on the next round).
    /// </summary>
    public void Act(Func<Gamer, string> choose, bool acceptSideShow = true)
    {
        if (Screen != ScreenNames.Table) return;
        if (Shown("AskSideShowPopUp")) Click(acceptSideShow ? "AcceptButton" : "RejectButton");
        if (!MyTurn) return;
        // a player who asked to see decides once the cards are up (the stake of a seen player is another)
        if (_sawInGame == Games() && Table?.Controls?.MyStatus == PlayerStatus.Blind) return;
        var turn = Turns();
        if (turn == _actedOnTurn) return;
        if (Click(choose(this))) _actedOnTurn = turn;
    }

    private int _sawInGame = -1;

    /// <summary>Games started while this client sat at the table ("START_NEW_GAME" heard).</summary>
    public int Games() => Heard("START_NEW_GAME").Count;

    /// <summary>Presses See once per game as soon as it is offered.</summary>
    public void SeeOnce()
    {
        if (Screen != ScreenNames.Table) return;
        var game = Games();
        if (game == _sawInGame || !Pressable("SeeButton")) return;
        if (Click("SeeButton")) _sawInGame = game;
    }

    /// <summary>The local seat's status, as the table shows it.</summary>
    public PlayerStatus MyStatus => Table?.CurrentPlayer?.MyStatus ?? PlayerStatus.None;

    /// <summary>Show when it can be pressed, else chaal.</summary>
    public static string ShowOrChaal(Gamer g) => g.Pressable("ShowButton") ? "ShowButton" : "ChaalButton";

    public bool Pressable(string button) =>
        Engine.FindObject(button) is { IsShown: true } o && o.Get<Button>() is { Interactable: true };

    public bool HeardEnd() => Heard("WINNER_PLAYER").Count + Heard("DRAW_MATCH").Count > 0;

    /// <summary>Games that ended while this client sat at the table.</summary>
    public int Ends() => Heard("WINNER_PLAYER").Count + Heard("DRAW_MATCH").Count;

    /// <summary>The local seat is seated (a "ROOM_INFO" held the player's own record).</summary>
    public bool Seated => Table?.CurrentPlayer is { IsSeated: true };

    /// <summary>Seated opponents on the table screen.</summary>
    public int Opponents => Table?.PlayerList.Count(p => p is { IsSeated: true }) ?? 0;

    /// <summary>An opponent seat shows this player.</summary>
    public bool SeesOpponent(string id) => Table?.GetPlayer(id) is not null;

    /// <summary>The betting panel is up: it is the player's turn.</summary>
    public bool MyTurn => Table?.Controls?.Owner.IsShown == true;

    /// <summary>The avatar panel a new device is offered covers the lobby; close it like a player would.</summary>
    public void DismissAvatarPanel()
    {
        if (Shown("AvtarPanel")) Click("AvtarPanelX");
    }

    /// <summary>Clicks the stake row with this boot on the shown stake list; false when there is none.</summary>
    public bool ClickStake(int boot)
    {
        var container = Engine.FindObject("Container");
        var row = container?.Children.FirstOrDefault(r => r.Get<PriceCell>()?.Boot.Text == boot.ToString(CultureInfo.InvariantCulture));
        return row?.Get<Button>() is { } b && Engine.Input.Click(b);
    }

    public bool HasStake(int boot)
    {
        var container = Engine.FindObject("Container");
        return container?.Children.Any(r => r.Get<PriceCell>()?.Boot.Text == boot.ToString(CultureInfo.InvariantCulture)) == true;
    }

    /// <summary>Starts the app and signs in through the login screen (a first login registers the name).</summary>
    public void SignIn(string user, string password = "secret-1")
    {
        Start();
        World.Until(() => Screen is ScreenNames.Login or ScreenNames.MainLobby, what: Name + ": login screen");
        if (Screen == ScreenNames.Login)
        {
            Type("username", user);
            Type("password", password);
            Assert.True(Click("LoginButton"));
        }
        // the stake catalogue comes right after the account record; a stake list opened before it stays empty
        World.Until(() => Screen == ScreenNames.MainLobby && Session.CurrentUser.Name == user && Session.TableBet is not null,
            what: Name + ": main lobby with the catalogue");
    }

    /// <summary>Presses a button once it can be reached (closing the avatar panel a new device is offered first).</summary>
    public void Press(string button)
    {
        World.Until(() => { DismissAvatarPanel(); return Engine.FindObject(button) is { IsShown: true } && Click(button); }, what: Name + ": press " + button);
    }

    /// <summary>From the main lobby to a seat at a public table of the variation's button and the boot.</summary>
    public void SitAtPublicTable(string variationButton, int boot)
    {
        Press(variationButton);
        World.Until(() => Screen == ScreenNames.BetSelection && HasStake(boot), what: Name + ": stake list");
        Assert.True(ClickStake(boot));
        World.Until(() => Seated, 30, what: Name + ": seated");
    }

    public override string ToString() => $"{Name} ({Id}) on {Screen}";
}
