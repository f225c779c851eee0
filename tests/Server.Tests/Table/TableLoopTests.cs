/*
 * Checks that a table loop disposed in the middle of a callback still runs what is queued, ends
 * its thread and records no fault; three events order the test thread against the loop thread.
 */
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

public class TableLoopTests
{
    [Fact]
    public void StoppedWhileACallbackIsStillRunningTheLoopFinishesThatRoundAndEndsCleanly()
    {
        using var busy = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        using var drained = new ManualResetEventSlim();
        Thread? thread = null;
        // The patience of 50 ms runs out long before release is set, so Dispose returns while the
        // callback still blocks.
        var loop = new TableLoop(TimeProvider.System) { StopPatience = TimeSpan.FromMilliseconds(50) };
        loop.Start();
        loop.Post(() =>
        {
            thread = Thread.CurrentThread;
            busy.Set();
            release.Wait();
        });
        Assert.True(busy.Wait(TimeSpan.FromSeconds(20)));

        loop.Dispose(); // gives up waiting while the callback still runs
        loop.Post(drained.Set); // work posted meanwhile still runs as the loop ends
        release.Set();

        Assert.True(drained.Wait(TimeSpan.FromSeconds(20)));
        Assert.True(thread!.Join(TimeSpan.FromSeconds(20)));
        Assert.Null(loop.LastFault);
    }
}
