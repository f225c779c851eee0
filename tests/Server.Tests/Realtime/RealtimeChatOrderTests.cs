/*
 * Checks that chats posted by several members at the same moment reach everyone in a single
 * room-wide order. An ordinary client opens the room, then raw sockets join, subscribe and post
 * together. HearAllAsync collects what each socket heard, and the lists are compared with each
 * other and with each sender's own numbering.
 */
using System.Globalization;
using System.Text.Json;

namespace TeenPatti.Server.Tests.Realtime;

public class RealtimeChatOrderTests
{
    private const int Members = 4;
    private const int ChatsEach = 60;

    [Fact]
    public async Task Members_chatting_at_once_all_hear_the_room_in_one_order_and_each_sender_in_its_own()
    {
        // Four members post 240 chats (4 × 60) while the clock stands still, so both bursts must
        // exceed that: a refused chat is never heard, and the readers would wait for it in vain.
        await using var f = await RealtimeFixture.StartAsync(o => { o.ChatBurst = 1000; o.ChatPerAddressBurst = 1000; });
        var owner = f.Player();
        owner.ConnectOk();
        var room = owner.CreateRoom(RealtimeFixture.PublicTable());
        var members = new List<RawPlayer>();
        try
        {
            for (var i = 0; i < Members; i++)
            {
                var p = await RawPlayer.ConnectAsync(f);
                members.Add(p);
                Assert.Equal(0, (await p.AskUntilAsync($"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}", "roomJoined")).GetProperty("result").GetInt32());
                Assert.Equal(0, (await p.AskUntilAsync($"{{\"op\":\"subscribeRoom\",\"room\":\"{room}\"}}", "roomSubscribed")).GetProperty("result").GetInt32());
            }

            // every member posts its chats without waiting for answers, all at once
            await Task.WhenAll(members.Select(async p =>
            {
                for (var n = 0; n < ChatsEach; n++)
                    await p.SendAsync($"{{\"op\":\"chat\",\"text\":\"{p.User}:{n.ToString(CultureInfo.InvariantCulture)}\"}}");
            }));
            var heard = await Task.WhenAll(members.Select(HearAllAsync));

            Assert.All(heard, h => Assert.Equal(heard[0], h));
            // With the name and colon cut off, "1001:7" leaves 7, so each sender's texts must read
            // 0 to 59 without a gap, repeat or swap.
            foreach (var sender in members)
                Assert.Equal(Enumerable.Range(0, ChatsEach),
                    heard[0].Where(t => t.StartsWith(sender.User + ":", StringComparison.Ordinal))
                        .Select(t => int.Parse(t[(sender.User.Length + 1)..], CultureInfo.InvariantCulture)));
        }
        finally
        {
            foreach (var p in members) await p.DisposeAsync();
        }
    }

    /// <summary>The chat texts one member hears, in the order heard, until every member's every chat came.</summary>
    private static async Task<List<string>> HearAllAsync(RawPlayer p)
    {
        var texts = new List<string>();
        // The count is tested before the read, because after the 240th chat another receive could
        // wait for a message that never comes.
        while (texts.Count < Members * ChatsEach && await p.ReceiveAsync() is { } text)
        {
            var m = JsonDocument.Parse(text).RootElement;
            if (m.GetProperty("op").GetString() == "chat") texts.Add(m.GetProperty("text").GetString()!);
        }
        return texts;
    }
}
