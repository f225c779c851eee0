/*
 * Follows a session through a lost connection: pause, buffering of chat, recovery within the
 * allowance, or expiry after it. Each test cuts a player's socket at the host, waits for the
 * client's "connect 9" and mostly also for the table server's "paused", then moves the manual
 * clock or recovers. That second wait matters, because the service times the drop and starts
 * keeping chat from its own view of the cut. Results seen here are 9 for a recoverable drop, 8 for
 * a recovery, 5 for no connection and 4 for a session that is gone.
 */
using System.Globalization;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeRecoveryTests
{
    [Fact]
    public async Task A_cut_socket_reports_9_and_recovery_reports_8_keeping_rooms_and_the_chat_sent_meanwhile()
    {
        await using var f = await RealtimeFixture.StartAsync();
        var (server, a, b, room) = f.SeatedPair();

        Assert.True(f.Host.DropConnectionOf(a.User));
        a.WaitFor("connect 9");
        Assert.False(a.Client.IsConnected);
        server.WaitFor($"paused {room} {a.User}");

        b.Client.SendChat("while you were away");
        server.Client.SendChatTo(room, "your hand", [a.User]);
        server.PumpUntil(() => server.Seen.ChatSent.Count == 1, "targeted chat answer");
        b.WaitFor("chatSent 0");

        // 100 seconds lie within the default allowance of 120, so this sweep must leave the paused
        // session and its kept chats alone.
        f.Clock.Advance(TimeSpan.FromSeconds(100));
        f.Host.SweepNow();
        a.Client.RecoverConnection();
        a.WaitFor("connect 8");
        Assert.True(a.Client.IsConnected);
        a.PumpUntil(() => a.Seen.Chats.Any(c => c.Text == "while you were away") && a.Seen.Chats.Any(c => c.Text == "your hand"), "buffered chats");
        server.WaitFor($"resumed {room} {a.User}");

        // still a member and still subscribed
        a.Client.SendChat("back");
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "back"), "chat after recovery");
        a.PumpUntil(() => a.Seen.Chats.Any(c => c.Text == "back"), "own chat after recovery");
    }

    [Fact]
    public async Task A_drop_past_the_allowance_ends_the_session_and_the_table_server_is_told()
    {
        await using var f = await RealtimeFixture.StartAsync();
        var (server, a, b, room) = f.SeatedPair();

        f.Host.DropConnectionOf(a.User);
        a.WaitFor("connect 9");
        server.WaitFor($"paused {room} {a.User}");
        f.Clock.Advance(TimeSpan.FromSeconds(119));
        f.Host.SweepNow();
        // One second short of the allowance, all three sessions remain: the table server, a and b.
        Assert.Equal(3, f.Host.SessionCount);
        // At exactly 120 seconds the session is over. Nothing sweeps by hand here; the fixture's
        // sweep every 20 milliseconds finds it and sends the "expired" notices.
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        server.WaitFor($"left {room} {a.User} expired");
        b.WaitFor($"left {room} {a.User} expired");
        Assert.Equal(2, f.Host.SessionCount);

        a.Client.RecoverConnection();
        a.WaitFor("connect 4");
        a.ConnectOk(); // a fresh session under the same name
    }

    /// <summary>
    /// Asking for 300 seconds yields 120, while 30 is below the cap and kept as asked.
    /// </summary>
    [Theory]
    [InlineData(300, 120)]
    [InlineData(30, 30)]
    public async Task The_allowance_asked_for_is_capped_by_the_service(int asked, int kept)
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var server = f.TableServer();
        server.ConnectOk();
        using var a = f.Player(recovery: asked);
        a.ConnectOk();
        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        f.Host.DropConnectionOf(a.User);
        a.WaitFor("connect 9");
        // the client may see the cut before the service does; the drop is timed from when the service saw it
        server.WaitFor($"paused {room} {a.User}");
        // Probes both sides of the limit: at 119 (or 29) seconds the server and a are still
        // counted, and one second later only the server is.
        f.Clock.Advance(TimeSpan.FromSeconds(kept - 1));
        f.Host.SweepNow();
        Assert.Equal(2, f.Host.SessionCount);
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Host.SweepNow();
        Assert.Equal(1, f.Host.SessionCount);
    }

    [Fact]
    public async Task Without_an_allowance_a_drop_reports_5_and_ends_the_session()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var server = f.TableServer();
        server.ConnectOk();
        using var a = f.Player(recovery: 0);
        a.ConnectOk();
        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        // With a recovery of 0 there is no paused stage: the client gets 5 instead of 9, and the
        // room is told "disconnected" rather than "expired".
        f.Host.DropConnectionOf(a.User);
        a.WaitFor("connect 5");
        server.WaitFor($"left {room} {a.User} disconnected");
    }

    [Fact]
    public async Task A_clean_disconnect_tells_the_table_server_at_once()
    {
        await using var f = await RealtimeFixture.StartAsync();
        var (server, a, b, room) = f.SeatedPair();
        a.Client.Disconnect();
        // The clock isn't moved, so this notice can't come from an expired allowance.
        server.WaitFor($"left {room} {a.User} disconnected");
        a.WaitFor("disconnect 0");
    }

    [Fact]
    public async Task The_chat_kept_for_a_dropped_session_is_bounded()
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.BufferedChatLimit = 3);
        using var server = f.TableServer();
        server.ConnectOk();
        using var a = f.Player();
        a.ConnectOk();
        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        f.Host.DropConnectionOf(a.User);
        a.WaitFor("connect 9");
        server.WaitFor($"paused {room} {a.User}");
        for (var i = 0; i < 6; i++) server.Client.SendRoomChat(room, "m" + i);
        // All six answers are awaited before recovery, so every chat has met the buffer of 3 while
        // a was away. The oldest give way, which leaves m3, m4 and m5.
        server.PumpUntil(() => server.Seen.ChatSent.Count == 6, "six answers");
        a.Client.RecoverConnection();
        a.WaitFor("connect 8");
        a.PumpUntil(() => a.Seen.Chats.Any(c => c.Text == "m5"), "newest chat");
        a.Drain();
        Assert.Equal(["m3", "m4", "m5"], a.Seen.Chats.Select(c => c.Text));
    }

    [Fact]
    public async Task Chat_sent_while_a_dropped_member_recovers_reaches_it_once_each_in_the_order_sent()
    {
        // The sender below posts up to 50,000 chats; limits twice that size ensure that none is
        // refused for its rate or pushed out of the buffer, either of which would look like a lost
        // chat.
        await using var f = await RealtimeFixture.StartAsync(o =>
        {
            o.ChatBurst = 100_000;
            o.ChatPerAddressBurst = 100_000;
            o.BufferedChatLimit = 100_000;
        });
        using var server = f.TableServer();
        server.ConnectOk();
        using var a = f.Player();
        a.ConnectOk();
        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        await using var b = await RawPlayer.ConnectAsync(f);
        Assert.Equal(0, (await b.AskUntilAsync($"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}", "roomJoined")).GetProperty("result").GetInt32());
        Assert.Equal(0, (await b.AskUntilAsync($"{{\"op\":\"subscribeRoom\",\"room\":\"{room}\"}}", "roomSubscribed")).GetProperty("result").GetInt32());
        f.Host.DropConnectionOf(a.User);
        a.WaitFor("connect 9");
        server.WaitFor($"paused {room} {a.User}");

        // the chats go on all through the recovery: the first are kept for the session, the rest reach the new
        // connection, and some come while the one is being swapped for the other
        var recovered = new TaskCompletionSource();
        var sending = Task.Run(async () =>
        {
            var n = 0;
            // Sending goes on until 200 chats have followed the recovery, so some surely take the
            // new connection. The cap of 50,000 ends the loop if recovery never completes. As n
            // counts every chat sent, the last text is n − 1.
            for (var after = 0; after < 200 && n < 50_000; n++)
            {
                await b.SendAsync($"{{\"op\":\"chat\",\"text\":\"{n.ToString(CultureInfo.InvariantCulture)}\"}}");
                if (recovered.Task.IsCompleted) after++;
            }
            return n;
        });
        a.Client.RecoverConnection();
        a.WaitFor("connect 8");
        // Completed only after "connect 8", this tells the sending task to begin counting its
        // final 200.
        recovered.SetResult();
        var sent = await sending;
        var last = (sent - 1).ToString(CultureInfo.InvariantCulture);
        a.PumpUntil(() => a.Seen.Chats.Any(c => c.Text == last), "the last chat");
        a.Drain();
        // Comparing the whole sequence catches a lost, doubled or misplaced chat in one check.
        Assert.Equal(Enumerable.Range(0, sent).Select(n => n.ToString(CultureInfo.InvariantCulture)), a.Seen.Chats.Select(c => c.Text));
    }

    [Fact]
    public async Task A_service_that_cannot_be_reached_reports_5()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var a = f.Player();
        a.ConnectOk();
        // Disposing the fixture calls StopAsync again, so a second stop has to be tolerated.
        await f.Host.StopAsync();
        // The stop first looks like a recoverable drop; only the failed attempt to recover turns
        // it into a 5.
        a.WaitFor("connect 9");
        a.Client.RecoverConnection();
        a.WaitFor("connect 5");
    }
}
