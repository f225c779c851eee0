/*
 * Tests the ways the game is asked to close: a process signal, the window's close button and
 * leaving the table on shutdown. The signal test raises a real signal in the test process; the
 * others load a screen in a HeadlessGame and call GameShutdown directly. Only the table screen
 * gets special treatment, since closing there means leaving a game in progress.
 */
using System.Runtime.InteropServices;
using TeenPatti.Desktop.App;

public class ShutdownTests
{
    /// <summary>
    /// Returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "getpid")]
    private static extern int GetPid();

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT, as Ctrl+C sends
    public void ASignalIsTakenAndAsksTheGameToClose(int signal)
    {
        if (!OperatingSystem.IsLinux()) return; // raising a real signal needs the POSIX calls
        // Must exist before the signal is raised; without a handler, the default action of either
        // signal would end the test process.
        using var signals = new ShutdownSignals();
        Assert.False(signals.Requested);
        Assert.Equal(0, Kill(GetPid(), signal));
        // The handler runs on another thread, so the flag is polled every 5 milliseconds for up to
        // 10 seconds.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!signals.Requested && DateTime.UtcNow < limit) Thread.Sleep(5);
        Assert.True(signals.Requested);
    }

    [Fact]
    public void ClosingAtTheTableLeavesItAsAConfirmedLeaveDoes()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        game.Engine.LoadScreen(ScreenNames.Table);
        game.Advance(0.1);
        var answered = new List<int>();
        // Subscribed before leaving, so the list shows that shutdown raises the same confirmation
        // a player's own answer would, exactly once.
        game.Context.PopUpConfirmed += answered.Add;
        GameShutdown.LeaveTable(game.Engine);
        Assert.Equal([PopUpController.LeaveTableType], answered);
        Assert.Equal(ScreenNames.MainLobby, game.Engine.CurrentScreen);
        Assert.False(game.Engine.GetInstance<PopUpController>()!.QuitPopUp.IsShown);
    }

    [Fact]
    public void TheCloseButtonAtTheTableAsksFirstAndASecondCloseLeaves()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        game.Engine.LoadScreen(ScreenNames.Table);
        game.Advance(0.1);
        var popUps = game.Engine.GetInstance<PopUpController>()!;
        // True means the question is now on screen and the window should stay open; false means
        // closing may go ahead. The second call returns false because the question is already
        // showing.
        Assert.True(GameShutdown.AskBeforeClosing(game.Engine));
        Assert.True(popUps.QuitPopUp.IsShown);
        Assert.Equal(PopUpController.LeaveTableType, popUps.PopType);
        Assert.Equal(ScreenNames.Table, game.Engine.CurrentScreen);
        Assert.False(GameShutdown.AskBeforeClosing(game.Engine));
    }

    [Fact]
    public void TheCloseButtonElsewhereClosesAtOnce()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        game.Engine.LoadScreen(ScreenNames.MainLobby);
        game.Advance(0.1);
        // Away from the table there is nothing to confirm.
        Assert.False(GameShutdown.AskBeforeClosing(game.Engine));
    }

    [Fact]
    public void ClosingElsewhereChangesNothing()
    {
        using var game = new HeadlessGame();
        GameScreens.RegisterAll(game.Engine);
        game.Engine.LoadScreen(ScreenNames.Login);
        game.Advance(0.1);
        // LeaveTable does nothing on a screen other than the table, so shutdown can call it
        // without checking first.
        GameShutdown.LeaveTable(game.Engine);
        Assert.Equal(ScreenNames.Login, game.Engine.CurrentScreen);
    }
}
