/// <summary>
/// Walks from screen to screen by clicking buttons, and checks both the destination and what each
/// button leaves in the session for the next table. The usual path is Load, Click, then Pump,
/// because a screen change normally waits for the next frame; the back button of privatetable
/// changes at once. The constructor swaps the table for a bare canvas, leaves USER_INFO unanswered
/// so that no refresh interferes, and sets the ISAVTARCHANGED preference.
/// </summary>
public class SceneFlowTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private SessionManager S => _h.Session;

    public SceneFlowTests()
    {
        _h.Engine.Screens.Register("TeenPattiTable", e => Ui.Canvas(e, "TableStandIn"));
        _h.SetAnswer("USER_INFO", null);
        _h.Prefs.SetInt("ISAVTARCHANGED", 1);
    }

    public void Dispose() => _h.Dispose();

    public static TheoryData<string, string, string, bool> Transitions => new()
    {
        // from, button, to, loaded at once (no frame needed)
        { "mainlobby", "ClassicButton", "betselection", false },
        { "mainlobby", "MorvelButton", "betselection", false },
        { "mainlobby", "PrivateButton", "privatetable", false },
        { "betselection", "BackButton", "mainlobby", false },
        { "Privatebetselection", "BackButton", "privatetable", false },
        { "privatetable", "CreateTableButton", "Privatebetselection", false },
        { "privatetable", "JoinTableButton", "TeenPattiTable", false },
        { "privatetable", "BackButton", "mainlobby", true },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void EveryButtonLeadsToItsScreen(string from, string button, string to, bool atOnce)
    {
        // 5 and 3 are values that no button here writes, so finding them afterwards proves that
        // the button left the field alone.
        S.GamePrivateType = (PrivateTableKind)5;
        S.GameVariation = 3;
        // Starts each case with the flag its screen would have in play: false on the lobby and the
        // public list, true on the private screens.
        S.PrivateGame = from != "mainlobby" && from != "betselection";
        _h.Load(from);
        Assert.True(_h.Game.Click(button), button);
        // Looks before any frame has run: only a change made at once may show already. The second
        // check, after Pump, holds for both kinds.
        Assert.Equal(atOnce ? to : from, _h.Engine.CurrentScreen);
        _h.Game.Pump();
        Assert.Equal(to, _h.Engine.CurrentScreen);

        // The tuple is private flag, private table kind, variation. The first matching arm wins,
        // so the named buttons come before the arms that go by destination. Back from
        // betselection, for example, falls to the "mainlobby" arm and expects (false, 5, 3). The
        // "privatetable" arm reads the variation back from the session, because opening the
        // private list has already set it to 1.
        var expected = (button, to) switch
        {
            ("ClassicButton", _) => (false, -1, 1),
            ("MorvelButton", _) => (false, -1, 7),
            ("PrivateButton", _) => (true, 5, 3),
            ("CreateTableButton", _) => (true, 1, 1),
            ("JoinTableButton", _) => (true, 2, 3),
            (_, "mainlobby") => (false, 5, 3),
            (_, "privatetable") => (true, 5, S.GameVariation),
            _ => (S.PrivateGame, 5, S.GameVariation),
        };
        Assert.Equal(expected, (S.PrivateGame, (int)S.GamePrivateType, S.GameVariation));
    }

    [Fact]
    public void BackFromPrivateTablesAndClassicMakesTheNextTablePublic()
    {
        _h.Load("mainlobby");
        Assert.True(_h.Game.Click("PrivateButton"));
        _h.Game.Pump();
        Assert.True(_h.Game.Click("CreateTableButton"));
        _h.Game.Pump();
        Assert.Equal(("Privatebetselection", true, 1), (_h.Engine.CurrentScreen, S.PrivateGame, (int)S.GamePrivateType));
        Assert.True(_h.Game.Click("BackButton"));
        _h.Game.Pump();
        Assert.True(_h.Game.Click("BackButton"));
        // No Pump is needed before this check, since this back button loads the lobby at once. It
        // clears the private flag but leaves the kind at 1; ClassicButton is what resets the kind
        // to -1.
        Assert.Equal(("mainlobby", false, 1), (_h.Engine.CurrentScreen, S.PrivateGame, (int)S.GamePrivateType));
        Assert.True(_h.Game.Click("ClassicButton"));
        _h.Game.Pump();
        Assert.Equal((false, -1, 1), (S.PrivateGame, (int)S.GamePrivateType, S.GameVariation));
    }

    [Fact]
    public void ShowingTheLobbyStartsTheMusicAndOpensSettingsAndAvatars()
    {
        // The defaults go in before the lobby loads, so the settings are in place when it starts
        // the music.
        PrefKeys.WriteDefaults(_h.Prefs);
        _h.Load("mainlobby");
        Assert.True(_h.Game.Context.Api.Music!.IsPlaying);
        Assert.True(_h.Game.Click("SettingsButton"));
        Assert.True(_h.PopUps.SettingPanel.IsShown);
        Assert.True(_h.Game.Click("SettingClose"));
        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Object("AvtarPanel").IsShown);
        Assert.True(_h.Game.Click("AvtarPanelX"));
        Assert.False(_h.Game.Object("AvtarPanel").IsShown);
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Android)]
    public void ShareActionSharesOnAndroidAndCopiesElsewhere(PlatformKind platform)
    {
        _h.Game.Device.Platform = platform;
        // The sheet is on offer on both platforms, so the difference in outcome can only come from
        // the platform.
        _h.Game.Share.HasShareSheet = true;
        _h.Load("mainlobby");
        Assert.True(_h.Game.Click("ShareButton"));
        const string text = "Play Morvel Teenpatti Game with Friends and win coins. You can download the app from the link: https://teenpatti.example/download";
        var notice = _h.Game.Object("ShareCopied");
        if (platform == PlatformKind.Android)
        {
            Assert.Equal([("Share", text)], _h.Game.Share.Shared);
            Assert.Empty(_h.Game.Share.Copied);
            Assert.False(notice.IsShown);
            return;
        }
        Assert.Empty(_h.Game.Share.Shared);
        Assert.Equal([text], _h.Game.Share.Copied);
        Assert.True(notice.IsShown);
        // Just past two seconds, by which time the notice must have gone.
        _h.Game.Advance(2.05);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void EveryScreenIsRegisteredAndBuildsWithTheLongLivedObjects()
    {
        // Needs a harness of its own: in the shared one the constructor has replaced the table
        // with a bare canvas, and here the registered screens themselves have to build.
        using var h = new LobbyHarness();
        foreach (var name in ScreenNames.All)
        {
            Assert.True(h.Engine.Screens.Has(name), name);
            h.Load(name);
        }
        // After every screen has been loaded in turn there must still be one of each, so no screen
        // brings its own copy and no load drops the first.
        Assert.Single(h.Engine.FindAll<PopUpController>());
        Assert.Single(h.Engine.FindAll<SessionManager>());
        Assert.Single(h.Engine.FindAll<AccountApi>());
        Assert.Single(h.Engine.FindAll<SoundManager>());
    }
}
