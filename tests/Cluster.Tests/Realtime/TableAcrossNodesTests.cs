/*
 * Runs table servers and players on separate nodes of one realtime cluster and checks that tables
 * open, change hands and keep coins exact. Each test starts a cluster, gets a table server and its
 * loop from TableServerOn, lets players talk to it through the chat helpers of TableTalk, and then
 * compares messages, server state and account balances. Server state belongs to the loop, so tests
 * read it through InvokeAsync and poll with UntilAsync until it settles. Cleanup stops a server
 * before disposing the loop it runs on, and the cluster goes last.
 */
using System.Text.Json;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Table;
using static TeenPatti.Cluster.Tests.Realtime.TableTalk;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>A table server on one node drives a table whose players sit on other nodes, coins exact.</summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class TableAcrossNodesTests(RedisServer redis) : IAsyncLifetime
{
    /// <summary>
    /// The link is closed as soon as it is made: it is opened only for what connecting does to the
    /// shared Redis before a test, not to be used afterwards.
    /// </summary>
    public async Task InitializeAsync() => await (await RedisLink.ConnectEmptyAsync(redis)).DisposeAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// No player here ever bets or packs, so the 300 ms turn limit is what brings the game to a
    /// winner. With leases off the server gets no Redis endpoint and drives the room without
    /// competing for it.
    /// </summary>
    [Fact]
    public async Task PlayersOnTwoNodesPlayAWholeGameAtATableDrivenFromAThird()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 3, proxy: false);
        var (server, loop) = TableServerOn(cluster, 2, TimeSpan.FromMilliseconds(300), leases: false);
        await server.StartAsync(TimeSpan.FromSeconds(15));
        try
        {
            await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            await using var second = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
            var room = await CreateTableAsync(first);
            // Joining by stakes lets the service pick the room; EnterAsync asserts that it picked
            // this one, also for the player on the other node.
            await SitDownAsync(room, byCode: false, first, second);

            // the table server on node c seats both, starts the game, collects the boots and, as turns time out, ends it
            foreach (var p in new[] { first, second })
            {
                await p.ExpectAsync("chat", m => TableSaid(m, "START_NEW_GAME"));
                await p.ExpectAsync("chat", m => TableSaid(m, "COLLECT_BOOT_AMOUNT"));
                await p.ExpectAsync("chat", m => TableSaid(m, "WINNER_PLAYER"));
            }
            Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
            // Both accounts start at 10,000, so the sum must stay 20,000 while the winner's share
            // moves between them. If only the boots of 100 were staked, the balances are 10,100
            // and 9,900. The 30 second pause before the next game keeps new boots from being taken
            // while these are read.
            var balances = new[] { first, second }.Select(p => cluster.Accounts.GetAccountAsync(long.Parse(p.User, System.Globalization.CultureInfo.InvariantCulture)).Result!.Coins).ToList();
            Assert.Equal(20_000, balances.Sum());
            Assert.NotEqual(balances[0], balances[1]);
        }
        finally
        {
            await server.StopAsync();
            loop.Dispose();
        }
    }

    [Fact]
    public async Task SeatRequestsMadeBeforeAnyTableServerTookTheNewRoomAreAnsweredWhenItsTableOpens()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        // Wraps the real accounts so that the server stalls between taking the room's lease and
        // opening its table, which holds open the short gap this test is about.
        var wallet = new HeldBackRefunds(cluster.Accounts);
        var (server, loop) = TableServerOn(cluster, 1, TimeSpan.FromSeconds(60), store: wallet);
        await server.StartAsync(TimeSpan.FromSeconds(15));
        try
        {
            await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            await using var second = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            var room = await CreateTableAsync(first);
            // the table server holds the lease but waits on the room's escrow: the room is heard, its table not open
            await RedisLink.UntilAsync(() => Task.FromResult(wallet.Waiting == 1));
            foreach (var p in new[] { first, second })
            {
                await EnterAsync(room, byCode: true, p);
                // Asks without waiting for ROOM_INFO. SitDownAsync would wait for that answer
                // here, and it cannot come before LetGo is called below.
                await AskForSeatAsync(p);
            }
            await RedisLink.UntilAsync(async () => await loop.InvokeAsync(() => server.EarlyRequestCount) == 2);
            Assert.False(await loop.InvokeAsync(() => server.Tables.ContainsKey(room)));

            // each asked once, before there was a table: both are seated and dealt in when it opens
            wallet.LetGo();
            foreach (var p in new[] { first, second })
            {
                await p.ExpectAsync("chat", m => TableSaid(m, "ROOM_INFO"));
                await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"));
            }
            Assert.Equal(0, await loop.InvokeAsync(() => server.EarlyRequestCount));
            // 10,000 less the boot of 100. The 60 second turn keeps the game open, so no pot has
            // been paid out yet.
            Assert.Equal(9_900, await CoinsOfAsync(cluster, first));
        }
        finally
        {
            await server.StopAsync();
            loop.Dispose();
        }
    }

    [Fact]
    public async Task TwoTableServersShareTheRoomsOutAndEachHearsOnlyTheRoomsItDrives()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 3, proxy: false);
        var servers = new[] { TableServerOn(cluster, 1, TimeSpan.FromSeconds(60)), TableServerOn(cluster, 2, TimeSpan.FromSeconds(60)) };
        foreach (var (server, _) in servers) await server.StartAsync(TimeSpan.FromSeconds(15));
        var players = new List<ClusterPlayer>();
        try
        {
            // both count both alive before any room is made, so they agree on every room's share
            await RedisLink.UntilAsync(async () =>
            {
                foreach (var (server, loop) in servers)
                    if (await loop.InvokeAsync(() => server.LiveTableServers.Count) != 2) return false;
                return true;
            });
            var rooms = new List<string>();
            // Sixteen rooms make it very unlikely that one server gets none: with an even,
            // independent split the chance is 2 × (1/2)^16, or 1 in 32,768. Each room gets a
            // player of its own, so a single departure later empties exactly one room.
            for (var i = 0; i < 16; i++)
            {
                players.Add(await cluster.PlayerOnAsync(cluster.Nodes[0].Port));
                rooms.Add(await CreateTableAsync(players[^1]));
                await EnterAsync(rooms[^1], byCode: true, players[^1]);
            }
            var live = await servers[0].Loop.InvokeAsync(() => servers[0].Server.LiveTableServers.ToList());
            // The sum reaches 16 also if one room were driven twice and another not at all; the
            // comparison with each server's computed share below rules that out.
            await RedisLink.UntilAsync(async () =>
            {
                var driven = 0;
                foreach (var (server, loop) in servers) driven += await loop.InvokeAsync(() => rooms.Count(server.Tables.ContainsKey));
                return driven == rooms.Count;
            });
            foreach (var (server, loop) in servers)
            {
                // Both lists are copied in a single call on the loop, so they describe the same
                // moment and cannot change while the test compares them.
                var (driving, unheard) = await loop.InvokeAsync(() => (rooms.Where(server.Tables.ContainsKey).ToList(), server.UnheardRooms.ToList()));
                // its share, by the hash both compute, and it has asked not to hear the other's rooms
                Assert.Equal(rooms.Where(r => RoomShares.OwnerOf(r, live) == server.LeaseOwner), driving);
                Assert.NotEmpty(driving);
                Assert.Equal(rooms.Except(driving).Order(), unheard.Order());
            }

            // a room the other drives is still known to be gone when its last player leaves
            await players[0].AskAsync(new { op = "leaveRoom", room = rooms[0] }, "roomLeft");
            // One server has the room among its tables and the other among its unheard rooms, so
            // the wait ends only when both have forgotten it.
            await RedisLink.UntilAsync(async () =>
            {
                foreach (var (server, loop) in servers)
                    if (await loop.InvokeAsync(() => server.Tables.ContainsKey(rooms[0]) || server.UnheardRooms.Contains(rooms[0]))) return false;
                return true;
            });
        }
        finally
        {
            foreach (var p in players) await p.DisposeAsync();
            foreach (var (server, loop) in servers)
            {
                await server.StopAsync();
                loop.Dispose();
            }
        }
    }

    [Fact]
    public async Task ATableServerConnectingToManyRoomsIsNotCutOffByAPlayersQueueLimit()
    {
        // a player's connection is cut past 4 queued frames; the table server hears of 12 rooms at once
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false, queueLimit: 4);
        var creators = new List<ClusterPlayer>();
        var rooms = new List<string>();
        try
        {
            // Three creators with four rooms each give 12 rooms, three times the queue limit. They
            // exist before the table server starts, so it meets them all on connecting.
            for (var i = 0; i < 3; i++)
            {
                creators.Add(await cluster.PlayerOnAsync(cluster.Nodes[0].Port));
                for (var r = 0; r < 4; r++) rooms.Add(await CreateTableAsync(creators[^1]));
            }
            // Without leases there is no sharing out, so this one server is expected to open every
            // room.
            var (server, loop) = TableServerOn(cluster, 1, TimeSpan.FromSeconds(60), leases: false);
            await server.StartAsync(TimeSpan.FromSeconds(15));
            try
            {
                await RedisLink.UntilAsync(async () => await loop.InvokeAsync(() => rooms.All(server.Tables.ContainsKey)));
            }
            finally
            {
                await server.StopAsync();
                loop.Dispose();
            }
        }
        finally
        {
            foreach (var p in creators) await p.DisposeAsync();
        }
    }

    /// <summary>
    /// Builds a table server that connects to the given node and starts its loop, but leaves
    /// StartAsync to the caller, who must also stop the server and dispose the loop. Turning leases
    /// off passes no Redis endpoint. Leases last one second, so a room left by a dead server is
    /// soon free for another. A given store replaces the cluster's accounts.
    /// </summary>
    private static (TableServer Server, TableLoop Loop) TableServerOn(RealtimeCluster cluster, int node, TimeSpan turn, bool leases = true,
        TeenPatti.Server.Accounts.IWalletStore? store = null)
    {
        var loop = new TableLoop(TimeProvider.System);
        var server = new TableServer(new TableServerOptions
        {
            RealtimeAddress = "127.0.0.1",
            RealtimePort = cluster.Nodes[node].Port,
            ApplicationKey = cluster.Nodes[node].ApplicationKey,
            ServerKey = cluster.NodeOptions().ServerKey!,
            Redis = leases ? cluster.Redis.Endpoint : null,
            LeaseDuration = TimeSpan.FromSeconds(1),
            Table = new TableOptions { StartDelay = TimeSpan.FromMilliseconds(200), TurnTimeout = turn, NextGameDelay = TimeSpan.FromSeconds(30) },
        }, store ?? cluster.Accounts, loop);
        loop.Start();
        return (server, loop);
    }

    /// <summary>
    /// Reads the balance from the account store, not from what the table tells players, so it shows
    /// coins really moved. The player's user name must be a numeric account id.
    /// </summary>
    private async Task<long> CoinsOfAsync(RealtimeCluster cluster, ClusterPlayer p) =>
        (await cluster.Accounts.GetAccountAsync(long.Parse(p.User, System.Globalization.CultureInfo.InvariantCulture)))!.Coins;

    [Fact]
    public async Task WhenTheTableServerDrivingARoomDiesAnotherTakesItOverRefundsTheOpenGameAndStartsTheNext()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 4, proxy: false);
        // Server i sits on node 2 + i, which the connection drop below relies on; the players use
        // nodes 0 and 1.
        var servers = new[] { TableServerOn(cluster, 2, TimeSpan.FromSeconds(60)), TableServerOn(cluster, 3, TimeSpan.FromSeconds(60)) };
        foreach (var (server, _) in servers) await server.StartAsync(TimeSpan.FromSeconds(15));
        // Stays -1 until a server has been killed, so cleanup stops both servers if the test fails
        // earlier, and skips the one whose loop is already gone otherwise.
        var dead = -1;
        try
        {
            await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            await using var second = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
            var room = await CreateTableAsync(first);
            await SitDownAsync(room, byCode: false, first, second);
            foreach (var p in new[] { first, second }) await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"));
            Assert.Equal(9_900, await CoinsOfAsync(cluster, first));

            // exactly one of the two drives the room
            var driving = new List<int>();
            for (var i = 0; i < 2; i++)
                if (await servers[i].Loop.InvokeAsync(() => servers[i].Server.Tables.ContainsKey(room))) driving.Add(i);
            var owner = Assert.Single(driving);
            var heir = servers[1 - owner];

            // the owner dies mid-game: its loop stops dead, its links are cut without a goodbye
            await servers[owner].Server.AbandonLeasesAsync();
            servers[owner].Loop.Dispose();
            dead = owner;
            cluster.Nodes[2 + owner].DropConnectionOf("TableServer");

            await RedisLink.UntilAsync(async () => await heir.Loop.InvokeAsync(() => heir.Server.Tables.ContainsKey(room)));
            // Checked without polling: the refund has to be complete by the time the heir's table
            // is open. The boot of 100 returns to each player, 9,900 + 100.
            Assert.Equal(10_000, await CoinsOfAsync(cluster, first));
            Assert.Equal(10_000, await CoinsOfAsync(cluster, second));
            Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());

            // the players ask for their seats again, and the next game starts at the new table server
            foreach (var p in new[] { first, second }) await AskForSeatAsync(p);
            foreach (var p in new[] { first, second })
                await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"));
            Assert.Equal(9_900, await CoinsOfAsync(cluster, second));
            // A new game is open with 200 coins staked, so this holds only if the total counts the
            // pot as well as the balances.
            Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
        }
        finally
        {
            foreach (var (server, loop) in servers.Where((_, i) => i != dead))
            {
                // The wait is bounded and these failures are swallowed, so a server that cannot
                // stop neither hides the test's own result nor keeps its loop from being disposed.
                try { await server.StopAsync().WaitAsync(TimeSpan.FromSeconds(5)); }
                catch (Exception e) when (e is ObjectDisposedException or TimeoutException or InvalidOperationException) { }
                loop.Dispose();
            }
        }
    }

    [Fact]
    public async Task AfterRedisRestartsTheTableIsTakenAgainItsOpenPotRefundedAndCoinsStayExact()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 2, proxy: false);
        var (server, loop) = TableServerOn(cluster, 1, TimeSpan.FromSeconds(60));
        await server.StartAsync(TimeSpan.FromSeconds(15));
        try
        {
            await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            await using var second = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            var room = await CreateTableAsync(first);
            await SitDownAsync(room, byCode: true, first, second);
            foreach (var p in new[] { first, second }) await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"));
            Assert.Equal(9_900, await CoinsOfAsync(cluster, first));

            // Redis dies and comes back empty: the lease is gone, so the table server stops the open game, takes the
            // room again and gives the pot back, with no operator action
            redis.Kill();
            await redis.StartAsync();
            // Both balances must be whole in the same poll; 30 seconds leaves time for the links
            // to reconnect and the room to be leased anew.
            await RedisLink.UntilAsync(async () => await CoinsOfAsync(cluster, first) == 10_000 && await CoinsOfAsync(cluster, second) == 10_000,
                TimeSpan.FromSeconds(30));
            await RedisLink.UntilAsync(async () => await loop.InvokeAsync(() => server.Tables.ContainsKey(room)));
            Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
        }
        finally
        {
            await server.StopAsync().WaitAsync(TimeSpan.FromSeconds(5));
            loop.Dispose();
        }
    }
}
