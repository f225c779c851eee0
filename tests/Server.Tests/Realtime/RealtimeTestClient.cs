/*
 * Connects a WebSocketRealtimeClient to the fixture's host on the loopback address and lets a test
 * wait for its callbacks. The constructor registers one recorder for the seven listener kinds,
 * then the test calls ConnectOk before it creates or joins rooms. PumpUntil and Drain call
 * DeliverPending on the test's own thread and read what Seen has recorded since. The waits run on
 * real time, not on a test clock.
 */
namespace TeenPatti.Server.Tests.Realtime;

/// <summary>A real client layer with a recording listener, pumped by polling until a condition holds.</summary>
internal sealed class RealtimeTestClient : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public RealtimeTestClient(RealtimeFixture f, string user, string auth, int recovery = 120)
    {
        User = user;
        Client.Initialise(f.Host.ApplicationKey, "127.0.0.1", f.Host.Port);
        Client.SetRecoveryAllowance(recovery);
        Client.AddConnectionListener(Seen);
        Client.AddChatListener(Seen);
        Client.AddLobbyListener(Seen);
        Client.AddNotificationListener(Seen);
        Client.AddRoomListener(Seen);
        Client.AddUpdateListener(Seen);
        Client.AddZoneListener(Seen);
        Auth = auth;
    }

    public string User { get; }
    public string Auth { get; }
    public WebSocketRealtimeClient Client { get; } = new();
    public RecordingListener Seen { get; } = new();

    public void Connect() => Client.Connect(User, Auth);

    /// <summary>Delivers callbacks until <paramref name="done"/> holds; fails after the real-time bound.</summary>
    public void PumpUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            Client.DeliverPending();
            // The condition is tested after a delivery and before the deadline, so a callback that
            // arrives in the last pass still counts as success.
            if (done()) return;
            if (DateTime.UtcNow > deadline) Assert.Fail($"{User}: timed out waiting for {what}; saw: {string.Join(" | ", Seen.Events)}");
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The whole history is searched, so a line recorded before the call also ends the wait at
    /// once. ConnectOk and CreateRoom count first because they need a new result.
    /// </summary>
    public void WaitFor(string evt) => PumpUntil(() => Seen.Events.Contains(evt), evt);

    public void WaitForPrefix(string prefix) => PumpUntil(() => Seen.Events.Any(e => e.StartsWith(prefix, StringComparison.Ordinal)), prefix);

    public string Last(string prefix) => Seen.Events.Last(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void ConnectOk()
    {
        var before = Seen.ConnectResults.Count;
        Connect();
        PumpUntil(() => Seen.ConnectResults.Count > before, "a connection result");
        // Index before is the first new result, even if one delivery brought several.
        Assert.Equal(RealtimeResult.Success, Seen.ConnectResults[before]);
    }

    public string CreateRoom(IReadOnlyDictionary<string, string> props, int max = 5)
    {
        var before = Seen.Events.Count(e => e.StartsWith("roomCreated", StringComparison.Ordinal));
        Client.CreateRoom("teenPatti", "game", max, props);
        PumpUntil(() => Seen.Events.Count(e => e.StartsWith("roomCreated", StringComparison.Ordinal)) > before, "roomCreated");
        // The 0 is the result code, and the space after it keeps a longer number from matching.
        Assert.StartsWith("roomCreated 0 ", Last("roomCreated"));
        return Seen.LastRoomCreated;
    }

    public void JoinAndSubscribe(string room)
    {
        Client.JoinRoom(room);
        WaitFor($"roomJoined 0 {room}");
        Client.SubscribeRoom(room);
        WaitFor($"roomSubscribed 0 {room}");
    }

    /// <summary>Delivers for a short real time, to show that nothing more arrives.</summary>
    public void Drain(int milliseconds = 150)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end) { Client.DeliverPending(); Thread.Sleep(2); }
    }

    public void Dispose() => Client.Dispose();
}
