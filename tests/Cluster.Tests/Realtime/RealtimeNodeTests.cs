/*
 * Runs two realtime nodes in this process over one real Redis and talks to them as players do,
 * request by request over their own connections. Before a test, InitializeAsync readies the shared
 * Redis; the test then starts its own RealtimeCluster, opens a ClusterPlayer on a chosen node's
 * port and usually seats it with CreateAndJoinAsync. AskAsync sends a request and waits for the
 * named answer, while ExpectAsync waits for something pushed by another player's act. Placing
 * players on different nodes is what gives the checks their meaning, since what one sees of the
 * other has to pass between the nodes.
 */
using System.Text.Json;
using TeenPatti.Cluster.Tests.Fixtures;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>
/// Realtime nodes sharing one Redis behave as one service: rooms, matching, private codes and chat reach across
/// nodes, a player whose node died recovers on another through HAProxy, and the nodes outlive a Redis restart.
/// </summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class RealtimeNodeTests(RedisServer redis) : IAsyncLifetime
{
    /// <summary>
    /// Used both to create rooms and to ask for a match, so a table of these stakes left in Redis
    /// could be matched in place of the one a test has just made.
    /// </summary>
    private static readonly Dictionary<string, string> Table = new() { ["BOOT"] = "100", ["POT_LIMIT"] = "12800" };

    /// <summary>
    /// xUnit builds a new instance for each test and awaits this first, so it runs before every
    /// test. The link is dropped at once because only the act of connecting is wanted.
    /// </summary>
    public async Task InitializeAsync() => await (await RedisLink.ConnectEmptyAsync(redis)).DisposeAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    private static string RoomOf(JsonElement answer) => answer.GetProperty("room").GetString()!;

    /// <summary>
    /// Codes the tests meet: 0 done, 1 the user still has a session, 2 no room found or matched, 4
    /// look-up refused, 8 session recovered.
    /// </summary>
    private static int ResultOf(JsonElement answer) => answer.GetProperty("result").GetInt32();

    /// <summary>
    /// Takes three requests because creating a room does not seat its creator, and taking a seat is
    /// separate from subscribing. Each answer is awaited before the next request, which needs the
    /// room id from the first.
    /// </summary>
    private static async Task<string> CreateAndJoinAsync(ClusterPlayer p, Dictionary<string, string> properties)
    {
        var created = await p.AskAsync(new { op = "createRoom", name = "table", owner = p.User, maxUsers = 5, properties }, "roomCreated");
        Assert.Equal(0, ResultOf(created));
        var room = RoomOf(created);
        Assert.Equal(0, ResultOf(await p.AskAsync(new { op = "joinRoom", room }, "roomJoined")));
        Assert.Equal(0, ResultOf(await p.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")));
        return room;
    }

    [Fact]
    public async Task APublicRequestFromEachNodeLandsInTheSameRoomAndChatCrossesNodes()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
        await using var second = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        // With no table yet the request answers 2, so matching does not create a room, and the
        // match below can only be the table made next.
        Assert.Equal(2, ResultOf(await first.AskAsync(new { op = "joinRoomWith", properties = Table }, "roomJoined")));
        var room = await CreateAndJoinAsync(first, Table);

        // Asked on the other node with nothing but the stakes, so that node has to find a room it
        // did not create.
        var matched = await second.AskAsync(new { op = "joinRoomWith", properties = Table }, "roomJoined");
        Assert.Equal(0, ResultOf(matched));
        Assert.Equal(room, RoomOf(matched));
        Assert.Equal(second.User, (await first.ExpectAsync("userJoinedRoom")).GetProperty("user").GetString());
        Assert.Equal(0, ResultOf(await second.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")));

        var info = await second.AskAsync(new { op = "roomInfo", room }, "roomInfo");
        // Compares as a sequence: members come in the order they joined, the creator first.
        Assert.Equal([first.User, second.User], info.GetProperty("members").EnumerateArray().Select(m => m.GetString()));
        Assert.Equal(0, ResultOf(await second.AskAsync(new { op = "chat", text = "hello from node b" }, "chatSent")));
        Assert.Equal(second.User, (await first.ExpectAsync("chat")).GetProperty("sender").GetString());
        // The whole list is compared, so a chat delivered twice across the nodes would fail here.
        Assert.Equal(["hello from node b"], first.Chats());

        // leaving is heard on the other node; the last one out removes the room for everybody
        Assert.Equal(0, ResultOf(await first.AskAsync(new { op = "leaveRoom", room }, "roomLeft")));
        Assert.Equal("left", (await second.ExpectAsync("userLeftRoom")).GetProperty("reason").GetString());
        Assert.Equal(0, ResultOf(await second.AskAsync(new { op = "leaveRoom", room }, "roomLeft")));
        // "roomLeft" comes once the registry has removed the room, so the other node no longer finds it
        Assert.Equal(2, ResultOf(await first.AskAsync(new { op = "roomInfo", room }, "roomInfo")));
    }

    [Fact]
    public async Task ATableServersBurstOfChatsReachesAPlayerOnAnotherNodeInTheOrderSent()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        // Signs in under the table server's name with the server key in place of a player's token.
        // NodeOptions gives every node the same key, so either node would do.
        await using var server = await ClusterPlayer.ConnectAsync(cluster.Nodes[0].Port, new TeenPatti.Server.Realtime.RealtimeServiceOptions().TableServerName,
            cluster.NodeOptions().ServerKey!);
        await using var player = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        var room = await CreateAndJoinAsync(player, Table);
        // The server's node must have heard of the room made on the other node before the burst
        // starts; this wait ensures it.
        await server.ExpectAsync("roomAdded");

        // sent back to back without waiting for answers, as the table server sends its tables' texts
        var texts = Enumerable.Range(0, 300).Select(i => "text " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // SendAsync does not wait for an answer, so many chats can be under way at once, which is
        // what puts their order to the test.
        foreach (var text in texts) await server.SendAsync(new { op = "chat", room, text });
        // a request of another kind is handled once the chats before it are done
        Assert.Equal(0, ResultOf(await server.AskAsync(new { op = "roomInfo", room }, "roomInfo")));
        // One answer for each of the 300 chats, all 0: none was refused or dropped for coming too
        // fast.
        for (var i = 0; i < texts.Count; i++) Assert.Equal(0, ResultOf(await server.ExpectAsync("chatSent")));
        // Waiting for the last text alone is enough: if order holds, the other 299 are already
        // there, and the comparison below shows any that is lost, doubled or out of place.
        await player.ExpectAsync("chat", m => m.GetProperty("text").GetString() == texts[^1]);
        Assert.Equal(texts, player.Chats());
    }

    [Fact]
    public async Task APrivateCodeMadeOnOneNodeIsJoinedFromAnotherAndNeverMatched()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        await using var host = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
        await using var friend = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        await using var stranger = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        // A copy, so the shared stakes stay as they are. The added CHALLENGE key is what sets this
        // table apart as private.
        var secret = new Dictionary<string, string>(Table) { ["CHALLENGE"] = "1" };
        var room = await CreateAndJoinAsync(host, secret);

        // Even the very same properties, CHALLENGE included, do not match the room; only its code
        // leads there.
        Assert.Equal(2, ResultOf(await stranger.AskAsync(new { op = "joinRoomWith", properties = secret }, "roomJoined")));
        var peek = await stranger.AskAsync(new { op = "roomInfo", room }, "roomInfo");
        // Someone outside the room who knows the code gets an answer about it, but not who sits
        // there.
        Assert.False(peek.TryGetProperty("members", out _));
        Assert.Equal(0, ResultOf(await friend.AskAsync(new { op = "joinRoom", room }, "roomJoined")));
        Assert.Equal(friend.User, (await host.ExpectAsync("userJoinedRoom")).GetProperty("user").GetString());

        // missed codes are limited on every node as in one process: 5, then every look-up is refused
        for (var i = 0; i < 5; i++)
            Assert.Equal(2, ResultOf(await stranger.AskAsync(new { op = "joinRoom", room = "1" + i.ToString("00000", System.Globalization.CultureInfo.InvariantCulture) }, "roomJoined")));
        // This is the right code, the one the friend got in with, yet it is refused: after the
        // misses on 100000 to 100004 the limit holds for good codes too, so guessing on gives
        // nothing away.
        var refused = await stranger.AskAsync(new { op = "joinRoom", room }, "roomJoined");
        Assert.Equal(4, ResultOf(refused));
        Assert.True(refused.TryGetProperty("reason", out _));
    }

    [Fact]
    public async Task PlayersOfANodeThatDiedRecoverOnAnotherThroughHaproxyWithTheChatSentMeanwhile()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2);
        var proxy = cluster.Proxy!.Port;
        // The account is made apart from the connection because its user and token are needed
        // again for the later sign-ins.
        var (user, auth) = await cluster.NewPlayerAsync();
        await using var stayer = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        // Connects straight to the first node, not through HAProxy, so that the node's death is
        // sure to hit this player and not the one who stays.
        var (dropper, _) = await ClusterPlayer.OpenAsync(cluster.Nodes[0].Port, user, auth);
        var room = await CreateAndJoinAsync(dropper, Table);
        Assert.Equal(0, ResultOf(await stayer.AskAsync(new { op = "joinRoom", room }, "roomJoined")));
        Assert.Equal(0, ResultOf(await stayer.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")));
        Assert.Equal(0, ResultOf(await stayer.AskAsync(new { op = "chat", text = "before" }, "chatSent")));
        // Makes sure the player has seen this chat before the node dies, so that recovery has no
        // cause to send it again.
        await dropper.ExpectAsync("chat", m => m.GetProperty("text").GetString() == "before");

        // node a dies: no clean close, nothing more written to Redis
        await cluster.Nodes[0].AbandonAsync();
        // The next chat is sent only after the pause is announced, so it falls within the time the
        // player is away.
        Assert.Equal(user, (await stayer.ExpectAsync("userPaused")).GetProperty("user").GetString());
        Assert.Equal(0, ResultOf(await stayer.AskAsync(new { op = "chat", text = "while you were away" }, "chatSent")));

        // the name is still taken by the recoverable session, from any node
        var (again, taken) = await ClusterPlayer.OpenAsync(cluster.Nodes[1].Port, user, auth);
        // Signing in without the old session's id does not replace that session, even with a valid
        // token.
        Assert.Equal(1, ResultOf(taken));
        await again.DisposeAsync();

        // through HAProxy (which skips the dead node once its check fails) the session comes back
        ClusterPlayer? back = null;
        JsonElement answer = default;
        // Tries again while HAProxy may still pick the dead node. Only a socket failure or a
        // timeout counts as not yet; any answer ends the wait, and its result is checked
        // afterwards.
        await RedisLink.UntilAsync(async () =>
        {
            try { (back, answer) = await ClusterPlayer.OpenAsync(proxy, user, auth, recover: dropper.Session); }
            catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or TimeoutException) { return false; }
            return true;
        });
        await using var recovered = back!;
        // 8 and not the 0 of a new sign-in: the old session goes on, so the player needs no new
        // join or subscribe before chatting below.
        Assert.Equal(8, ResultOf(answer));
        Assert.Equal("while you were away", (await recovered.ExpectAsync("chat")).GetProperty("text").GetString());
        Assert.Equal(user, (await stayer.ExpectAsync("userResumed")).GetProperty("user").GetString());
        Assert.Equal(0, ResultOf(await recovered.AskAsync(new { op = "chat", text = "back" }, "chatSent")));
        Assert.Equal("back", (await stayer.ExpectAsync("chat", m => m.GetProperty("sender").GetString() == user)).GetProperty("text").GetString());
        // Exactly the missed chat and the player's own: "before", seen ahead of the fault, is not
        // repeated.
        Assert.Equal(["while you were away", "back"], recovered.Chats());
        await dropper.DisposeAsync();
        // Coins held still add up to coins granted, so losing and recovering a session neither
        // made nor lost any.
        Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
    }

    [Fact]
    public async Task NodesComeBackByThemselvesAfterRedisRestarted()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        // Leaves a table and a session behind in Redis for the restart to wipe; the player itself
        // is gone before the kill.
        await using (var early = await cluster.PlayerOnAsync(cluster.Nodes[0].Port))
            await CreateAndJoinAsync(early, Table);

        redis.Kill();
        await redis.StartAsync();

        // Redis came back empty: the rooms and sessions it held are gone, but both nodes serve again unaided
        ClusterPlayer? first = null;
        // Each try uses a new account, so a try that got halfway cannot make the next one fail
        // because its user is already signed in.
        await RedisLink.UntilAsync(async () =>
        {
            var (user, auth) = await cluster.NewPlayerAsync();
            var (p, answer) = await ClusterPlayer.OpenAsync(cluster.Nodes[0].Port, user, auth);
            if (ResultOf(answer) == 0) { first = p; return true; }
            // A refused connection is closed before the next try; only the accepted one is kept
            // for the rest of the test.
            await p.DisposeAsync();
            return false;
        }, TimeSpan.FromSeconds(30));
        await using var a = first!;
        await using var b = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
        var room = await CreateAndJoinAsync(a, Table);
        // The match has to be the new table and not the early player's, which had the same stakes.
        Assert.Equal(room, RoomOf(await b.AskAsync(new { op = "joinRoomWith", properties = Table }, "roomJoined")));
        Assert.Equal(0, ResultOf(await b.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")));
        Assert.Equal(0, ResultOf(await a.AskAsync(new { op = "chat", text = "after the restart" }, "chatSent")));
        Assert.Equal("after the restart", (await b.ExpectAsync("chat")).GetProperty("text").GetString());
        Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
    }
}
