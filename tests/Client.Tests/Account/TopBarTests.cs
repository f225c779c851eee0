public class TopBarTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private TopBar Bar => _h.Engine.FindAll<TopBar>().Single();

    public void Dispose() => _h.Dispose();

    private void OpenLobby(int avatarChanged = 1)
    {
        _h.Prefs.SetInt("ISAVTARCHANGED", avatarChanged);
        _h.Load("mainlobby");
        _h.Settle();
    }

    [Theory]
    [InlineData("10000", "10000.00")]
    [InlineData("2500.5", "2500.50")]
    [InlineData("7.1", "7.10")]
    [InlineData("lots", "0.00")]
    [InlineData("", "0.00")]
    public void CoinsShowWithTwoDecimals(string coins, string shown)
    {
        _h.SetAnswer("USER_INFO", $$"""{"status":"OK","data":[{"id":"5","name":"Ria","coin":"{{coins}}","image":"2"}]}""");
        OpenLobby();
        Assert.Equal((shown, "Ria", "Avatar/2"), (Bar.Coin.Text, Bar.Name.Text, Bar.Pic.Sprite));
    }

    [Fact]
    public void ShowingTheBarDrawsThePlaceholderAtOnceAndRefreshes()
    {
        _h.Load("mainlobby");
        Assert.Equal(("10000.00", "Avatar/1"), (Bar.Coin.Text, Bar.Pic.Sprite));
        _h.Settle();
        Assert.Equal(["USER_INFO", "TABLE_BET"], _h.Tags());
        Assert.Equal("2500.50", Bar.Coin.Text);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AvatarPromptAfterTwoSecondsOnlyWhileNeverChanged(int changed, bool prompted)
    {
        OpenLobby(changed);
        var panel = _h.Game.Object("AvtarPanel");
        _h.Game.Advance(1.9);
        Assert.False(panel.IsShown);
        _h.Game.Advance(0.2);
        Assert.Equal(prompted, panel.IsShown);
    }

    [Fact]
    public void PickingAnAvatarHighlightsItAndPreviewsIt()
    {
        OpenLobby();
        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("3"));
        var items = _h.Engine.FindAll<AvtarSelection>().Single().Avtar;
        Assert.Equal(8, items.Length);
        Assert.Equal([false, false, true, false, false, false, false, false], items.Select(i => i.selected.IsShown));
        Assert.Equal(("Avatar/3", "3"), (Bar.Pic.Sprite, Bar.avtarname));
        Assert.True(_h.Game.Log.Contains("Avtar selected: 3"));
        Assert.Empty(_h.Tags().Skip(2));
    }

    [Fact]
    public void CloseRefreshesAndForgetsThePreviewButKeepsThePick()
    {
        OpenLobby();
        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("5"));
        Assert.True(_h.Game.Click("Close"));
        _h.Settle();
        Assert.Equal(("Avatar/3", "5", false), (Bar.Pic.Sprite, Bar.avtarname, _h.Game.Object("AvtarPanel").IsShown));
    }

    [Fact]
    public void ReopenedPanelStartsWithNoHighlight()
    {
        OpenLobby();
        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("2"));
        Assert.True(_h.Game.Click("AvtarPanelX"));
        Assert.True(_h.Game.Click("Pic"));
        Assert.All(_h.Engine.FindAll<AvtarSelection>().Single().Avtar, i => Assert.False(i.selected.IsShown));
    }

    [Fact]
    public void ContinueWithoutAPickSendsAnEmptyImage()
    {
        OpenLobby();
        _h.SetAnswer("UPDATE_ACCOUNT", """{"status":"OK"}""");
        Bar.Continue();
        _h.Settle();
        var update = CannedHttpServer.Fields(_h.Server.Bodies.Single(b => b.StartsWith("TAG=UPDATE_ACCOUNT", StringComparison.Ordinal)));
        Assert.Equal([("image", ""), ("user_id", "42")], update.Skip(1).Take(2).Select(f => (f.Key, f.Value)));
    }

    private sealed class ShownProbe : Component
    {
        public Action? OnShow;
        protected internal override void OnShown() => OnShow?.Invoke();
    }

    [Theory]
    [InlineData("""{"status":"OK"}""", "Avatar Changed Successfully.", 1, true)]
    [InlineData("""{"status":"FAIL"}""", "Some error occur.", 0, false)]
    public void ChangeAnswerOrdersRefreshFlagAndPopUp(string answer, string message, int flag, bool refreshBeforePopUp)
    {
        OpenLobby(0);
        _h.SetAnswer("UPDATE_ACCOUNT", answer);
        var url = _h.Server.Url();
        int Requests() => _h.Game.Log.Lines.Count(l => l == url);
        int? requestsAtPopUp = null, flagAtPopUp = null;
        _h.PopUps.PopUp.Add<ShownProbe>(p => p.OnShow = () => { requestsAtPopUp = Requests(); flagAtPopUp = _h.Prefs.GetInt("ISAVTARCHANGED"); });

        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("4"));
        Assert.True(_h.Game.Click("Continue"));
        var beforeAnswer = Requests();
        _h.Settle();

        var p = _h.PopUps;
        Assert.Equal(("Notification!", message, 1, true), (p.Title.Text, p.Message.Text, p.PopType, p.PopUp.IsShown));
        Assert.Equal(flag, flagAtPopUp);
        Assert.Equal(flag, _h.Prefs.GetInt("ISAVTARCHANGED"));
        Assert.Equal(refreshBeforePopUp ? beforeAnswer + 1 : beforeAnswer, requestsAtPopUp);
        Assert.Contains("USER_INFO", _h.Tags().SkipWhile(t => t != "UPDATE_ACCOUNT"));
        Assert.False(_h.Game.Object("AvtarPanel").IsShown);
    }
}
