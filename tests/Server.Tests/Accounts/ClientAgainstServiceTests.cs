/*
 * Runs the client's account code against a running service, with a new service and headless game
 * for each test. Fetch sends one form and returns the parsed answer, while RefreshAndWait makes
 * the session reload its own state. The TOKEN preference links the two: a test stores the token
 * from a login there before it makes requests that depend on it. Client routines advance while the
 * game is run, so waits go through RunUntil.
 */
using System.Globalization;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The client's own account channel (<c>AccountApi.FetchData</c>) and session against the real service.</summary>
[Collection(ClientEngineCollection.Name)]
public sealed class ClientAgainstServiceTests : IDisposable
{
    private readonly TestAccountService _service;
    private readonly HeadlessGame _game;

    public ClientAgainstServiceTests()
    {
        // A constructor cannot await, so this blocks; the service must be up first because its
        // endpoint URL goes into the game settings.
        _service = TestAccountService.StartAsync().GetAwaiter().GetResult();
        _game = new HeadlessGame(new GameSettings { AccountUrl = _service.Host.EndpointUrl.ToString(), HttpTimeoutSeconds = 20 });
        LongLivedObjects.Create(_game.Engine);
        _game.Pump();
    }

    private SessionManager Session => _game.Engine.GetInstance<SessionManager>()!;

    public void Dispose()
    {
        // The client goes first, so it is not left running against a service that has already
        // stopped.
        _game.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private JNode Fetch(global::AccountForm form)
    {
        (string Text, bool Ok)? result = null;
        Session.StartRoutine(_game.Context.Api.FetchData(form, (text, ok) => result = (text, ok)));
        // The result stays null until the callback runs, which tells "no answer yet" apart from an
        // answer that failed.
        _game.RunUntil(() => result is not null, 20);
        // Ok is about the exchange, not the verdict: a refused login passes here, and its refusal
        // is read from the status field.
        Assert.True(result!.Value.Ok, result.Value.Text);
        return JReader.ReadOrAbsent(result.Value.Text);
    }

    private void RefreshAndWait()
    {
        Session.Refresh();
        // Completion is judged by the engine having no running routines, so a routine that never
        // ends would use up the whole wait.
        _game.RunUntil(() => _game.Engine.Routines.Running == 0, 20);
    }

    [Fact]
    public void LoginUserInfoCatalogueAndAvatarReadBackAsTheClientExpects()
    {
        // A refused login carries the message the login screen shows.
        var refused = Fetch(new global::AccountForm("LOGIN").Add("email", "Anika").Add("password", "123"));
        Assert.Equal(AccountStatus.Refused, refused["status"].Text);
        Assert.Equal("Choose a password of at least 6 characters.", refused["message"].Text);

        var login = Fetch(new global::AccountForm("LOGIN").Add("email", "Anika").Add("password", "sesame-1"));
        Assert.Equal("OK", login["status"].Text);
        var token = login["data"][0]["token"].Text;
        Assert.NotEmpty(token);
        // Must be stored before the refresh, which loads the user that this token belongs to.
        _game.Prefs.SetString("TOKEN", token);

        RefreshAndWait();
        var user = Session.CurrentUser;
        Assert.Equal("Anika", user.Name);
        Assert.Equal(10000f, float.Parse(user.Coins, CultureInfo.InvariantCulture));
        Assert.Equal(1, user.Image);
        Assert.Equal(token, user.AccessToken);
        Assert.True(user.Id > 0);

        var catalogue = Session.TableBet!;
        Assert.True(catalogue.IsArray);
        foreach (var variation in new[] { "1", "7" })
        {
            var rows = catalogue.Where(r => r["game_type"].Text == variation).ToList();
            Assert.True(rows.Count >= 5);
            // TryGetInt also accepts quoted numbers, but a missing field or a fraction fails.
            foreach (var key in new[] { "boot", "pot_limit", "max_blind", "max_bet", "max_blind_bet", "private_list", "public_list" })
                Assert.All(rows, r => Assert.True(r[key].TryGetInt(out _), key));
        }

        var update = Fetch(new global::AccountForm("UPDATE_ACCOUNT").Add("image", "3")
            .Add("user_id", user.Id.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("OK", update["status"].Text);
        var empty = Fetch(new global::AccountForm("UPDATE_ACCOUNT").Add("image", "")
            .Add("user_id", user.Id.ToString(CultureInfo.InvariantCulture)));
        Assert.NotEqual("OK", empty["status"].Text);
        RefreshAndWait();
        // Still 3 after the refused empty image, so the refusal left the earlier update in place.
        Assert.Equal(3, Session.CurrentUser.Image);
    }

    [Fact]
    public void AStaleTokenIsRefusedToTheSession()
    {
        _game.Prefs.SetString("TOKEN", "stale-token");
        var answer = Fetch(new global::AccountForm("USER_INFO"));
        Assert.Equal(AccountStatus.Refused, answer["status"].Text);
        Assert.Equal("Session expired.", answer["message"].Text);
    }

    [Fact]
    public void LogoutRevokesTheTokenAtTheServiceWithoutWaitingForIt()
    {
        var login = Fetch(new global::AccountForm("LOGIN").Add("email", "Anika").Add("password", "sesame-1"));
        var token = login["data"][0]["token"].Text;
        _game.Prefs.SetString("TOKEN", token);
        // Registered before the logout, so that a switch to the login screen finds a plain canvas
        // under that name.
        _game.Engine.Screens.Register("login", e => Ui.Canvas(e, "LoginStandIn"));
        var panel = _game.Engine.FindAll<SettingPanel>().Single();

        panel.LogoutAction();

        // Signed out on the device at once; the revocation reaches the service on its own.
        Assert.True(_game.Prefs.HasKey("TOKEN"));
        // Logout blanks the stored token but keeps its key, so a check for the key alone does not
        // show whether someone is signed in.
        Assert.Equal("", _game.Prefs.GetString("TOKEN"));
        _game.RunUntil(() => IsRevoked(token), 20);
        // Puts the old token back so that the request carries it, which shows that the service
        // itself refuses it.
        _game.Prefs.SetString("TOKEN", token);
        Assert.Equal("Session expired.", Fetch(new global::AccountForm("USER_INFO"))["message"].Text);
    }

    /// <summary>
    /// Blocks on the store because RunUntil takes a synchronous condition; null means that the
    /// store no longer finds the token.
    /// </summary>
    private bool IsRevoked(string token) => _service.Host.Store.FindByTokenAsync(token).GetAwaiter().GetResult() is null;
}
