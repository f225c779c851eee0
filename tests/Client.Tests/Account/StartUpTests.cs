/// <summary>
/// Runs the client's start-up against a scripted lobby server and checks where it ends: the screen,
/// the stored preferences and the requests sent. Each test prepares a LobbyHarness first, because
/// GameScreens.Start acts on the stored token and the answers it finds, then lets the screens
/// settle before asserting. Together the tests cover the token check and its refresh, the defaults
/// written on a first run, and requests made before the services are up.
/// </summary>
public class StartUpTests
{
    private const string Refused = """{"status":"FAIL","message":"bad token"}""";

    /// <summary>
    /// A token is asked about twice: a check, then a refresh. Failing the check leads to the login
    /// screen with the token kept; a refused refresh empties it, while a lost or unusable one stays
    /// on the splash screen and keeps it. A null answer stands for a reply lost in transport.
    /// </summary>
    public static TheoryData<string, string?, bool, string?[], string, string> Rows => new()
    {
        // situation, stored token, transport fails, USER_INFO answers, screen at the end, token at the end
        { "no token", null, false, [], "login", "" },
        { "empty token", "", false, [], "login", "" },
        { "first check lost in transport", "t1", true, [], "login", "t1" },
        { "first check not JSON", "t1", false, ["<html>oops</html>"], "login", "t1" },
        { "first check without status", "t1", false, ["""{"data":[]}"""], "login", "t1" },
        { "first check refused", "t1", false, [Refused], "login", "t1" },
        { "check OK, refresh OK", "t1", false, [LobbyHarness.UserOk, LobbyHarness.UserOk], "mainlobby", "t1" },
        { "check OK, refresh refused", "t1", false, [LobbyHarness.UserOk, Refused], "login", "" },
        { "check OK, refresh lost in transport", "t1", false, [LobbyHarness.UserOk, null], "splash", "t1" },
        { "check OK, refresh unusable", "t1", false, [LobbyHarness.UserOk, """{"status":"OK","data":[{"name":"x"}]}"""], "splash", "t1" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void StartUpEndsOnTheRightScreen(string situation, string? token, bool transportFails, string?[] answers, string screen, string tokenAfter)
    {
        using var h = new LobbyHarness(timeoutSeconds: 0.5f);
        // Null leaves the key absent while an empty string stores it, a difference the HasKey
        // assertion below relies on.
        if (token is not null) h.Prefs.SetString("TOKEN", token);
        if (transportFails) h.Game.Context.Api.URL = "http://127.0.0.1:1/morvelteenpatti/index.php";
        h.Script("USER_INFO", answers);
        // once on the main lobby its top bar refreshes again; keep that from disturbing the outcome
        h.SetAnswer("USER_INFO", LobbyHarness.UserOk);

        GameScreens.Start(h.Engine);
        h.SettleScreens();

        Assert.True(screen == h.Engine.CurrentScreen, situation + ": " + h.Engine.CurrentScreen);
        Assert.Equal(tokenAfter, h.Prefs.GetString("TOKEN"));
        // The key's presence must not change: after a refused refresh the token reads as empty,
        // yet its key is still there.
        Assert.Equal(token is not null, h.Prefs.HasKey("TOKEN"));
        // Without a usable token, start-up must reach the login screen without sending a request.
        if (token is null or "") Assert.Empty(h.Server.Bodies);
        if (screen == "mainlobby") Assert.Equal(42, h.Session.CurrentUser.Id);
        if (token is { Length: > 0 }) Assert.True(h.Game.Log.Contains("Token For Login "));
        // The log has to show the login step but not the token itself, looked for as a request
        // parameter ("t1&") or as the last word of a line.
        Assert.False(token is { Length: > 0 } && h.Game.Log.Lines.Any(l => l.Contains(token + "&") || l.EndsWith(" " + token)));
    }

    [Fact]
    public void FirstRunWritesTheDefaultsInOrderAndASecondRunKeepsChoices()
    {
        // Outlives both harnesses, so the second run starts from the preferences the first one
        // left.
        using var folder = new TempFolder();
        using (var h = new LobbyHarness(folder: folder.Path))
        {
            GameScreens.Start(h.Engine);
            h.SettleScreens();
            Assert.Equal((1, 1, 1, 0), (h.Prefs.GetInt("SOUND"), h.Prefs.GetInt("VIBRATION"), h.Prefs.GetInt("MUSIC"), h.Prefs.GetInt("ISAVTARCHANGED")));
            // Read from disk while the first run is still open, which proves the defaults were
            // written out and not just held in memory.
            var text = File.ReadAllText(Path.Combine(h.Directories().Config, "preferences.json"));
            var at = new[] { "SOUND", "VIBRATION", "MUSIC", "ISAVTARCHANGED" }.Select(k => text.IndexOf('"' + k + '"', StringComparison.Ordinal)).ToArray();
            // A missing key has index -1 and breaks the chain: without MUSIC, at[1] < at[2] fails.
            // The comparisons thus prove both presence and order.
            Assert.True(at[0] >= 0 && at[0] < at[1] && at[1] < at[2] && at[2] < at[3], text);
            // Three values move off their defaults and VIBRATION stays at 1, so a second run that
            // wrote the defaults again would be caught.
            h.Prefs.SetInt("SOUND", 0);
            h.Prefs.SetInt("MUSIC", 2);
            h.Prefs.SetInt("ISAVTARCHANGED", 1);
        }
        using (var h = new LobbyHarness(folder: folder.Path))
        {
            GameScreens.Start(h.Engine);
            h.SettleScreens();
            Assert.Equal((0, 1, 2, 1), (h.Prefs.GetInt("SOUND"), h.Prefs.GetInt("VIBRATION"), h.Prefs.GetInt("MUSIC"), h.Prefs.GetInt("ISAVTARCHANGED")));
        }
    }

    public static TheoryData<string, string?> StartingRows => new()
    {
        // situation, stored token
        { "a new player signs in", null },
        { "a stored token is checked", "t1" },
    };

    [Theory]
    [MemberData(nameof(StartingRows))]
    public void RequestsMadeWhileTheServicesStartWaitForThemAndSucceed(string situation, string? token)
    {
        // Services stay down until ServicesUp. The 0.5 second timeout is a tenth of the 5 seconds
        // advanced below, so a timeout counted from the moment of asking would show as a failure.
        using var h = new LobbyHarness(timeoutSeconds: 0.5f, servicesStarting: true);
        if (token is not null) h.Prefs.SetString("TOKEN", token);
        h.SetAnswer("LOGIN", """{"status":"OK","data":[{"token":"t2"}]}""");

        GameScreens.Start(h.Engine);
        h.Game.Advance(0.2);
        if (token is null)
        {
            // the sign-in screen shows and takes a sign-in without any service
            Assert.True(ScreenNames.Login == h.Engine.CurrentScreen, situation + ": " + h.Engine.CurrentScreen);
            h.Game.Type("username", "asha");
            h.Game.Type("password", "secret-1");
            Assert.True(h.Game.Click("LoginButton"));
        }
        // far longer than a request may wait for its answer: nothing is sent, nothing fails, no pop-up
        h.Game.Advance(5);
        Assert.Empty(h.Server.Bodies);
        Assert.False(h.PopUps.PopUp.IsShown, situation);
        Assert.Equal(token is null ? ScreenNames.Login : ScreenNames.Splash, h.Engine.CurrentScreen);

        h.ServicesUp();
        h.SettleScreens();

        Assert.True(ScreenNames.MainLobby == h.Engine.CurrentScreen, situation + ": " + h.Engine.CurrentScreen);
        // Signing in sends LOGIN and then one USER_INFO; a stored token sends its check and its
        // refresh. Only the first two count, as the main lobby may refresh again.
        Assert.Equal(token is null ? ["LOGIN", "USER_INFO"] : ["USER_INFO", "USER_INFO"], h.Tags().Take(2));
        // A new player ends with the token from the LOGIN answer, t2; a stored t1 stays.
        Assert.Equal(token ?? "t2", h.Prefs.GetString("TOKEN"));
        Assert.False(h.PopUps.PopUp.IsShown, situation);
    }
}
