/// <summary>
/// Sends account forms through FetchData against the harness's canned server and checks the posted
/// body, the callback's text and success flag, and what may appear in the log. Most tests set the
/// token, answer or URL first and then call Fetch, which runs the routine to its callback. The
/// timeout test drives a harness of its own, and the last test sends nothing but flips the device's
/// reachability.
/// </summary>
public class FetchDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so preferences, log and recorded bodies start
    /// fresh; Assert.Single on the bodies relies on that.
    /// </summary>
    private readonly LobbyHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Fails unless the callback ran exactly once within the settling time, which is why callers
    /// may unwrap the result without a null check.
    /// </summary>
    private (string Text, bool Ok)? Fetch(AccountForm form)
    {
        (string, bool)? result = null;
        var calls = 0;
        _h.Session.StartRoutine(_h.Game.Context.Api.FetchData(form, (t, ok) => { result = (t, ok); calls++; }));
        _h.Settle(20);
        Assert.Equal(1, calls);
        return result;
    }

    /// <summary>
    /// A null token leaves the preference unset and expects five fields; once TOKEN is set, a sixth
    /// field follows the common ones.
    /// </summary>
    [Theory]
    [InlineData(null, "TAG,email,password,gameVersion,device", "")]
    [InlineData("", "TAG,email,password,gameVersion,device,token", "")]
    [InlineData("secret-token-77", "TAG,email,password,gameVersion,device,token", "secret-token-77")]
    public void LoginBodyCarriesOwnFieldsThenCommonOnes(string? token, string names, string sentToken)
    {
        if (token is not null) _h.Prefs.SetString("TOKEN", token);
        var result = Fetch(new AccountForm("LOGIN").Add("email", "a b&c@x.org").Add("password", "p=ss word"));

        Assert.True(result!.Value.Ok);
        var fields = CannedHttpServer.Fields(Assert.Single(_h.Server.Bodies));
        Assert.Equal(names, string.Join(",", fields.Select(f => f.Key)));
        // The space, "&" and "=" in the values would split or change fields if the body were not
        // escaped properly.
        Assert.Equal(["LOGIN", "a b&c@x.org", "p=ss word", "1.0", "test-device-0001"], fields.Take(5).Select(f => f.Value));
        if (token is not null) Assert.Equal(sentToken, fields[5].Value);
        Assert.True(_h.Game.Log.Contains(_h.Server.Url()));
        // An empty text is contained in any log, so only a token with characters can be checked.
        if (token is { Length: > 0 }) Assert.False(_h.Game.Log.Contains(token));
        Assert.False(_h.Game.Log.Contains("p=ss word"));
        Assert.False(_h.Game.Log.Contains("\"status\""));
    }

    [Fact]
    public void AnswerTextReachesTheCallbackAndIsNotLogged()
    {
        _h.SetAnswer("USER_INFO", """{"status":"OK","data":[],"marker":"zz-answer-zz"}""");
        var result = Fetch(new AccountForm("USER_INFO"));
        Assert.Equal((true, true), (result!.Value.Ok, result.Value.Text.Contains("zz-answer-zz")));
        Assert.False(_h.Game.Log.Contains("zz-answer-zz"));
    }

    [Fact]
    public void TransportFailureReachesTheCallbackAsFailure()
    {
        // Nothing is expected to listen on port 1, so the connection itself fails. Unlike an
        // answer's text, the failure text must be logged.
        _h.Game.Context.Api.URL = "http://127.0.0.1:1/morvelteenpatti/index.php";
        var result = Fetch(new AccountForm("USER_INFO"));
        Assert.False(result!.Value.Ok);
        Assert.True(_h.Game.Log.Contains(result.Value.Text));
    }

    [Fact]
    public void AnAnswerThatNeverComesEndsAsFailureAfterTheTimeout()
    {
        // The timeout is a constructor argument, so the shared harness cannot serve here.
        using var h = new LobbyHarness(timeoutSeconds: 0.3f);
        h.SetAnswer("USER_INFO", null);
        (string, bool)? result = null;
        h.Session.StartRoutine(h.Game.Context.Api.FetchData(new AccountForm("USER_INFO"), (t, ok) => result = (t, ok)));
        h.Game.RunUntil(() => result is not null, 10);
        Assert.False(result!.Value.Item2);
    }

    [Fact]
    public void NoInternetIndicatorFollowsReachability()
    {
        var banner = _h.Game.Object("NoInternet");
        Assert.False(banner.IsShown);
        _h.Game.Device.IsNetworkReachable = false;
        // The banner is read only after game time has moved on, so it must follow the change
        // within this step, both ways.
        _h.Game.Advance(0.05);
        Assert.True(banner.IsShown);
        _h.Game.Device.IsNetworkReachable = true;
        _h.Game.Advance(0.05);
        Assert.False(banner.IsShown);
    }
}
