using System.Text.Json;

namespace TeenPatti.Cluster.Tests.Realtime;

/// <summary>What a player says to, and hears from, the table server through the realtime service.</summary>
internal static class TableTalk
{
    public static readonly Dictionary<string, string> Stakes = new()
    {
        ["BOOT_AMOUNT"] = "100", ["MAX_BET_AMOUNT"] = "3200", ["MAX_BLIND_BET_AMOUNT"] = "1600", ["MAX_BLIND"] = "4",
        ["PORT_LIMIT"] = "25600", ["VARIATION_TYPE"] = "1",
    };

    public static bool TableSaid(JsonElement chat, string tag) =>
        chat.GetProperty("sender").GetString() == "TableServer" && chat.GetProperty("text").GetString()!.Contains("\"" + tag + "\"", StringComparison.Ordinal);

    /// <summary>The table message a chat carries.</summary>
    public static JsonElement Body(JsonElement chat) => JsonDocument.Parse(chat.GetProperty("text").GetString()!).RootElement.Clone();

    public static async Task<string> CreateTableAsync(ClusterPlayer p) =>
        (await p.AskAsync(new { op = "createRoom", name = "table", owner = p.User, maxUsers = 5, properties = Stakes }, "roomCreated")).GetProperty("room").GetString()!;

    /// <summary>Each player sits in the room (by code, or by matching its stakes), hears it, and asks for a seat.</summary>
    public static async Task SitDownAsync(string room, bool byCode, params ClusterPlayer[] players)
    {
        foreach (var p in players)
        {
            await EnterAsync(room, byCode, p);
            await TakeSeatAsync(p);
        }
    }

    /// <summary>The player sits in the room (by code, or by matching its stakes) and hears it.</summary>
    public static async Task EnterAsync(string room, bool byCode, ClusterPlayer p)
    {
        var joined = byCode ? await p.AskAsync(new { op = "joinRoom", room }, "roomJoined")
            : await p.AskAsync(new { op = "joinRoomWith", properties = Stakes }, "roomJoined");
        Assert.Equal(room, joined.GetProperty("room").GetString());
        Assert.Equal(0, (await p.AskAsync(new { op = "subscribeRoom", room }, "roomSubscribed")).GetProperty("result").GetInt32());
    }

    /// <summary>Asks for a seat once, as the desktop client does, and waits for the table to answer with the room.</summary>
    public static async Task TakeSeatAsync(ClusterPlayer p)
    {
        await AskForSeatAsync(p);
        await p.ExpectAsync("chat", m => TableSaid(m, "ROOM_INFO"));
    }

    public static async Task AskForSeatAsync(ClusterPlayer p) =>
        Assert.Equal(0, (await p.AskAsync(new { op = "chat", text = "{\"TAG\":\"GAME_REQUEST\"}" }, "chatSent")).GetProperty("result").GetInt32());

    /// <summary>The next turn the watcher hears announced, and the player whose turn it is.</summary>
    public static async Task<ClusterPlayer> NextTurnAsync(ClusterPlayer watcher, params ClusterPlayer[] players)
    {
        var turn = Body(await watcher.ExpectAsync("chat", m => TableSaid(m, "ROOM_BETTING")));
        return players.Single(p => p.User == turn.GetProperty("PLAYER_ID").GetString());
    }

    /// <summary>A bet of <paramref name="amount"/> (true) or a pack (false), posted by the player whose turn it is.</summary>
    public static Task BetAsync(ClusterPlayer p, long? amount) =>
        p.SendAsync(new
        {
            op = "chat",
            text = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["TAG"] = "BET_ACCEPTANCE", ["PLAYER_ID"] = p.User, ["ACCEPTANCE"] = amount is null ? "False" : "True",
                ["BET_AMOUNT"] = (amount ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture), ["SIDE_SHOW_REQUEST"] = "False",
            }),
        });

    /// <summary>
    /// The rest of a game of two, played as people would: the one whose turn it is bets the boot, the other packs.
    /// Returns the winner, once both players heard the result.
    /// </summary>
    public static async Task<ClusterPlayer> PlayOutAsync(ClusterPlayer first, ClusterPlayer second)
    {
        var better = await NextTurnAsync(first, first, second);
        await BetAsync(better, 100);
        var packer = await NextTurnAsync(first, first, second);
        Assert.NotSame(better, packer);
        await BetAsync(packer, null);
        foreach (var p in new[] { first, second })
            Assert.Equal(better.User, Body(await p.ExpectAsync("chat", m => TableSaid(m, "WINNER_PLAYER"))).GetProperty("PLAYER_ID").GetString());
        return better;
    }
}
