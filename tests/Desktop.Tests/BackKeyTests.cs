/*
 * Checks what Escape does in three situations: at the table it toggles the quit pop-up, in a
 * focused field it only drops the focus, and on a stake list it goes back to the lobby. Each test
 * registers the screens, attaches BackKey to the engine and loads its screen before pressing the
 * key.
 */
using TeenPatti.Desktop.App;

public class BackKeyTests
{
    [Fact]
    public void EscapeAtTheTableOpensTheQuitPopUpAndASecondEscapeClosesIt()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        BackKey.Attach(game.Engine);
        game.Engine.LoadScreen(ScreenNames.Table);
        game.Advance(0.1);
        var popUps = game.Engine.GetInstance<PopUpController>()!;
        Assert.False(popUps.QuitPopUp.IsShown);
        game.Engine.Input.Press(Key.Escape);
        Assert.True(popUps.QuitPopUp.IsShown);
        Assert.Equal(PopUpController.LeaveTableType, popUps.PopType);
        // With the pop-up already up, the same key closes it and the player stays at the table.
        game.Engine.Input.Press(Key.Escape);
        Assert.False(popUps.QuitPopUp.IsShown);
        Assert.Equal(ScreenNames.Table, game.Engine.CurrentScreen);
    }

    [Fact]
    public void EscapeWithAFieldFocusedOnlyLeavesTheField()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        BackKey.Attach(game.Engine);
        game.Engine.LoadScreen(ScreenNames.Login);
        game.Advance(0.1);
        var field = game.Engine.FindObject("username")!.Get<TextInput>()!;
        game.Engine.Input.Focus(field);
        game.Engine.Input.Press(Key.Escape);
        // Both asserts are needed: the focus must go, and the same key press must not also act on
        // the screen.
        Assert.False(field.Focused);
        Assert.Equal(ScreenNames.Login, game.Engine.CurrentScreen);
    }

    [Fact]
    public void EscapeOnAStakeListPressesItsBackButton()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        BackKey.Attach(game.Engine);
        game.Engine.LoadScreen(ScreenNames.BetSelection);
        game.Advance(0.1);
        game.Engine.Input.Press(Key.Escape);
        game.Advance(0.1);
        Assert.Equal(ScreenNames.MainLobby, game.Engine.CurrentScreen);
    }
}
