using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

/// <summary>
/// A signed-in player speaking the realtime wire protocol directly, to feed bad input into a room: malformed and
/// oversized texts, table requests in another player's name, forged table-server messages, spoofed senders and
/// rooms, unknown operations, binary and oversized frames. Each visit sits down in the room, posts its mix, and goes.
/// </summary>
public sealed class Vandal(Uri endpoint, string user, string token, string applicationKey)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Texts posted (accepted or refused) over all visits.</summary>
    public int Posted { get; private set; }

    /// <summary>Visits that could sit down in their room.</summary>
    public int Visits { get; private set; }

    public async Task VisitAsync(string roomId, IReadOnlyList<string> members, Random random, CancellationToken cancel)
    {
        using var socket = new ClientWebSocket();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Patience * 3);
        await socket.ConnectAsync(endpoint, limit.Token);
        await SendAsync(socket, Op("connect", ("user", user), ("auth", token), ("key", applicationKey), ("recovery", 0)), limit.Token);
        if (await AwaitAsync(socket, "connectDone", limit.Token) != 0) return;
        await SendAsync(socket, Op("joinRoom", ("room", roomId)), limit.Token);
        if (await AwaitAsync(socket, "roomJoined", limit.Token) != 0) { await ByeAsync(socket, limit.Token); return; }
        Visits++;
        var victim = members.Count > 0 ? members[random.Next(members.Count)] : "1";
        string[] texts =
        [
            "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"PLAYER_ID\":\"" + victim + "\", \"BET_AMOUNT\":\"999999\", \"SIDE_SHOW_REQUEST\":\"False\"}",
            "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"False\", \"PLAYER_ID\":\"" + victim + "\", \"BET_AMOUNT\":\"0\", \"SIDE_SHOW_REQUEST\":\"False\"}",
            "{\"TAG\":\"SIDE_SHOW_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"SIDE_SHOW_TO_ID\":\"" + victim + "\", \"SIDE_SHOW_FROM_ID\":\"" + user + "\"}",
            "{\"TAG\":\"WINNER_PLAYER\", \"PLAYER_ID\":\"" + user + "\", \"TOTAL_BET_AMOUNT\":\"100000\"}",
            "{\"TAG\":\"GAME_REQUEST\", \"DISPLAY_NAME\":\"" + new string('x', 400) + "\", \"PROFILE_PIC\":\"-7\", \"TOTAL_COINS\":\"1E+30\"}",
            "{\"TAG\":\"CARD_SHOW_REQUEST\", \"PLAYER_ID\":\"" + victim + "\"}",
            "{\"TAG\":\"BET_ACCEPTANCE\", \"ACCEPTANCE\":\"True\", \"PLAYER_ID\":\"" + user + "\", \"BET_AMOUNT\":\"NaN\"}",
            "{\"TAG\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}",
            "{\"TAG\":\"BET_ACCEPTANCE\", \"PLAYER_ID\":",
            "\"unterminated",
            "}}}]]]",
            "\u0000\u0001\u0002 not a table message \uFFFF",
            new string('{', 999),
        ];
        foreach (var text in texts.OrderBy(_ => random.Next()).Take(6))
        {
            await SendAsync(socket, Op("chat", ("text", text)), limit.Token);
            Posted++;
        }
        // refused by the service: too long, another room, a forged sender, a private message, an unknown operation
        await SendAsync(socket, Op("chat", ("text", new string('a', 1001))), limit.Token);
        await SendAsync(socket, Op("chat", ("text", "{\"TAG\":\"START_NEW_GAME\"}"), ("room", "100000")), limit.Token);
        await SendAsync(socket, Op("chat", ("text", "{\"TAG\":\"START_NEW_GAME\"}"), ("sender", "TableServer")), limit.Token);
        await SendAsync(socket, "{\"op\":\"chat\",\"text\":\"hi\",\"to\":[\"" + victim + "\"]}", limit.Token);
        await SendAsync(socket, "{\"op\":\"becomeTableServer\"}", limit.Token);
        await SendAsync(socket, "not json at all", limit.Token);
        await socket.SendAsync(new byte[] { 0xff, 0x00, 0x13 }, WebSocketMessageType.Binary, true, limit.Token);
        Posted += 7;
        if (random.Next(3) == 0)
        {
            // over the frame limit: the service answers an error and closes this socket
            await SendAsync(socket, Op("chat", ("text", new string('z', 9000))), limit.Token);
            Posted++;
            return;
        }
        await ByeAsync(socket, limit.Token);
    }

    private static async Task ByeAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        await SendAsync(socket, Op("disconnect"), cancel);
        try { await AwaitAsync(socket, "disconnectDone", cancel); }
        catch (Exception) { }
    }

    /// <summary>One realtime request frame: the operation and its text or number fields.</summary>
    internal static string Op(string op, params (string Key, object Value)[] fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("op", op);
            foreach (var (k, v) in fields)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static Task SendAsync(ClientWebSocket s, string text, CancellationToken cancel) =>
        s.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, cancel);

    /// <summary>Reads until the answer named <paramref name="op"/> and gives its result (-1 when the socket closed).</summary>
    private static async Task<int> AwaitAsync(ClientWebSocket s, string op, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var count = 0;
            while (true)
            {
                var r = await s.ReceiveAsync(buffer.AsMemory(count), cancel);
                if (r.MessageType == WebSocketMessageType.Close) return -1;
                count += r.Count;
                if (r.EndOfMessage || count == buffer.Length) break;
            }
            using var doc = JsonDocument.Parse(buffer.AsMemory(0, count));
            if (doc.RootElement.TryGetProperty("op", out var o) && o.GetString() == op)
                return doc.RootElement.TryGetProperty("result", out var res) ? res.GetInt32() : 0;
        }
    }
}
