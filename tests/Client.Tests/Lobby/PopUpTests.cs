/// <summary>
/// Drives PopUpController through its methods and its on-screen buttons, and checks which panels
/// show and which events leave it. The constructor subscribes to three events of the game context,
/// and the handlers write each one to _events as text, so a test can compare kind, argument and
/// order in one go. Dispose takes the handlers off before it closes the harness. The test framework
/// builds a new instance for each test, so the list starts empty.
/// </summary>
public class PopUpTests : IDisposable
{
    private readonly LobbyHarness _h = new();
    private readonly List<string> _events = new();
    private PopUpController P => _h.PopUps;

    public PopUpTests()
    {
        _h.Game.Context.PopUpConfirmed += OnYes;
        _h.Game.Context.LeaveToLobbyRequested += OnLeave;
        _h.Game.Context.JoinRequested += OnJoin;
    }

    private void OnYes(int type) => _events.Add("yes " + type);
    private void OnLeave() => _events.Add("leave");
    private void OnJoin(string code) => _events.Add("join " + code);

    public void Dispose()
    {
        _h.Game.Context.PopUpConfirmed -= OnYes;
        _h.Game.Context.LeaveToLobbyRequested -= OnLeave;
        _h.Game.Context.JoinRequested -= OnJoin;
        _h.Dispose();
    }

    /// <summary>
    /// The order is fixed: quit, message, join, share. [true, true, false, false] therefore means
    /// that only the quit and message pop-ups are open.
    /// </summary>
    private bool[] Shown() => [P.QuitPopUp.IsShown, P.PopUp.IsShown, P.JoinPopUp.IsShown, P.SharePopUp.IsShown];

    /// <summary>
    /// The order matters: the message pop-up comes last, so its type 102 replaces the 101 of the
    /// quit pop-up, and a Yes must report 102.
    /// </summary>
    private void ShowAll()
    {
        P.ShowShareCode("R-1");
        P.ShowJoinPopUp();
        P.ShowQuitPopUp(101);
        P.ShowPopUp("Alert", "you do not have sufficient coin to join this table", 102);
    }

    [Fact]
    public void YesReportsTheLastTypeAndClosesAllFour()
    {
        ShowAll();
        // A value to watch: Yes only reports and closes, so the boot amount must still be 50
        // afterwards, with type and title unchanged and no screen loaded.
        _h.Session.BootAmount = 50;
        Assert.True(_h.Game.Click("PopUpOk"));
        Assert.Equal(["yes 102"], _events);
        Assert.Equal([false, false, false, false], Shown());
        Assert.Equal((102, 50, "Alert"), (P.PopType, _h.Session.BootAmount, P.Title.Text));
        Assert.Null(_h.Engine.CurrentScreen);
    }

    [Fact]
    public void QuitPopUpYesAndNo()
    {
        P.ShowQuitPopUp(101);
        // No closes the pop-up without an event, so the single "yes 101" at the end can only come
        // from the second round.
        Assert.True(_h.Game.Click("QuitNo"));
        Assert.Equal([false, false, false, false], Shown());
        P.ShowQuitPopUp(101);
        Assert.True(_h.Game.Click("QuitYes"));
        Assert.Equal(["yes 101"], _events);
    }

    [Fact]
    public void RemovePopUpLeavesTheMessageAndQuitPopUps()
    {
        ShowAll();
        P.RemovePopUp();
        Assert.Equal([true, true, false, false], Shown());
    }

    [Fact]
    public void NoSubscriberMeansNothingHappens()
    {
        // With the handlers gone, both calls must run without throwing. Dispose removes the same
        // handlers again later, which is harmless: removing a handler that is not subscribed does
        // nothing.
        _h.Game.Context.PopUpConfirmed -= OnYes;
        _h.Game.Context.LeaveToLobbyRequested -= OnLeave;
        P.HidePopUp();
        P.YesAction();
        Assert.Empty(_events);
        Assert.Null(_h.Engine.CurrentScreen);
    }

