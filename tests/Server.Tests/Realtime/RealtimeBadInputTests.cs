/*
 * Throws random frames at a running realtime service and then checks that a normal table on it
 * still works. A seated pair and a table server are set up first; six further connections then
 * send random bytes, long runs of braces or requests from RandomRequest. The service may answer or
 * close such a connection, but chat between the seated players must still arrive afterwards.
 */
using System.Net.WebSockets;
using System.Text;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeBadInputTests
{
    /// <summary>
    /// Real operation names plus one unknown, nope, so that random requests get past the name check
    /// and reach the handlers behind it.
    /// </summary>
    private static readonly string[] Ops =
    [
        "connect", "recover", "disconnect", "createRoom", "joinRoom", "joinRoomWith", "leaveRoom", "subscribeRoom",
        "unsubscribeRoom", "roomInfo", "joinLobby", "subscribeLobby", "onlineUsers", "chat", "update", "ping", "nope",
    ];

    /// <summary>
    /// Shared by all operations, so a request often carries fields that do not belong to its
    /// operation or have the wrong type.
    /// </summary>
    private static readonly string[] Fields = ["user", "auth", "key", "session", "room", "text", "to", "sender", "name", "owner", "maxUsers", "properties", "data", "recovery"];

    /// <summary>
    /// The number seeds the generator, so a failing case sends the same sequence of frames when it
    /// is run again.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Random_and_oversized_frames_are_answered_or_closed_and_other_connections_keep_working(int seed)
    {
        await using var f = await RealtimeFixture.StartAsync(o => o.ChatPerSecond = 1000);
        var (server, a, b, room) = f.SeatedPair();

        var rng = new Random(seed);
        var uri = new Uri($"ws://127.0.0.1:{f.Host.Port}/realtime");
        // One account serves every connection that logs in, so later logins meet whatever the
        // earlier aborted ones left behind.
        var mallory = f.Player();
        for (var conn = 0; conn < 6; conn++)
        {
            using var raw = new ClientWebSocket();
            await raw.ConnectAsync(uri, CancellationToken.None);
            // Connections 1, 3 and 5 log in and join the players' room, while 0, 2 and 4 stay
            // without a session, so both states get the random input.
            if (conn % 2 == 1)
            {
                await RawSocket.SendAsync(raw, $"{{\"op\":\"connect\",\"user\":\"{mallory.User}\",\"auth\":\"{mallory.Auth}\",\"key\":\"{f.Host.ApplicationKey}\",\"recovery\":5}}");
                // Waits for the connect answer before joining; the join answer is left for the
                // drain further down.
                await RawSocket.ReceiveAsync(raw);
                await RawSocket.SendAsync(raw, $"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}");
            }
            for (var i = 0; i < 60 && raw.State == WebSocketState.Open; i++)
            {
                // Kind 0 gives raw bytes. Kind 1 gives a long brace run one time in ten and
                // otherwise falls through to a random request, as do 2 to 4. That is about 20%
                // bytes, 2% long runs and 78% requests.
                var kind = rng.Next(5);
                try
                {
                    if (kind == 0)
                    {
                        var bytes = new byte[rng.Next(1, 600)];
                        rng.NextBytes(bytes);
                        // Random bytes marked as text are usually not valid UTF-8, which tests a
                        // different path from binary frames.
                        await raw.SendAsync(bytes, rng.Next(2) == 0 ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, CancellationToken.None);
                    }
                    else if (kind == 1 && rng.Next(10) == 0)
                        await RawSocket.SendAsync(raw, new string('{', rng.Next(8_000, 40_000)));
                    else
                        await RawSocket.SendAsync(raw, RandomRequest(rng, room));
                }
                catch (WebSocketException)
                {
                    break; // the service closed this one: allowed
                }
            }
            if (raw.State == WebSocketState.Open)
            {
                // every frame is answered: drain until the pong, or until the service closes the socket
                try
                {
                    await RawSocket.SendAsync(raw, "{\"op\":\"ping\"}");
                    string? got;
                    do got = await RawSocket.ReceiveAsync(raw);
                    while (got is not null && got != "{\"op\":\"pong\"}");
                }
                catch (WebSocketException) { }
            }
            // Drops the socket without a closing handshake, so the service must also cope with
            // peers that vanish.
            raw.Abort();
        }

        // the honest table still works end to end
        a.Client.SendChat("still fine");
        b.PumpUntil(() => b.Seen.Chats.Any(c => c.Text == "still fine"), "chat after the storm");
        server.PumpUntil(() => server.Seen.Chats.Any(c => c.Text == "still fine"), "chat after the storm");
        // The logged-in flooder is a member of the room and may chat under its own name, so its
        // texts are allowed here; any other sender would mean a forged one.
        Assert.DoesNotContain(b.Seen.Chats, c => c.Sender != a.User && c.Sender != mallory.User);
    }

    /// <summary>
    /// Builds the JSON by hand because a serializer could not produce the malformed cases. It adds
    /// zero to four fields, and the same name may occur twice.
    /// </summary>
    private static string RandomRequest(Random rng, string room)
    {
        var sb = new StringBuilder("{");
        // One time in eight the operation is a bare number instead of a string.
        sb.Append("\"op\":").Append(rng.Next(8) == 0 ? rng.Next().ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + Ops[rng.Next(Ops.Length)] + "\"");
        var n = rng.Next(0, 5);
        for (var i = 0; i < n; i++)
        {
            sb.Append(",\"").Append(Fields[rng.Next(Fields.Length)]).Append("\":");
            // The values cover null, numbers, the real room id, mixed and deeply nested arrays, an
            // object, long strings, a boolean and an escaped lone surrogate, which is no valid
            // character by itself.
            sb.Append(rng.Next(9) switch
            {
                0 => "null",
                1 => rng.Next(-5, 2_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                2 => "\"" + room + "\"",
                3 => "[\"1\",2,{\"x\":[]}]",
                4 => "{\"GAME_TYPE\":\"1\",\"CHALLENGE\":1}",
                5 => "\"" + new string('w', rng.Next(0, 1500)) + "\"",
                6 => "[[[[[[[[[[[[1]]]]]]]]]]]]",
                7 => "true",
                _ => "\"\\ud800\"",
            });
        }
        // Leaves a name without a value before the closing brace, which makes the whole request
        // invalid JSON.
        if (rng.Next(6) == 0) sb.Append(",\"broken\":");
        sb.Append('}');
        return sb.ToString();
    }
}
