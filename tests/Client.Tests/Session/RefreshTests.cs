/// <summary>
/// Tests the session's refresh against canned answers from the account service. Refresh asks for
/// USER_INFO; a usable answer is stored, raises RefreshDone and leads to a TABLE_BET request, while
/// a refusal loads the login screen. Requests run in the background, so each test sets its answers
/// first, calls Refresh, and then Settle before it looks. _done counts the RefreshDone events, and
/// the login screen is a bare canvas so that only the load itself is seen.
/// </summary>
public class RefreshTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private int _done;

    public RefreshTests()
    {
        _h.Engine.Screens.Register("login", e => Ui.Canvas(e, "LoginCanvas"));
        _h.Game.Context.RefreshDone += OnDone;
    }

    private void OnDone() => _done++;

    public void Dispose()
    {
        _h.Game.Context.RefreshDone -= OnDone;
        _h.Dispose();
    }

    [Fact]
    public void PlaceholderUserBeforeAnyRefresh()
    {
        var u = _h.Session.CurrentUser;
        // Only the token's length is compared; it tells the two placeholder users apart as well as
        // the id does.
        Assert.Equal((116, "10000", 1, 12), (u.Id, u.Coins, u.Image, u.AccessToken.Length));
        Assert.Null(_h.Session.TableBet);
        Assert.Equal((0, false, 0f), (_h.Session.GameVariation, _h.Session.PrivateGame, _h.Session.BetAmount));
    }

    [Fact]
    public void PlaceholderOnAMacIsTheSecondOne()
    {
        // The device is passed to a new harness because the session picks its placeholder while it
        // is being created; changing the platform afterwards would be too late.
        using var h = new LobbyHarness(device: new FakeDevice { Platform = PlatformKind.MacOS });
        var u = h.Session.CurrentUser;
        Assert.Equal((115, "10000", 1, 16), (u.Id, u.Coins, u.Image, u.AccessToken.Length));
    }

    [Fact]
    public void OkStoresTheUserNotifiesAndFetchesTheCatalogue()
    {
        _h.Session.Refresh();
        _h.Settle();
        var u = _h.Session.CurrentUser;
        Assert.Equal((42, "Asha", "2500.5", 3, "tok-42"), (u.Id, u.Name, u.Coins, u.Image, u.AccessToken));
        Assert.Equal(1, _done);
        Assert.Equal(["USER_INFO", "TABLE_BET"], _h.Tags());
        Assert.Equal("10", _h.Session.TableBet![0]["boot"].Text);

        _h.Session.Refresh();
        _h.Settle();
        Assert.Equal(2, _done);
        // Two refreshes make four requests: the catalogue is fetched again each time, not kept
        // from the first.
        Assert.Equal(4, _h.Tags().Count);
    }

    /// <summary>
    /// In turn: no data, empty data, no JSON, no status, no id, and an id that is no number. None
    /// counts as a refusal, so the login screen must not load; the placeholder id 116 stays and no
    /// catalogue is asked for.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"OK"}""")]
    [InlineData("""{"status":"OK","data":[]}""")]
    [InlineData("not json at all")]
    [InlineData("""{"data":[{"id":"7"}]}""")]
    [InlineData("""{"status":"OK","data":[{"name":"NoId","coin":"5","image":"2"}]}""")]
    [InlineData("""{"status":"OK","data":[{"id":"x1","name":"BadId"}]}""")]
    public void UnusableAnswersChangeNothing(string answer)
    {
        _h.SetAnswer("USER_INFO", answer);
        _h.Session.Refresh();
        _h.Settle();
        Assert.Equal((116, 0), (_h.Session.CurrentUser.Id, _done));
        Assert.Equal(["USER_INFO"], _h.Tags());
        Assert.Null(_h.Engine.CurrentScreen);
    }

    [Fact]
    public void MissingImageKeepsTheFieldsReadBeforeIt()
    {
        // The fields are stored one after another, with the image last. Id, name and coins are
        // therefore new while the image keeps the placeholder's 1, and the update counts as
        // unfinished: no event and no catalogue request.
        _h.SetAnswer("USER_INFO", """{"status":"OK","data":[{"id":"9","name":"Ravi","coin":"12"}]}""");
        _h.Session.Refresh();
        _h.Settle();
        var u = _h.Session.CurrentUser;
        Assert.Equal((9, "Ravi", "12", 1), (u.Id, u.Name, u.Coins, u.Image));
        Assert.Equal(0, _done);
        Assert.Equal(["USER_INFO"], _h.Tags());
    }

    [Fact]
    public void RefusalEmptiesTheTokenAndLoadsLogin()
    {
        // An earlier token is stored first, so the test can see it go. The key itself must remain
        // in the preferences.
        _h.Prefs.SetString("TOKEN", "old");
        _h.SetAnswer("USER_INFO", """{"status":"FAIL","message":"expired"}""");
        _h.Session.Refresh();
        _h.Settle();
        // Settle only finishes the request; the screen load it asks for happens in the next frame.
        _h.Game.Pump();
        Assert.True(_h.Prefs.HasKey("TOKEN"));
        Assert.Equal("", _h.Prefs.GetString("TOKEN"));
        Assert.Equal("login", _h.Engine.CurrentScreen);
        Assert.Equal(0, _done);
    }

    [Fact]
    public void RefusedCatalogueKeepsTheOldOne()
    {
        _h.Session.Refresh();
        _h.Settle();
        var first = _h.Session.TableBet;
        // A refused catalogue must leave the very same object in place. An accepted but empty one
        // does replace it, so the count falls to 0.
        _h.SetAnswer("TABLE_BET", """{"status":"NO","data":[]}""");
        _h.Session.Refresh();
        _h.Settle();
        Assert.Same(first, _h.Session.TableBet);
        _h.SetAnswer("TABLE_BET", """{"status":"OK","data":[]}""");
        _h.Session.Refresh();
        _h.Settle();
        Assert.Equal(0, _h.Session.TableBet!.Count);
    }

    [Fact]
    public void ASecondSessionDestroysItself()
    {
        var first = _h.Session;
        var dup = _h.Engine.CreateRoot("Dup");
        // The duplicate is gone as soon as Add returns, with no frame in between, and takes its
        // whole object with it. The context must keep pointing to the first session and its user.
        dup.Add<SessionManager>();
        Assert.True(dup.IsDestroyed);
        Assert.Same(first, _h.Game.Context.Session);
        Assert.Equal(116, _h.Game.Context.Session.CurrentUser.Id);
    }
}
