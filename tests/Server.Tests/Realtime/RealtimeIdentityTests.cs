/*
 * Covers who may open a session, under which name, and how a session is taken over or ended.
 * Players sign in with an account id and token, the table server with its own name and the server
 * key. Results arrive through the recording listener as events such as "connect 4", where 4 is
 * BadRequest and 1 is AuthenticationError. The later tests first connect one client, then use its
 * session id, user name or token from a second client to see what the service lets through.
 */
namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeIdentityTests
{
    [Fact]
    public async Task A_player_with_its_token_connects_and_gets_a_session_id()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        p.ConnectOk();
        Assert.True(p.Client.IsConnected);
        Assert.True(p.Client.SessionId > 0);
        Assert.Equal(1, f.Host.SessionCount);
    }

    [Theory]
    [InlineData("wrong-token")]
    [InlineData("")]
    public async Task A_bad_token_answers_4_once_and_does_not_loop(string auth)
    {
        await using var f = await RealtimeFixture.StartAsync();
        // The account exists, so the refusal can be put down to the token and not to an unknown
        // user.
        f.Accounts.Add(77);
        using var p = f.Client("77", auth);
        p.Connect();
        p.WaitFor("connect 4");
        p.Drain();
        // The whole list is compared after the drain, so a second 4 from a retry would fail here.
        Assert.Equal([RealtimeResult.BadRequest], p.Seen.ConnectResults);
        Assert.False(p.Client.IsConnected);
        Assert.Equal(0, f.Host.SessionCount);
    }

    /// <summary>
    /// The token is right in each case. "077" and "+77" would both parse to the number 77, so the
    /// service has to insist on the id's exact decimal text, not on a value that parses to it.
    /// </summary>
    [Theory]
    [InlineData("077")]
    [InlineData("+77")]
    [InlineData("seventy-seven")]
    public async Task A_user_name_that_is_not_the_accounts_decimal_id_is_refused(string user)
    {
        await using var f = await RealtimeFixture.StartAsync();
        var token = f.Accounts.Add(77);
        using var p = f.Client(user, token);
        p.Connect();
        p.WaitFor("connect 4");
    }

    [Fact]
    public async Task A_wrong_application_key_is_refused()
    {
        await using var f = await RealtimeFixture.StartAsync();
        var token = f.Accounts.Add(5);
        using var c = new WebSocketRealtimeClient();
        var seen = new RecordingListener();
        // The client is set up by hand so that the application key alone is wrong, while account
        // and token are good.
        c.Initialise("0000-0000-0000-00000", "127.0.0.1", f.Host.Port);
        c.AddConnectionListener(seen);
        c.Connect("5", token);
        var deadline = DateTime.UtcNow + RealtimeTestClient.Patience;
        // Results reach the listener when DeliverPending is called, so the test has to keep
        // pumping. If the deadline passes first, the list is still empty and the assertion below
        // fails.
        while (seen.ConnectResults.Count == 0 && DateTime.UtcNow < deadline) { c.DeliverPending(); Thread.Sleep(2); }
        Assert.Equal([RealtimeResult.BadRequest], seen.ConnectResults);
    }

    [Fact]
    public async Task The_table_server_name_needs_the_server_key()
    {
        await using var f = await RealtimeFixture.StartAsync();
        // The name is the right one and the credential is not. The real table server connecting
        // afterwards shows that the failed attempt did not occupy the name.
        using var impostor = f.Client(f.Host.TableServerName, "guessed");
        impostor.Connect();
        impostor.WaitFor("connect 4");

        using var server = f.TableServer();
        server.ConnectOk();
    }

    [Fact]
    public async Task A_configured_server_key_is_the_one_in_force()
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.ServerKey = "configured-key-of-this-test-0123456789");
        Assert.Equal("configured-key-of-this-test-0123456789", f.Host.ServerKey);
        using var server = f.TableServer();
        server.ConnectOk();
    }

    [Fact]
    public async Task A_second_connection_under_a_live_name_gets_1_and_recovers_the_session_by_id()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var first = f.Player();
        first.ConnectOk();
        // The room gives the session something to carry over, which the chat at the end of the
        // test checks.
        var room = first.CreateRoom(RealtimeFixture.PublicTable());
        first.JoinAndSubscribe(room);

        using var second = f.Client(first.User, first.Auth);
        second.Connect();
        // Name and token are both right here; the 1 comes from the name already having a live
        // session. Recovery by session id is then the way in.
        second.WaitFor("connect 1");
        Assert.False(second.Client.IsConnected);

        second.Client.RecoverSession(first.Client.SessionId, first.User);
        second.WaitFor("connect 8");
        Assert.Equal(first.Client.SessionId, second.Client.SessionId);

        // the older connection lost its session to the newer one and does not try to take it back
        first.WaitFor("connect 5");
        Assert.DoesNotContain("connect 9", first.Seen.Events);

        // the session kept its room: chat still reaches it on the new connection
        second.Client.SendChat("still here");
        second.PumpUntil(() => second.Seen.Chats.Any(c => c.Text == "still here"), "own chat");
    }

    [Fact]
    public async Task Recovering_an_unknown_session_answers_4()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var first = f.Player();
        first.ConnectOk();
        using var second = f.Client(first.User, first.Auth);
        second.Connect();
        second.WaitFor("connect 1");
        // Session ids handed out are above 0, so 0 names no session. The list below holds the 1
        // from the plain connect followed by the 4 from this recovery.
        second.Client.RecoverSession(0, first.User);
        second.WaitFor("connect 4");
        second.Drain();
        Assert.Equal([RealtimeResult.AuthenticationError, RealtimeResult.BadRequest], second.Seen.ConnectResults);
    }

    [Fact]
    public async Task Recovering_a_session_needs_the_token_of_its_user()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var victim = f.Player();
        victim.ConnectOk();
        using var thief = f.Player();
        // The token is valid but belongs to another account than the user name, so knowing the
        // session id and the name must not be enough.
        using var forged = f.Client(victim.User, thief.Auth);
        forged.Client.RecoverSession(victim.Client.SessionId, victim.User);
        forged.WaitFor("connect 4");
        Assert.True(victim.Client.IsConnected);
    }

    [Fact]
    public async Task A_clean_disconnect_ends_the_session_at_once()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        p.ConnectOk();
        p.Client.Disconnect();
        p.WaitFor("disconnect 0");
        p.Drain();
        // A 9 would mean a drop that can still be recovered. The count is 0 without any clock
        // being advanced, so a clean disconnect leaves no session waiting for its allowance to run
        // out.
        Assert.DoesNotContain("connect 9", p.Seen.Events);
        Assert.Equal(0, f.Host.SessionCount);

        p.ConnectOk(); // the name is free again
    }

    [Fact]
    public async Task Disposing_a_connected_client_ends_its_session()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var server = f.TableServer();
        server.ConnectOk();
        // Not declared with using, because disposing this client is the step under test.
        var a = f.Player();
        a.ConnectOk();
        var room = a.CreateRoom(RealtimeFixture.PublicTable());
        a.JoinAndSubscribe(room);
        a.Dispose();
        server.WaitFor($"left {room} {a.User} disconnected");
    }
}
