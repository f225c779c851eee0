using System.Text.Json;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Cluster.Tests.Realtime;
using static TeenPatti.Cluster.Tests.Realtime.TableTalk;

namespace TeenPatti.Cluster.Tests.Processes;

/// <summary>
/// The cluster as deployed, each service a process of the server executable: players through HAProxy play whole
/// games, and the services ride out a SIGKILL of a realtime node, a SIGKILL of a table server and a database restart,
/// with every coin accounted for after each.
/// </summary>
[Trait("Category", "Cluster")]
public sealed class ProcessClusterTests
{
    private static readonly TimeSpan Recovery = TimeSpan.FromSeconds(30);

    /// <summary>Two players at a new table, dealt in; they find it by its code, or by asking for its stakes.</summary>
    private static async Task<(ClusterPlayer First, ClusterPlayer Second, string Room)> DealtInAsync(ProcessCluster cluster,
        ClusterPlayer? first = null, ClusterPlayer? second = null, bool byCode = true)
    {
        first ??= await cluster.PlayerAsync();
        second ??= await cluster.PlayerAsync();
        var room = await CreateTableAsync(first);
        await SitDownAsync(room, byCode, first, second);
        foreach (var p in new[] { first, second }) await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"));
        Assert.Equal(9_900, await cluster.CoinsOfAsync(first));
        Assert.Equal(9_900, await cluster.CoinsOfAsync(second));
        return (first, second, room);
    }

    [Fact]
    public async Task TwoPlayersOnDifferentNodesPlayAWholeGameThroughHaproxy()
    {
        await using var cluster = await ProcessCluster.StartAsync(nextGameDelay: 30);
        await cluster.RunAsync(async () =>
        {
            var (first, second, _) = await DealtInAsync(cluster, byCode: false);
            await using var a = first;
            await using var b = second;
            Assert.NotEqual((await cluster.NodeOfAsync(first)).Name, (await cluster.NodeOfAsync(second)).Name);

            var winner = await PlayOutAsync(first, second);
            var loser = winner == first ? second : first;
            Assert.Equal(10_100, await cluster.CoinsOfAsync(winner));
            Assert.Equal(9_900, await cluster.CoinsOfAsync(loser));
            await cluster.AssertCoinsExactAsync();
        });
    }

