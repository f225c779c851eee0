/*
 * Checks how copies of the game on one data folder share services. The first copy claims the
 * folder by holding a lock, then publishes an entry file that says where its services listen; a
 * later copy fails to claim and reads that entry instead. The lock, not the file, tells whether
 * the owner lives, so a file without a held lock counts as stale. Disposing the claim removes the
 * file and frees the lock.
 */
using TeenPatti.Desktop.App;

public class ServiceRendezvousTests
{
    /// <summary>
    /// Builds an equal entry on each call, so a test can compare what was read with a second call
    /// by value.
    /// </summary>
    private static RendezvousEntry Entry(int pid = 4242) => new()
    {
        ProcessId = pid,
        AccountUrl = "http://127.0.0.1:40001/morvelteenpatti/index.php",
        RealtimeAddress = "127.0.0.1",
        RealtimePort = 40002,
        ApplicationKey = "5f3c9a1e-7b2d-4e8f6a",
        TableServerName = "TableServer",
    };

    [Fact]
    public void ASecondCopyFindsTheFirstCopysServicesAndCannotClaimThem()
    {
        using var folder = new TempFolder();
        using var first = ServiceRendezvous.TryClaim(folder.Path);
        Assert.NotNull(first);
        first.Publish(Entry());

        // The second claim is refused even within one process, which lets a single test play both
        // copies.
        Assert.Null(ServiceRendezvous.TryClaim(folder.Path));
        Assert.True(ServiceRendezvous.OwnerAlive(folder.Path));
        var found = ServiceRendezvous.Read(folder.Path);
        Assert.Equal(Entry(), found);
        var game = found!.ApplyTo(new GameSettings());
        Assert.Equal(("127.0.0.1", 40002, "5f3c9a1e-7b2d-4e8f6a"), (game.RealtimeAddress, game.RealtimePort, game.RealtimeAppKey));
        Assert.Equal(Entry().AccountUrl, game.AccountUrl);
    }

    [Fact]
    public void TheFileAndTheLockAreOwnerOnly()
    {
        // Unix file modes do not exist on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        // A folder that does not exist yet, so the claim has to create it and its mode can be
        // checked too.
        var data = Path.Combine(folder.Path, "data");
        using var first = ServiceRendezvous.TryClaim(data)!;
        first.Publish(Entry());
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(first.FilePath));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(data, ServiceRendezvous.LockName)));
        Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(data)); // a folder it makes is the owner's too
    }

    [Fact]
    public void AFileLeftByACrashedRunIsStaleAndReplaced()
    {
        using var folder = new TempFolder();
        // what a killed first copy leaves: the file, with nobody holding the lock
        File.WriteAllText(folder.File(ServiceRendezvous.FileName), System.Text.Json.JsonSerializer.Serialize(Entry(pid: 1)));
        Assert.False(ServiceRendezvous.OwnerAlive(folder.Path));

        using var next = ServiceRendezvous.TryClaim(folder.Path);
        Assert.NotNull(next);
        // Claiming is enough to discard the dead run's entry; nobody can read it in the time
        // before the new owner publishes.
        Assert.Null(ServiceRendezvous.Read(folder.Path));
        next.Publish(Entry(pid: 77));
        Assert.Equal(77, ServiceRendezvous.Read(folder.Path)!.ProcessId);
    }

    [Fact]
    public void TheOwnersExitRemovesTheFileAndFreesTheLock()
    {
        using var folder = new TempFolder();
        var first = ServiceRendezvous.TryClaim(folder.Path)!;
        first.Publish(Entry());
        // Disposed by hand, because the state after the owner's exit is what is checked.
        first.Dispose();
        Assert.False(File.Exists(folder.File(ServiceRendezvous.FileName)));
        Assert.False(ServiceRendezvous.OwnerAlive(folder.Path));
        using var second = ServiceRendezvous.TryClaim(folder.Path);
        Assert.NotNull(second);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"pid\": 5}")]
    [InlineData("")]
    public void AnUnreadableOrIncompleteFileIsNoEntry(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(ServiceRendezvous.FileName), text);
        Assert.Null(ServiceRendezvous.Read(folder.Path));
    }

    [Fact]
    public void TheSecondCopyIsToldOnceWhenTheFirstCloses()
    {
        using var folder = new TempFolder();
        var first = ServiceRendezvous.TryClaim(folder.Path)!;
        first.Publish(Entry());
        var told = new List<string>();
        var watch = new SharedServicesWatch(folder.Path, told.Add);
        // Step takes the seconds passed, so the test sets the time itself. This step is long
        // enough for a look, which finds the owner open.
        watch.Step(1.5);
        Assert.Empty(told);

        first.Publish(Entry() with { Closing = true });
        watch.Step(0.5);
        Assert.Empty(told); // looks only about once a second
        // 0.5 + 0.6 = 1.1 seconds since the last look, so the watch looks again and sees the
        // Closing mark.
        watch.Step(0.6);
        Assert.Equal([SharedServicesWatch.GoneMessage], told);
        first.Dispose();
        // The file and the lock are gone by now as well, yet the message must not be repeated.
        watch.Step(5);
        Assert.Single(told);
    }
}