    [Fact]
    public void JoinPopUpSendsOnlyANonEmptyCodeAndReopensClean()
    {
        P.ShowJoinPopUp();
        // The code field is still blank here, so the click must raise no join event.
        Assert.True(_h.Game.Click("JoinButton"));
        Assert.Empty(_events);

        _h.Game.Type("RoomCode", "AB12");
        Assert.True(_h.Game.Click("JoinButton"));
        Assert.Equal(["join AB12"], _events);

        // Leaves the pop-up dirty, with the wrong-table notice showing and "AB12" still in the
        // field, so that reopening has both to clear.
        P.WrongTable.Show();
        Assert.True(P.WrongTable.IsShown);
        P.ShowJoinPopUp();
        Assert.Equal(("", false), (P.RoomCode.Text, P.WrongTable.IsShown));

        Assert.True(_h.Game.Click("JoinClose"));
        Assert.Equal(["join AB12", "leave"], _events);
    }

    [Fact]
    public void ShareTextIsExactAndGoesToTheShareSheetOnlyOnAndroid()
    {
        P.ShowShareCode("Room 77");
        Assert.Equal("Your friend invite you to play TeenPatti. Use 'Room 77' code to join the table.", P.InvitationText());
        // A share sheet is on offer but the platform is not Android yet, so the click must leave
        // the sheet alone. The platform decides, not the presence of the sheet.
        _h.Game.Share.HasShareSheet = true;
        Assert.True(_h.Game.Click("ShareButton"));
        Assert.Empty(_h.Game.Share.Shared);

        _h.Game.Device.Platform = PlatformKind.Android;
        // The desktop click above has copied the invitation; without this the empty check at the
        // end would fail on that earlier copy.
        _h.Game.Share.Copied.Clear();
        Assert.True(_h.Game.Click("ShareButton"));
        Assert.Equal([("Share", P.InvitationText())], _h.Game.Share.Shared);
        Assert.Empty(_h.Game.Share.Copied);
    }

    [Fact]
    public void ShareOnTheDesktopCopiesTheInvitationWithTheCopyNotice()
    {
        P.ShowShareCode("Room 77");
        Assert.True(_h.Game.Click("ShareButton"));
        Assert.Equal([P.InvitationText()], _h.Game.Share.Copied);
        Assert.True(_h.Game.Object("CodeCopied").IsShown);
        // Waits just past the notice's own constant, so the test follows along if the duration
        // changes.
        _h.Game.Advance(PopUpController.CopiedNoticeSeconds + 0.1);
        Assert.False(_h.Game.Object("CodeCopied").IsShown);
    }

    [Fact]
    public void CopyCodeCopiesAndSaysSoForTwoSeconds()
    {
        P.ShowShareCode("Q9");
        var notice = _h.Game.Object("CodeCopied");
        Assert.False(notice.IsShown);
        Assert.True(_h.Game.Click("CopyCodeButton"));
        Assert.Equal(["Q9"], _h.Game.Share.Copied);
        Assert.Equal("Code copied", notice.Get<TextLabel>()!.Text);
        // Checks both sides of the two seconds: still shown at 1.9, gone at 1.9 + 0.2 = 2.1.
        _h.Game.Advance(1.9);
        Assert.True(notice.IsShown);
        _h.Game.Advance(0.2);
        Assert.False(notice.IsShown);
    }

    [Fact]
    public void PopUpsSurviveAScreenLoad()
    {
        P.ShowPopUp("Notification!", "Avatar Changed Successfully.", 1);
        // A bare screen is enough here: the pop-up lives outside the screens, so a load must
        // neither close it nor replace the controller the context points to.
        _h.Engine.Screens.Register("other", e => Ui.Canvas(e, "Other"));
        _h.Engine.LoadScreen("other");
        Assert.Same(P, _h.Game.Context.PopUps);
        Assert.True(P.PopUp.IsShown);
    }
}
