/// <summary>
/// Drives the login screen against a canned server and checks what is sent, shown and stored. The
/// constructor loads "login" into a harness that belongs to one test case, so a test sets the LOGIN
/// answer, types, submits with a click or Enter, and settles before it looks at the outcome. The
/// answer has to be in place before the submit, because that is what sends the request. The case of
/// a lost answer builds a second harness of its own, with a shorter timeout.
/// </summary>
public class LoginTests : IDisposable
{
    private readonly LobbyHarness _h = new();

    public LoginTests()
    {
        _h.Load("login");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looked up anew on each read; Single throws unless the engine holds exactly one Login, so
    /// read it only while the login screen is loaded.
    /// </summary>
    private Login L => _h.Engine.FindAll<Login>().Single();

    [Fact]
    public void EmptyUserNameSendsNothingAndSaysWhatIsMissing()
    {
        // With the password filled in, the user name is the only thing missing.
        _h.Game.Type("password", "secret");
        Assert.False(_h.Game.Object("Missing").IsShown);
        Assert.True(_h.Game.Click("LoginButton"));
        _h.SettleScreens();
        // No body has reached the server even after settling, so the empty name is caught before a
        // request is made.
        Assert.Empty(_h.Server.Bodies);
        Assert.False(_h.PopUps.PopUp.IsShown);
        Assert.True(_h.Game.Object("Missing").IsShown);
        Assert.Equal("Enter a user name to sign in.", _h.Game.Text("Missing"));
        Assert.Same(L.Username, _h.Engine.Input.Focused);

        // The text goes to whichever field has the focus, here the user name. The hint is checked
        // straight after Enter, without settling, so it has to vanish on submit and not when the
        // answer comes.
        _h.SetAnswer("LOGIN", """{"status":"FAIL","message":"no"}""");
        _h.Engine.Input.TypeText("asha");
        _h.Engine.Input.Press(Key.Enter);
        Assert.False(_h.Game.Object("Missing").IsShown);
    }

    /// <summary>
    /// The hint may be reworded around the phrase looked for, but the label is compared whole, so a
    /// change of the minimum of 6 has to be made here too.
    /// </summary>
    [Fact]
    public void TheScreenSaysANewNameMakesAnAccountAndGivesThePasswordRule()
    {
        Assert.Contains("new user name creates your account", _h.Game.Text("NewAccountHint"));
        Assert.Equal("Password (at least 6 characters)", _h.Game.Text("PasswordLabel"));
    }

    /// <summary>
    /// Unlike the user name, a missing password does not stop the request: it goes out as an empty
    /// field and the refusal is left to the service.
    /// </summary>
    [Fact]
    public void EmptyPasswordIsSentAndEnterActsAsTheButton()
    {
        _h.SetAnswer("LOGIN", """{"status":"NO","message":"wrong"}""");
        _h.Game.Type("username", "asha");
        _h.Engine.Input.Press(Key.Enter);
        _h.Settle();
        // Assert.Single proves that Enter sent one request and hands back its body. Take(3) fixes
        // the order of the leading fields and leaves later ones free.
        var fields = CannedHttpServer.Fields(Assert.Single(_h.Server.Bodies));
        Assert.Equal(["TAG", "email", "password"], fields.Take(3).Select(f => f.Key));
        Assert.Equal(["LOGIN", "asha", ""], fields.Take(3).Select(f => f.Value));
    }

    [Fact]
    public void TabMovesFromUserNameToTheMaskedPassword()
    {
        _h.Game.Type("username", "asha");
        _h.Engine.Input.Press(Key.Tab);
        _h.Engine.Input.TypeText("pw1");
        // Text keeps what was typed while DisplayText has one bullet per character: "pw1" gives
        // three.
        Assert.Equal(("asha", "pw1", "•••"), (L.Username.Text, L.Password.Text, L.Password.DisplayText));
        Assert.True(L.Password.Masked);
    }

    /// <summary>
    /// The second row has no message: the alert still opens, with empty text.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"FAIL","message":"Invalid user name or password"}""", "Invalid user name or password")]
    [InlineData("""{"status":"FAIL"}""", "")]
    public void RefusedLoginShowsTheAlert(string answer, string message)
    {
        _h.SetAnswer("LOGIN", answer);
        _h.Game.Type("username", "asha");
        _h.Game.Type("password", "pw");
        Assert.True(_h.Game.Click("LoginButton"));
        _h.SettleScreens();
        var p = _h.PopUps;
        Assert.Equal((true, "Alert", message, 102), (p.PopUp.IsShown, p.Title.Text, p.Message.Text, p.PopType));
        // A refusal leaves both fields filled, so the player can correct and resend.
        Assert.Equal(("login", "asha", "pw"), (_h.Engine.CurrentScreen, L.Username.Text, L.Password.Text));
        Assert.False(_h.Prefs.HasKey("TOKEN"));
    }

    /// <summary>
    /// A null answer stands for one that is lost, and the 0.3 second timeout keeps the wait for it
    /// short. In contrast to a refusal, neither case opens a pop-up.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    public void LostOrUnreadableAnswerChangesNothing(string? answer)
    {
        using var h = new LobbyHarness(timeoutSeconds: 0.3f);
        h.Load("login");
        h.SetAnswer("LOGIN", answer);
        h.Game.Type("username", "asha");
        Assert.True(h.Game.Click("LoginButton"));
        h.SettleScreens();
        Assert.Equal(("login", false, false), (h.Engine.CurrentScreen, h.PopUps.PopUp.IsShown, h.Prefs.HasKey("TOKEN")));
    }

    /// <summary>
    /// The three rows lack the token at different depths: no data, an empty list, and an entry
    /// without the field.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"OK"}""")]
    [InlineData("""{"status":"OK","data":[]}""")]
    [InlineData("""{"status":"OK","data":[{"name":"asha"}]}""")]
    public void OkWithoutATokenKeepsTheStoredOneAndRefreshesNothing(string answer)
    {
        // A token stored beforehand would show up both an overwrite and a removal.
        _h.Prefs.SetString("TOKEN", "kept-token");
        _h.SetAnswer("LOGIN", answer);
        _h.Game.Type("username", "asha");
        Assert.True(_h.Game.Click("LoginButton"));
        _h.SettleScreens();
        Assert.Equal(("kept-token", "login"), (_h.Prefs.GetString("TOKEN"), _h.Engine.CurrentScreen));
        Assert.Equal(["LOGIN"], _h.Tags());
    }

    [Fact]
    public void OkStoresTheTokenAndReachesTheLobbyAfterTheRefresh()
    {
        _h.SetAnswer("LOGIN", """{"status":"OK","data":[{"token":"fresh-token-9"}]}""");
        _h.Game.Type("username", "asha");
        _h.Game.Type("password", "pw");
        Assert.True(_h.Game.Click("LoginButton"));
        _h.SettleScreens();
        Assert.Equal("fresh-token-9", _h.Prefs.GetString("TOKEN"));
        Assert.Equal("mainlobby", _h.Engine.CurrentScreen);
        // Only the first two requests are compared, as the lobby may send more once it is open.
        Assert.Equal(["LOGIN", "USER_INFO"], _h.Tags().Take(2));
        // Bodies[1] is the USER_INFO request by the check above. It must already carry the new
        // token, so the token has to be taken over before the refresh is sent.
        var refresh = CannedHttpServer.Fields(_h.Server.Bodies[1]);
        Assert.Equal("fresh-token-9", refresh.Single(f => f.Key == "token").Value);
        // The token belongs in credentials.json alone: neither the log nor the general preferences
        // may hold it. The preferences file need not exist, hence the test for it, while a missing
        // credentials file makes the read throw.
        Assert.False(_h.Game.Log.Contains("fresh-token-9"));
        var general = Path.Combine(_h.Directories().Config, "preferences.json");
        if (File.Exists(general)) Assert.DoesNotContain("fresh-token-9", File.ReadAllText(general));
        Assert.Contains("fresh-token-9", File.ReadAllText(Path.Combine(_h.Directories().Data, "credentials.json")));
    }
}
