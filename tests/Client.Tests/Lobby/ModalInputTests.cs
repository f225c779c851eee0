/// <summary>Pop-ups hold the keyboard and the pointer; Tab walks every field and button in reach.</summary>
public class ModalInputTests : IDisposable
{
    private readonly LobbyHarness _h = new();

    /// <summary>
    /// Load also runs a frame, so the login form is in place before a test types into it.
    /// </summary>
    public ModalInputTests() => _h.Load(ScreenNames.Login);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Looked up afresh on each use; Single throws unless exactly one Login exists.
    /// </summary>
    private Login L => _h.Engine.FindAll<Login>().Single();

    private void ShowAlert() => _h.PopUps.ShowPopUp("Alert", "Wrong user name or password.", PopUpController.AlertType);

    [Fact]
    public void KeysTypedOverAnAlertNeverReachTheFieldBehind()
    {
        // The field is filled before the alert opens, so a leak would show: the space would give
        // "secret " and the backspace would shorten the text.
        _h.Game.Type("password", "secret");
        ShowAlert();
        _h.Engine.Input.TypeText(" ");
        _h.Engine.Input.Press(Key.Backspace);
        _h.Engine.Input.Press(Key.Tab);
        Assert.Equal("secret", L.Password.Text);
        Assert.True(_h.PopUps.PopUp.IsShown);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void EnterAndEscapeCloseTheAlertWithoutSubmittingTheForm(Key key)
    {
        _h.Game.Type("username", "asha");
        ShowAlert();
        _h.Engine.Input.Press(key);
        // Gives a wrongly submitted login time to reach the server; without this wait the empty
        // request list below would prove little.
        _h.SettleScreens();
        Assert.False(_h.PopUps.PopUp.IsShown);
        Assert.Empty(_h.Server.Bodies);
    }

    [Fact]
    public void ThePointerCannotReachAButtonBehindAPopUp()
    {
        _h.Game.Type("username", "asha");
        ShowAlert();
        // Click returns false when the button cannot be reached. The same button is clicked again
        // once the alert is closed, which shows that the pop-up was what blocked it and not the
        // form.
        Assert.False(_h.Game.Click("LoginButton"));
        Assert.True(_h.Game.Click("PopUpOk"));
        Assert.False(_h.PopUps.PopUp.IsShown);
        Assert.True(_h.Game.Click("LoginButton"));
    }

    [Fact]
    public void EscapePressesThePopUpsCloseButton()
    {
        _h.PopUps.ShowSetting();
        _h.Engine.Input.Press(Key.Escape);
        Assert.False(_h.PopUps.SettingPanel.IsShown);
    }

    [Fact]
    public void TabStaysInsideTheOpenPopUp()
    {
        _h.PopUps.ShowSetting();
        // Each press must land on a button under SettingPanel. The names are collected so that the
        // checks after the loop also prove that focus moves on: a Tab stuck on one button would
        // pass inside the loop but miss LogoutButton or SettingClose.
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            _h.Engine.Input.Press(Key.Tab);
            var b = _h.Engine.Input.FocusedButton;
            Assert.NotNull(b);
            Assert.True(IsInside(b.Owner, _h.PopUps.SettingPanel), b.Owner.ToString());
            seen.Add(b.Owner.Name);
        }
        Assert.Contains("LogoutButton", seen);
        Assert.Contains("SettingClose", seen);
    }

    [Fact]
    public void TabReachesTheLobbyButtonsAndEnterPressesTheFocusedOne()
    {
        _h.Load(ScreenNames.MainLobby);
        _h.Game.Advance(0.1);
        Button? settings = null;
        // Stops at the first focused button whose owner's name contains "Setting". The limit of 30
        // presses makes an unreachable button fail at the NotNull check instead of looping
        // forever.
        for (var i = 0; i < 30 && settings is null; i++)
        {
            _h.Engine.Input.Press(Key.Tab);
            if (_h.Engine.Input.FocusedButton is { } b && b.Owner.Name.Contains("Setting")) settings = b;
        }
        Assert.NotNull(settings);
        Assert.True(settings.Focused);
        _h.Engine.Input.Press(Key.Enter);
        Assert.True(_h.PopUps.SettingPanel.IsShown);
    }

    [Fact]
    public void ShiftTabGoesBackAndAClickDropsTheButtonFocus()
    {
        // Nothing has focus at the start, so the first Tab lands on the user name; one step on and
        // one back must return to the same field.
        _h.Engine.Input.Press(Key.Tab);
        var first = _h.Engine.Input.Focused;
        Assert.Same(L.Username, first);
        _h.Engine.Input.Press(Key.Tab);
        _h.Engine.Input.Press(Key.ShiftTab);
        Assert.Same(L.Username, _h.Engine.Input.Focused);
        _h.Engine.Input.Press(Key.ShiftTab);
        // Going back from the first field must land on something, be it a button or a field. The
        // cast gives the two types a common one for the ?? operator.
        Assert.NotNull(_h.Engine.Input.FocusedButton ?? (object?)_h.Engine.Input.Focused);
        // Typing into a field moves the focus there, so no button may keep it; otherwise a later
        // Enter could press that button.
        _h.Game.Type("password", "x");
        Assert.Null(_h.Engine.Input.FocusedButton);
    }

    /// <summary>
    /// Climbs from the object through its parents. The scope counts as inside itself, and running
    /// out of parents means outside.
    /// </summary>
    private static bool IsInside(ScreenObject o, ScreenObject scope)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == scope) return true;
        return false;
    }
}
