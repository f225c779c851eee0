namespace TeenPatti.Desktop.App;


/// <summary>
/// What the game does before it closes (window closed, Ctrl+C, SIGTERM): a player at the table leaves it as a
/// confirmed leave does (the quit pop-up's Yes: the table link disconnects, the lobby is loaded), and a few frames
/// let that go out.
/// </summary>
public static class GameShutdown
{
    private const int SettleFrames = 5;

    /// <summary>
    /// The window's close button: at the table it first asks, as Escape does (the quit pop-up), and answers true to
    /// keep the window open; a close while that question is up, or anywhere else, closes.
    /// </summary>
    public static bool AskBeforeClosing(GameEngine engine)
    {
        if (engine.CurrentScreen != ScreenNames.Table || engine.GetInstance<PopUpController>() is not { } popUps
            || popUps.QuitPopUp.IsShown) return false;
        BackKey.GoBack(engine);
        return popUps.QuitPopUp.IsShown;
    }

    public static void LeaveTable(GameEngine engine)
    {
        if (engine.CurrentScreen != ScreenNames.Table || engine.GetInstance<PopUpController>() is not { } popUps) return;
        popUps.ShowQuitPopUp(PopUpController.LeaveTableType);
        popUps.YesAction();
        for (var i = 0; i < SettleFrames; i++) engine.Tick(0);
    }
}
