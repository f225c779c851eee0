/*
 * Exercises room chat end to end: who hears a message, which ones are refused, and how the rate
 * limits per account and per address behave. Most tests get a table server and two seated players
 * from TableAsync, act through one client and pump the others until an expected chat or answer
 * shows up. Raw sockets step in where a test must write the message itself or flood the service.
 * Refill depends on the fixture's manual clock, so a spent bucket stays spent until a test
 * advances it. What a client has seen accumulates, so later steps compare running totals.
 */
using System.Text.Json;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeChatTests
{
    /// <summary>
    /// Starts a service with the given options and seats the pair. The caller owns F and must
    /// dispose it, which also disposes the three clients and stops the host; that is why each test
    /// begins by binding it to an await using variable.
    /// </summary>
    private static async Task<(RealtimeFixture F, RealtimeTestClient Server, RealtimeTestClient A, RealtimeTestClient B, string Room)> TableAsync(
        Action<TeenPatti.Server.Realtime.RealtimeServiceOptions>? configure = null)
    {
        var f = await RealtimeFixture.StartAsync(configure);
        var (server, a, b, room) = f.SeatedPair();
        return (f, server, a, b, room);
    }

    [Fact]
    public async Task A_chat_of_1000_characters_reaches_every_subscriber_and_the_table_server()
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        // The JSON wrapper takes 10 characters, 8 before the filler and 2 after it, so 990 x's
        // bring the text to exactly 1000.
        var text = "{\"TAG\":\"" + new string('x', 1000 - 10) + "\"}";
        Assert.Equal(1000, text.Length);
        a.Client.SendChat(text);
        a.WaitFor("chatSent 0");
        // The sender is in this list too: a member's own chat comes back to it.
        foreach (var c in new[] { server, a, b })
            c.PumpUntil(() => c.Seen.Chats.Contains((a.User, room, text)), "the long chat");
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(20000)]
    public async Task A_longer_chat_is_refused_to_the_chat_sent_answer_only(int length)
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        a.Client.SendChat(new string('y', length));
        a.WaitFor("chatSent 4");
        // Absence can't be waited for, so a short chat is sent as a marker. Once b has it, a
        // delivered long chat would already stand before it and Assert.Single would fail.
        a.Client.SendChat("after");
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "after"), "the next chat");
        Assert.Single(b.Seen.Chats);
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public async Task The_service_itself_refuses_a_chat_past_its_limit()
    {
        // The limit is inclusive: with 10 allowed, the 11 characters sent first are refused and
        // the 10 sent next go through.
        var (f, server, a, b, room) = await TableAsync(o => o.ChatLimitCharacters = 10);
        await using var _ = f;
        a.Client.SendChat("01234567890");
        a.WaitFor("chatSent 4");
        a.Client.SendChat("0123456789");
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "0123456789"), "the short chat");
        Assert.Single(b.Seen.Chats);
    }

    [Fact]
    public async Task A_targeted_chat_of_the_table_server_reaches_only_its_targets()
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        server.Client.SendChatTo(room, "hand of a", [a.User]);
        server.WaitFor("chatSent 0");
        // Sent after the targeted chat and heard by both players, this one shows that b has caught
        // up, so the missing targeted text was really withheld.
        server.Client.SendRoomChat(room, "to everyone");
        a.PumpUntil(() => a.Seen.Chats.Any(c => c.Text == "to everyone"), "room chat");
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "to everyone"), "room chat");
        Assert.Contains((server.User, room, "hand of a"), a.Seen.Chats);
        Assert.DoesNotContain(b.Seen.Chats, c => c.Text == "hand of a");
    }

    [Fact]
    public async Task A_player_may_neither_target_a_chat_nor_chat_into_another_room()
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        a.Client.SendChatTo(room, "only for me", [a.User]);
        a.WaitFor("chatSent 4");
        // Picks a code that differs from the player's own room, whichever code that room was
        // given.
        a.Client.SendRoomChat(room == "123456" ? "654321" : "123456", "elsewhere");
        a.PumpUntil(() => a.Seen.ChatSent.Count == 2, "second refusal");
        Assert.Equal([RealtimeResult.BadRequest, RealtimeResult.BadRequest], a.Seen.ChatSent);
    }

    [Fact]
    public async Task A_chat_under_another_members_name_is_refused()
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        // A raw socket lets the test write the sender field itself. The session joins the room but
        // doesn't subscribe, so the next message after each chat is its answer.
        using var raw = new System.Net.WebSockets.ClientWebSocket();
        await raw.ConnectAsync(new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime"), CancellationToken.None);
        var mallory = f.Player();
        await RawSocket.SendAsync(raw, $"{{\"op\":\"connect\",\"user\":\"{mallory.User}\",\"auth\":\"{mallory.Auth}\",\"key\":\"{f.Host.ApplicationKey}\"}}");
        Assert.Contains("\"result\":0", await RawSocket.ReceiveAsync(raw));
        await RawSocket.SendAsync(raw, $"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}");
        Assert.Contains("\"result\":0", await RawSocket.ReceiveAsync(raw));
        await RawSocket.SendAsync(raw, $"{{\"op\":\"chat\",\"sender\":\"{f.Host.TableServerName}\",\"text\":\"forged\"}}");
        Assert.Equal("{\"op\":\"chatSent\",\"result\":4}", await RawSocket.ReceiveAsync(raw));
        await RawSocket.SendAsync(raw, $"{{\"op\":\"chat\",\"sender\":\"{a.User}\",\"text\":\"forged\"}}");
        Assert.Equal("{\"op\":\"chatSent\",\"result\":4}", await RawSocket.ReceiveAsync(raw));
        await RawSocket.SendAsync(raw, "{\"op\":\"chat\",\"text\":\"mine\"}");
        Assert.Equal("{\"op\":\"chatSent\",\"result\":0}", await RawSocket.ReceiveAsync(raw));
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "mine"), "the honest chat");
        // The chat sent without a sender field arrives under the name the session connected with.
        Assert.Equal((mallory.User, room, "mine"), b.Seen.Chats.Single(c => c.Text == "mine"));
        Assert.DoesNotContain(b.Seen.Chats, c => c.Text == "forged");
    }

    [Fact]
    public async Task Chat_past_the_rate_bucket_is_refused_until_it_refills()
    {
        var (f, server, a, b, room) = await TableAsync(o => { o.ChatBurst = 3; o.ChatPerSecond = 1; });
        await using var _ = f;
        // The bucket holds 3 and the clock stands still, so the fourth chat is refused however
        // slowly the loop runs. Advancing one second at 1 per second then pays for exactly one
        // more.
        for (var i = 0; i < 4; i++) a.Client.SendChat("c" + i);
        a.PumpUntil(() => a.Seen.ChatSent.Count == 4, "four answers");
        Assert.Equal([0, 0, 0, 4], a.Seen.ChatSent.Select(r => (int)r));
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        a.Client.SendChat("again");
        a.PumpUntil(() => a.Seen.ChatSent.Count == 5, "fifth answer");
        Assert.Equal(RealtimeResult.Success, a.Seen.ChatSent[4]);
    }

    [Fact]
    public async Task Recovering_or_reconnecting_in_a_loop_never_gets_an_account_past_its_rate()
    {
        var (f, server, a, b, room) = await TableAsync(o => { o.ChatBurst = 3; o.ChatPerSecond = 1; });
        await using var _ = f;
        // Four rounds of 5 chats give 20 answers, of which only the first 3 may succeed. A bucket
        // tied to the connection or the session would be full again each round and let more
        // through.
        for (var round = 0; round < 4; round++)
        {
            Assert.True(f.Host.DropConnectionOf(a.User));
            a.PumpUntil(() => a.Seen.Events.Count(e => e == "connect 9") == round + 1, "the drop");
            // The client can notice the cut before the service does, so recovery waits until the
            // service has paused the session in this round as well.
            server.PumpUntil(() => server.Seen.Events.Count(e => e == $"paused {room} {a.User}") == round + 1, "the drop at the service");
            a.Client.RecoverConnection();
            a.PumpUntil(() => a.Seen.ConnectResults.Count(r => r == RealtimeResult.Recovered) == round + 1, "recovery");
            for (var i = 0; i < 5; i++) a.Client.SendChat($"r{round} c{i}");
            a.PumpUntil(() => a.Seen.ChatSent.Count == (round + 1) * 5, "the round's answers");
        }
        // a new session of the same account, on a new connection, keeps the account's bucket too
        a.Client.Disconnect();
        a.WaitFor("disconnect 0");
        a.ConnectOk();
        a.JoinAndSubscribe(room);
        a.Client.SendChat("new session");
        // The 21st answer is the one chat after the 4 × 5 sent in the rounds.
        a.PumpUntil(() => a.Seen.ChatSent.Count == 21, "the new session's answer");

        Assert.Equal(3, a.Seen.ChatSent.Count(r => r == RealtimeResult.Success));
        Assert.Equal(RealtimeResult.BadRequest, a.Seen.ChatSent[^1]);
        b.PumpUntil(() => b.Seen.Chats.Count(c => c.Sender == a.User) == 3, "the three chats within the rate");
        // Draining after the third chat gives a surplus one the chance to show up before the count
        // is checked again.
        b.Drain();
        Assert.Equal(3, b.Seen.Chats.Count(c => c.Sender == a.User));

        f.Clock.Advance(TimeSpan.FromSeconds(1));
        a.Client.SendChat("refilled");
        a.PumpUntil(() => a.Seen.ChatSent.Count == 22, "an answer after the refill");
        Assert.Equal(RealtimeResult.Success, a.Seen.ChatSent[^1]);
    }

    [Fact]
    public async Task Accounts_behind_one_address_share_its_looser_bucket()
    {
        var (f, server, a, b, room) = await TableAsync(o => { o.ChatBurst = 3; o.ChatPerAddressBurst = 4; o.ChatPerAddressPerSecond = 1; });
        await using var _ = f;
        // All of a's answers are awaited before b starts, which makes the split predictable: a
        // takes 3 of the address's 4, so b gets 1 through and is refused twice although its own
        // bucket holds 3.
        for (var i = 0; i < 3; i++) a.Client.SendChat("a" + i);
        a.PumpUntil(() => a.Seen.ChatSent.Count == 3, "a's answers");
        for (var i = 0; i < 3; i++) b.Client.SendChat("b" + i);
        b.PumpUntil(() => b.Seen.ChatSent.Count == 3, "b's answers");
        Assert.Equal([0, 0, 0], a.Seen.ChatSent.Select(r => (int)r));
        Assert.Equal([0, 4, 4], b.Seen.ChatSent.Select(r => (int)r));
    }

    [Fact]
    public async Task Accounts_of_one_address_flooding_at_once_get_exactly_its_burst_through()
    {
        const int Players = 6;
        const int ChatsEach = 20;
        // the test clock stands still: nothing refills while they flood
        await using var f = await RealtimeFixture.StartAsync(o => { o.ChatBurst = 1000; o.ChatPerAddressBurst = 25; o.ChatPerAddressPerSecond = 1; });
        using var owner = f.Player();
        owner.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PublicTable(), max: 16);
        var players = new List<RawPlayer>();
        try
        {
            for (var i = 0; i < Players; i++)
            {
                var p = await RawPlayer.ConnectAsync(f);
                players.Add(p);
                Assert.Equal(0, (await p.AskUntilAsync($"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}", "roomJoined")).GetProperty("result").GetInt32());
            }
            var passed = await Task.WhenAll(players.Select(async p =>
            {
                // Each player sends everything before reading, so the floods overlap at the
                // service. Every chat gets one chatSent, accepted or not, so the loop below ends
                // after 20 answers.
                for (var n = 0; n < ChatsEach; n++) await p.SendAsync("{\"op\":\"chat\",\"text\":\"x\"}");
                var (answers, ok) = (0, 0);
                while (answers < ChatsEach && await p.ReceiveAsync() is { } text)
                {
                    var m = JsonDocument.Parse(text).RootElement;
                    if (m.GetProperty("op").GetString() != "chatSent") continue;
                    answers++;
                    if (m.GetProperty("result").GetInt32() == 0) ok++;
                }
                return ok;
            }));
            // The sum must match exactly: more than 25 would mean two senders spent the same
            // allowance, fewer that some of it was lost.
            Assert.Equal(25, passed.Sum());
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_flood_of_refused_chats_is_answered_keeps_nothing_per_message_and_is_logged_once()
    {
        var (f, server, a, b, room) = await TableAsync(o => { o.ChatBurst = 20; o.ChatPerSecond = 5; });
        await using var _ = f;
        await using var flooder = await RawPlayer.ConnectAsync(f);
        Assert.Equal(0, (await flooder.AskAsync("joinRoom", room)).GetProperty("result").GetInt32());
        var refused = 0;
        for (var i = 0; i < 2_000; i++)
        {
            // AskAsync takes the very next message as the answer. That holds because the flooder
            // never subscribed and so doesn't hear its own accepted chats in between.
            var answer = await flooder.AskAsync("{\"op\":\"chat\",\"text\":\"spam\"}");
            if (answer.GetProperty("result").GetInt32() == 4)
            {
                refused++;
                Assert.Equal("too many chats: slow down", answer.GetProperty("reason").GetString());
            }
        }
        // With no time passing, only the burst of 20 gets through, and 2,000 − 20 leaves 1,980.
        Assert.Equal(1_980, refused);
        Assert.Equal(1, f.Log.Count("chat refused for account " + flooder.User));
        // one bucket for the account and one for the address, however many chats were refused
        Assert.Equal(2, f.Host.Hub.LimitBucketCount);

        // At 5 per second the account's bucket of 20 is full again after 4 seconds, so a minute is
        // ample. Sweeping by hand then removes both idle buckets without waiting for the timed
        // sweep.
        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.Host.SweepNow();
        Assert.Equal(0, f.Host.Hub.LimitBucketCount);
    }

    [Fact]
    public async Task An_update_reaches_the_other_members()
    {
        var (f, server, a, b, room) = await TableAsync();
        await using var _ = f;
        a.Client.SendUpdate([1, 2, 3]);
        a.WaitFor("updateSent 0");
        b.WaitFor($"update {a.User} 3");
        server.WaitFor($"update {a.User} 3");
    }

    [Fact]
    public async Task Chat_while_not_connected_is_refused_locally()
    {
        await using var f = await RealtimeFixture.StartAsync();
        using var p = f.Player();
        // ConnectOk is not called first, so there is no session to carry the chat, and the client
        // reports 5 rather than the service's refusal code 4.
        p.Client.SendChat("nobody hears");
        p.WaitFor("chatSent 5");
    }
}
