using System.Text.Json;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Table;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>A table server on one node drives a table whose players sit on other nodes, coins exact.</summary>
[Trait("Category", "Cluster")]
[Collection(RedisCollection.Name)]
public sealed class TableAcrossNodesTests(RedisServer redis) : IAsyncLifetime
{
    private static readonly Dictionary<string, string> Stakes = new()
    {
        ["BOOT_AMOUNT"] = "100", ["MAX_BET_AMOUNT"] = "3200", ["MAX_BLIND_BET_AMOUNT"] = "1600", ["MAX_BLIND"] = "4",
        ["PORT_LIMIT"] = "25600", ["VARIATION_TYPE"] = "1",
    };

    public async Task InitializeAsync() => await (await RedisLink.ConnectEmptyAsync(redis)).DisposeAsync();

    public Task DisposeAsync() => Task.CompletedTask;

    private static bool TableSaid(JsonElement chat, string tag) =>
        chat.GetProperty("sender").GetString() == "TableServer" && chat.GetProperty("text").GetString()!.Contains("\"" + tag + "\"", StringComparison.Ordinal);

    [Fact]
    public async Task PlayersOnTwoNodesPlayAWholeGameAtATableDrivenFromAThird()
    {
        await using var cluster = await RealtimeCluster.StartAsync(redis, nodes: 3, proxy: false);
        var loop = new TableLoop(TimeProvider.System);
        var server = new TableServer(new TableServerOptions
        {
            RealtimeAddress = "127.0.0.1",
            RealtimePort = cluster.Nodes[2].Port,
            ApplicationKey = cluster.Nodes[2].ApplicationKey,
            ServerKey = cluster.NodeOptions().ServerKey!,
            Table = new TableOptions { StartDelay = TimeSpan.FromMilliseconds(200), TurnTimeout = TimeSpan.FromMilliseconds(300), NextGameDelay = TimeSpan.FromSeconds(30) },
        }, cluster.Accounts, loop);
        loop.Start();
        await server.StartAsync(TimeSpan.FromSeconds(15));
        try
        {
            await using var first = await cluster.PlayerOnAsync(cluster.Nodes[0].Port);
            await using var second = await cluster.PlayerOnAsync(cluster.Nodes[1].Port);
            var created = await first.AskAsync(new { op = "createRoom", name = "table", owner = first.User, maxUsers = 5, properties = Stakes }, "roomCreated");
            var room = created.GetProperty("room").GetString()!;
            foreach (var p in new[] { first, second })
            {
                Assert.Equal(room, (await p.AskAsync(new { op = "joinRoomWith", properties = Stakes }, "roomJoined")).GetProperty("room").GetString());
                Assert.Equal(0, (await p.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")).GetProperty("result").GetInt32());
                Assert.Equal(0, (await p.AskAsync(new { op = "chat", text = "{\"TAG\":\"GAME_REQUEST\"}" }, "chatSent")).GetProperty("result").GetInt32());
            }

            // the table server on node c seats both, starts the game, collects the boots and, as turns time out, ends it
            foreach (var p in new[] { first, second })
            {
                await p.ExpectAsync("chat", m => TableSaid(m, "START_NEW_GAME"));
                await p.ExpectAsync("chat", m => TableSaid(m, "COLLECT_BOOT_AMOUNT"));
                await p.ExpectAsync("chat", m => TableSaid(m, "WINNER_PLAYER"));
            }
            Assert.Equal(await cluster.Accounts.TotalGrantedAsync(), await cluster.Accounts.TotalCoinsAsync());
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
}