    [Fact]
    public async Task PlayersOfAKilledRealtimeNodeRecoverOnAnotherWithTheChatSentMeanwhileAndFinishTheGame()
    {
        await using var cluster = await ProcessCluster.StartAsync(nextGameDelay: 30);
        await cluster.RunAsync(async () =>
        {
            // the victim is on the node no table server uses, so the fault hits players only
            var spare = cluster.Nodes[^1];
            // round robin over the nodes: of as many players as there are nodes, one lands on it
            var connected = new List<ClusterPlayer>();
            ClusterPlayer? victim = null;
            for (var i = 0; i < cluster.Nodes.Count; i++)
            {
                connected.Add(await cluster.PlayerAsync());
                if (await cluster.NodeOfAsync(connected[^1]) == spare) victim ??= connected[^1];
            }
            Assert.NotNull(victim);
            var stayer = connected.First(p => p != victim);
            foreach (var p in connected.Where(p => p != victim && p != stayer)) await p.DisposeAsync();
            await using var s = stayer;
            var (_, _, room) = await DealtInAsync(cluster, stayer, victim);

            spare.Process.Kill();
            Assert.Equal(victim.User, (await stayer.ExpectAsync("userPaused", null, Recovery)).GetProperty("user").GetString());
            Assert.Equal(0, (await stayer.AskAsync(new { op = "chat", text = "while you were away" }, "chatSent")).GetProperty("result").GetInt32());

            ClusterPlayer? back = null;
            JsonElement answer = default;
            await Loopback.WaitUntilAsync(async () =>
            {
                try { (back, answer) = await ClusterPlayer.OpenAsync(cluster.Proxy.Port, victim.User, victim.Auth, recover: victim.Session); }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or TimeoutException) { return false; }
                return true;
            }, Recovery, "the victim did not recover through HAProxy");
            await using var recovered = back!;
            Assert.Equal(8, answer.GetProperty("result").GetInt32());
            await recovered.ExpectAsync("chat", m => m.GetProperty("text").GetString() == "while you were away");
            Assert.Equal(victim.User, (await stayer.ExpectAsync("userResumed")).GetProperty("user").GetString());
            Assert.NotEqual(spare, await cluster.NodeOfAsync(recovered));
            await victim.DisposeAsync();

            // the game the fault cut into goes on to its end
            var winner = await PlayOutAsync(stayer, recovered);
            Assert.Equal(10_100, await cluster.CoinsOfAsync(winner));
            await cluster.AssertCoinsExactAsync();
        });
    }

    [Fact]
    public async Task WhenTheTableServerOwningARoomIsKilledAnotherTakesItOverRefundsAndStartsTheNextGame()
    {
        await using var cluster = await ProcessCluster.StartAsync(tableServers: 1);
        await cluster.RunAsync(async () =>
        {
            // the only table server takes the room; a second joins once the game is on, to take over
            var (first, second, _) = await DealtInAsync(cluster);
            await using var a = first;
            await using var b = second;
            var owner = cluster.TableServers[0];
            await cluster.StartTableServerAsync(1);

            owner.Kill();
            await Loopback.WaitUntilAsync(async () => await cluster.CoinsOfAsync(first) == 10_000 && await cluster.CoinsOfAsync(second) == 10_000,
                Recovery, "the open pot was not refunded");
            await cluster.AssertCoinsExactAsync();

            foreach (var p in new[] { first, second }) await AskForSeatAsync(p);
            foreach (var p in new[] { first, second }) await p.ExpectAsync("chat", m => TableSaid(m, "CARDS_INFO"), Recovery);
            Assert.Equal(9_900, await cluster.CoinsOfAsync(first));
            Assert.Equal(9_900, await cluster.CoinsOfAsync(second));
            await cluster.AssertCoinsExactAsync();
        });
    }

    [Fact]
    public async Task ADatabaseRestartMidGameIsRiddenOutWithNoOperatorActionAndNothingPaidTwice()
    {
        await using var cluster = await ProcessCluster.StartAsync(nextGameDelay: 30);
        await cluster.RunAsync(async () =>
        {
            var (first, second, _) = await DealtInAsync(cluster);
            await using var a = first;
            await using var b = second;
            var better = await NextTurnAsync(first, first, second);
            var packer = better == first ? second : first;

            // a bet while the database is down is refused: no coin moves, and the turn stays with the player
            await cluster.Postgres.StopAsync();
            await BetAsync(better, 100);
            await Loopback.WaitUntilAsync(() => Task.FromResult(cluster.TableServers.Any(t => t.Log().Contains("refused", StringComparison.Ordinal))),
                Recovery, "no table server refused the bet");
            await cluster.Postgres.StartAsync();

            // the same bet once it is back lands once; the game ends and pays once
            await BetAsync(better, 100);
            var responded = Body(await first.ExpectAsync("chat", m => TableSaid(m, "PLAYER_RESPONDED"), Recovery));
            Assert.Equal(better.User, responded.GetProperty("PLAYER_ID").GetString());
            Assert.Equal(packer.User, (await NextTurnAsync(first, first, second)).User);
            await BetAsync(packer, null);
            foreach (var p in new[] { first, second })
                Assert.Equal(better.User, Body(await p.ExpectAsync("chat", m => TableSaid(m, "WINNER_PLAYER"))).GetProperty("PLAYER_ID").GetString());
            Assert.Equal(10_100, await cluster.CoinsOfAsync(better));
            Assert.Equal(9_900, await cluster.CoinsOfAsync(packer));
            await cluster.AssertCoinsExactAsync();

            // the realtime nodes check tokens in the database again: a new player gets in and is dealt in
            await using var c = await cluster.PlayerAsync();
            await using var d = await cluster.PlayerAsync();
            await DealtInAsync(cluster, c, d);
            await cluster.AssertCoinsExactAsync();
        });
    }
}
