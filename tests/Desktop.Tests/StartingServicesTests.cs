/*
 * Checks the background start of the game's services, from construction to Dispose. The
 * constructor returns at once and the work goes on beside the game; Ended tells when it is over,
 * and Launched then gives the result or throws what ended it. A copy that can claim the data
 * folder runs its own services and publishes them, while one that cannot waits for the owner's
 * entry and uses that.
 */
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Settings;

public class StartingServicesTests
{
    /// <summary>
    /// An upper limit for a slow machine; the wait ends as soon as the start does.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static (DesktopSettings Settings, AppDirectories Dirs) Under(TempFolder folder)
    {
        var settings = new DesktopSettings { DataDir = folder.Path, Audio = false };
        var dirs = DesktopApp.DirectoriesFor(settings);
        return (settings, dirs);
    }

    /// <summary>
    /// Waits for the end before reading Launched. A failed start also counts as ended, and its
    /// exception then surfaces here and fails the test.
    /// </summary>
    private static LaunchedServices Launched(StartingServices starting)
    {
        Assert.True(SpinWait.SpinUntil(() => starting.Ended, Patience));
        return starting.Launched!;
    }

    [Fact]
    public void TheServicesStartBesideTheGamePublishThemselvesAndStopWithIt()
    {
        using var folder = new TempFolder();
        var (settings, dirs) = Under(folder);
        var starting = new StartingServices(settings, dirs, DesktopApp.OpenLog(settings, dirs));
        var launched = Launched(starting);
        Assert.NotNull(launched.Running);
        Assert.StartsWith("http://127.0.0.1:", launched.Settings.AccountUrl);
        // The entry must carry this process's id and the same address the game was given, or
        // another copy would be sent elsewhere.
        var entry = ServiceRendezvous.Read(dirs.Data);
        Assert.Equal((Environment.ProcessId, launched.Settings.AccountUrl), (entry!.ProcessId, entry.AccountUrl));

        starting.Dispose();
        Assert.Null(ServiceRendezvous.Read(dirs.Data));
        Assert.False(ServiceRendezvous.OwnerAlive(dirs.Data));
    }

    [Fact]
    public void ASecondCopyUsesTheServicesTheFirstPublished()
    {
        using var folder = new TempFolder();
        var (settings, dirs) = Under(folder);
        // The test holds the claim itself, so the StartingServices below has to take the part of
        // the second copy.
        using var first = ServiceRendezvous.TryClaim(dirs.Data)!;
        var entry = new RendezvousEntry
        {
            ProcessId = 4242,
            AccountUrl = "http://127.0.0.1:40001/morvelteenpatti/index.php",
            RealtimeAddress = "127.0.0.1",
            RealtimePort = 40002,
            ApplicationKey = "5f3c9a1e-7b2d-4e8f6a",
            TableServerName = "TableServer",
        };
        first.Publish(entry);

        using var second = new StartingServices(settings, dirs, DesktopApp.OpenLog(settings, dirs));
        var launched = Launched(second);
        // No services of its own run here; SharedFolder names the folder whose owner provides
        // them.
        Assert.Null(launched.Running);
        Assert.Equal(dirs.Data, launched.SharedFolder);
        Assert.Equal((entry.AccountUrl, entry.RealtimePort), (launched.Settings.AccountUrl, launched.Settings.RealtimePort));
    }

    [Fact]
    public void ClosingWhileAnotherCopyHasNotPublishedGivesUpWaiting()
    {
        using var folder = new TempFolder();
        var (settings, dirs) = Under(folder);
        // Claimed but not published, which leaves the other copy waiting for an entry.
        using var first = ServiceRendezvous.TryClaim(dirs.Data)!;
        var starting = new StartingServices(settings, dirs, DesktopApp.OpenLog(settings, dirs));
        Assert.False(starting.Ended);

        // the wait for the other copy would last half a minute; closing ends it at once and raises nothing
        starting.Dispose();
        // Checked without a wait, so Dispose must have ended the start before it returns.
        Assert.True(starting.Ended);
        Assert.ThrowsAny<OperationCanceledException>(() => starting.Launched);
    }
}
