/// <summary>
/// Checks the top bar of the main lobby: coins and avatar, the avatar picker, and the button that
/// collects a coin gift. Most tests go through OpenLobby, which loads the lobby and settles, so the
/// first USER_INFO answer is already on the bar when they begin. An answer meant for that first
/// refresh is therefore set before OpenLobby, and one meant for a later request after it. Clicks
/// then go through the game's objects, and a further settle brings in the answers they cause.
/// </summary>
public class TopBarTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private TopBar Bar => _h.Engine.FindAll<TopBar>().Single();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The flag is written before the load so that the lobby finds it. The default of 1 keeps the
    /// avatar prompt from opening in tests that are not about it.
    /// </summary>
    private void OpenLobby(int avatarChanged = 1)
    {
        _h.Prefs.SetInt("ISAVTARCHANGED", avatarChanged);
        _h.Load("mainlobby");
        _h.Settle();
    }

    /// <summary>
    /// Text that is not a number, and empty text, both show as 0.00 and do not stop the name and
    /// avatar from being set.
    /// </summary>
    [Theory]
    [InlineData("10000", "10000.00")]
    [InlineData("2500.5", "2500.50")]
    [InlineData("7.1", "7.10")]
    [InlineData("lots", "0.00")]
    [InlineData("", "0.00")]
    public void CoinsShowWithTwoDecimals(string coins, string shown)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON.
        _h.SetAnswer("USER_INFO", $$"""{"status":"OK","data":[{"id":"5","name":"Ria","coin":"{{coins}}","image":"2"}]}""");
        OpenLobby();
        Assert.Equal((shown, "Ria", "Avatar/2"), (Bar.Coin.Text, Bar.Name.Text, Bar.Pic.Sprite));
    }

    [Fact]
    public void ShowingTheBarDrawsThePlaceholderAtOnceAndRefreshes()
    {
        // Loads without OpenLobby, because that would settle and the placeholder would be gone
        // before it could be seen.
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
        // Looks on both sides of the two-second mark: at 1.9 seconds the panel is still hidden, at
        // 2.1 it depends on the flag.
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
        var items = _h.Engine.FindAll<AvatarPicker>().Single().Avatars;
        Assert.Equal(8, items.Length);
        // Avatars are named from "1", so "3" is the third item and the only one highlighted.
        Assert.Equal([false, false, true, false, false, false, false, false], items.Select(i => i.Selected.IsShown));
        Assert.Equal(("Avatar/3", "3"), (Bar.Pic.Sprite, Bar.AvatarName));
        Assert.True(_h.Game.Log.Contains("Avtar selected: 3"));
        // The two tags skipped are the USER_INFO and TABLE_BET requests of the opening lobby.
        // Nothing may follow them: a pick stays local until Continue.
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
        // The refresh brings back avatar 3 from the canned account, while AvatarName still holds
        // the pick of 5.
        Assert.Equal(("Avatar/3", "5", false), (Bar.Pic.Sprite, Bar.AvatarName, _h.Game.Object("AvtarPanel").IsShown));
    }

    [Fact]
    public void ReopenedPanelStartsWithNoHighlight()
    {
        OpenLobby();
        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("2"));
        Assert.True(_h.Game.Click("AvtarPanelX"));
        Assert.True(_h.Game.Click("Pic"));
        // Selected marks the pick made while the panel is open; the mark for the account's own
        // avatar is a separate object, "Current".
        Assert.All(_h.Engine.FindAll<AvatarPicker>().Single().Avatars, i => Assert.False(i.Selected.IsShown));
    }

    [Fact]
    public void ContinueWithoutAPickSendsAnEmptyImage()
    {
        OpenLobby();
        _h.SetAnswer("UPDATE_ACCOUNT", """{"status":"OK"}""");
        // Called directly, with the picker unopened, so no name was ever chosen. The field is
        // still sent, as an empty value.
        Bar.Continue();
        _h.Settle();
        var update = CannedHttpServer.Fields(_h.Server.Bodies.Single(b => b.StartsWith("TAG=UPDATE_ACCOUNT", StringComparison.Ordinal)));
        // Skips the TAG field and fixes the order of the two that follow it.
        Assert.Equal([("image", ""), ("user_id", "42")], update.Skip(1).Take(2).Select(f => (f.Key, f.Value)));
    }

    /// <summary>
    /// Runs a callback at the moment its object is shown, so a test can record the state at that
    /// point and not just the final one.
    /// </summary>
    private sealed class ShownProbe : Component
    {
        public Action? OnShow { get; set; }
        protected override void OnShown() => OnShow?.Invoke();
    }

    /// <summary>
    /// An accepted change sets the flag and sends the refresh before the notice appears. A refused
    /// one shows the pop-up first, leaves the flag at 0, and refreshes afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChangeAnswerOrdersRefreshFlagAndWhatIsSaid(bool accepted)
    {
        OpenLobby(0);
        _h.SetAnswer("UPDATE_ACCOUNT", accepted ? """{"status":"OK"}""" : """{"status":"FAIL"}""");
        var url = _h.Server.Url();
        // Each request leaves a log line that equals the server's URL, so counting those lines
        // counts requests.
        int Requests() => _h.Game.Log.Lines.Count(l => l == url);
        // Null until the probe fires, so a message that never appears fails the comparisons below.
        int? requestsAtSaying = null, flagAtSaying = null;
        var p = _h.PopUps;
        var saying = accepted ? p.Notice! : p.PopUp;
        saying.Add<ShownProbe>(o => o.OnShow = () => { requestsAtSaying = Requests(); flagAtSaying = _h.Prefs.GetInt("ISAVTARCHANGED"); });

        Assert.True(_h.Game.Click("Pic"));
        Assert.True(_h.Game.Click("4"));
        Assert.True(_h.Game.Click("Continue"));
        // Taken after the click, so UPDATE_ACCOUNT is already counted and one more request can
        // only be the refresh.
        var beforeAnswer = Requests();
        _h.Settle();

        var flag = accepted ? 1 : 0;
        if (accepted)
        {
            // a short notice that needs no OK, and no pop-up holding the keyboard
            Assert.Equal(("Avatar Changed Successfully.", true, false), (p.NoticeText!.Text, p.Notice!.IsShown, p.PopUp.IsShown));
            Assert.Null(_h.Engine.Input.ActiveModal());
            // Steps just past the notice's lifetime, after which it must have closed by itself.
            _h.Game.Advance(PopUpController.NoticeSeconds + 0.1);
            Assert.False(p.Notice.IsShown);
        }
        else Assert.Equal(("Notification!", "Some error occur.", 1, true), (p.Title.Text, p.Message.Text, p.PopType, p.PopUp.IsShown));
        Assert.Equal(flag, flagAtSaying);
        Assert.Equal(flag, _h.Prefs.GetInt("ISAVTARCHANGED"));
        Assert.Equal(accepted ? beforeAnswer + 1 : beforeAnswer, requestsAtSaying);
        // The refresh has to follow the update in both cases; the USER_INFO from opening the lobby
        // is skipped over.
        Assert.Contains("USER_INFO", _h.Tags().SkipWhile(t => t != "UPDATE_ACCOUNT"));
        Assert.False(_h.Game.Object("AvtarPanel").IsShown);
    }

    [Fact]
    public void ThePickerMarksTheCurrentAvatar()
    {
        OpenLobby(1);
        Assert.True(_h.Game.Click("Pic"));
        var marked = Enumerable.Range(1, LobbySprites.AvatarCount)
            .Where(n => _h.Game.Object(n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Find("Current")!.IsShown)
            .ToList();
        Assert.Equal([3], marked); // the canned account has avatar 3
    }

    private const string GiftDueUser = """{"status":"OK","data":[{"id":"42","name":"Asha","coin":"5","image":"3","access_token":"tok-42","gift_due":1}]}""";

    /// <summary>
    /// The key is pasted into the JSON as it stands, so the empty row leaves the field out, and a
    /// missing field counts as not due.
    /// </summary>
    [Theory]
    [InlineData(",\"gift_due\":1", true)]
    [InlineData(",\"gift_due\":0", false)]
    [InlineData("", false)]
    public void CollectShowsOnlyWhileTheServiceSaysTheGiftIsDue(string key, bool shown)
    {
        _h.SetAnswer("USER_INFO", $$"""{"status":"OK","data":[{"id":"42","name":"Asha","coin":"5","image":"3"{{key}}}]}""");
        OpenLobby();
        Assert.Equal(shown, _h.Game.Object("CollectButton").IsShown);
        Assert.Equal(shown, _h.Session.CurrentUser.GiftDue);
    }

    [Fact]
    public void CollectingShowsTheBalanceTheServiceAnswers()
    {
        _h.Prefs.SetString(PrefKeys.Token, "tok-42");
        _h.SetAnswer("USER_INFO", GiftDueUser);
        OpenLobby();
        _h.SetAnswer("COLLECT_GIFT", """{"status":"OK","message":"You collected 1,000 coins.","data":[{"coin":1005,"gift":1000,"next_gift_at":1767355200}]}""");
        // Holds back the server's answer to COLLECT_GIFT so that the state in between can be
        // examined. Other requests go on to the delegate that was there before.
        using var gate = new ManualResetEventSlim();
        var canned = _h.Server.Answer;
        _h.Server.Answer = body =>
        {
            // The time limit lets the server go on if an assertion fails before the gate is
            // opened.
            if (body.StartsWith("TAG=COLLECT_GIFT", StringComparison.Ordinal)) gate.Wait(TimeSpan.FromSeconds(20));
            return canned(body);
        };
        Assert.True(_h.Game.Click("CollectButton"));
        _h.Game.RunUntil(() => _h.Tags().Contains("COLLECT_GIFT"), 10);
        // Until the answer comes the coins stay as they were, and a second press sends nothing.
        Assert.Equal(("5.00", false, true), (Bar.Coin.Text, _h.Game.Object("CollectButton").IsShown, Bar.Collecting));
        // Calls the method directly because the button is hidden by now. The Assert.Single on the
        // sent bodies at the end proves that this second call sent nothing.
        Bar.CollectGift();

        _h.Game.Pump();
        gate.Set();
        _h.Settle();

        // USER_INFO still answers 5 coins, so 1005 can only come from the answer to COLLECT_GIFT.
        Assert.Equal(("1005.00", "1005", false), (Bar.Coin.Text, _h.Session.CurrentUser.Coins, _h.Game.Object("CollectButton").IsShown));
        Assert.Equal(("You collected 1,000 coins.", true), (_h.PopUps.NoticeText!.Text, _h.PopUps.Notice!.IsShown));
        var sent = CannedHttpServer.Fields(Assert.Single(_h.Server.Bodies, b => b.StartsWith("TAG=COLLECT_GIFT", StringComparison.Ordinal)));
        Assert.Contains(sent, f => f.Key == "token" && f.Value == "tok-42");
    }

    [Fact]
    public void ARefusedCollectSaysWhyAndReadsTheAccountAgain()
    {
        _h.SetAnswer("USER_INFO", GiftDueUser);
        OpenLobby();
        _h.SetAnswer("COLLECT_GIFT", """{"status":"ERROR","message":"Your next coin gift is due in 3 h 20 min."}""");
        // Replaced only after the lobby has opened: the first answer had to offer the gift, and
        // the one read after the refusal withdraws it and hides the button.
        _h.SetAnswer("USER_INFO", """{"status":"OK","data":[{"id":"42","name":"Asha","coin":"5","image":"3","gift_due":0}]}""");
        Assert.True(_h.Game.Click("CollectButton"));
        _h.Settle();

        var p = _h.PopUps;
        Assert.Equal(("Notification!", "Your next coin gift is due in 3 h 20 min.", true), (p.Title.Text, p.Message.Text, p.PopUp.IsShown));
        // The request right after COLLECT_GIFT must be the new read of the account.
        Assert.Equal("USER_INFO", _h.Tags().SkipWhile(t => t != "COLLECT_GIFT").Skip(1).First());
        Assert.Equal(("5.00", false), (Bar.Coin.Text, _h.Game.Object("CollectButton").IsShown));
    }
}
