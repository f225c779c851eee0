/*
 * Runs a table server against embedded account and realtime services, with one live human player
 * and a store that holds back the making of bot accounts. While the bot's account is held, the
 * test checks that the table loop still runs and the human still gets answers. It then releases
 * the store and waits for the bot to appear in the seat list.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TeenPatti.Server.Hosting;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>Bots sitting down at a live table while the store takes its time over their accounts.</summary>
public class BotSeatingTests
{
    [Fact]
    public async Task TheTableGoesOnWhileABotsAccountIsMadeReadyAndTheBotSitsOnceItIs()
    {
        using var folder = new global::TempFolder();
        var o = EmbeddedServicesOptions.ForTests(folder.Path);
        o.Role = ServerRole.Accounts | ServerRole.Realtime;
        o.Bots.JoinAfter = o.Bots.JoinSpacing = TimeSpan.FromMilliseconds(50);
        // One human and one bot make two, so a single bot account is asked for and the final seat
        // list has two entries.
        o.Bots.FillTo = 2;
        o.Bots.Seed = 3;
        await using var services = await EmbeddedServices.StartAsync(o);
        var store = new HeldBotStore(services.Store);
        var table = new TableServerOptions
        {
            RealtimeAddress = services.RealtimeAddress, RealtimePort = services.RealtimePort, ApplicationKey = services.ApplicationKey,
            Name = services.TableServerName, ServerKey = services.Realtime!.ServerKey, Table = o.Table,
            CertificateCheck = OwnCertificate.Check(o.Realtime),
        };
        o.Bots.CertificateCheck = table.CertificateCheck;
        var tables = await TableServices.StartAsync(table, o.Bots, store, LivePlayer.Patience, TimeProvider.System, null, NullLoggerFactory.Instance);
        try
        {
            using var human = await LivePlayer.CreateAsync(services, "solo");
            human.Connect();
            human.CreateRoom(isPrivate: false);
            human.PumpUntil(() => human.Tagged("ROOM_INFO").Any(), "a seat");
            // From here the bot's request is known to be waiting inside the store, so the checks
            // below run during the wait and not before it.
            await store.Asked.Task.WaitAsync(LivePlayer.Patience);

            // the bot's account is still being made: the loop answers, and so does the table, to a repeated request
            Assert.Equal(1, await tables.Loop.InvokeAsync(() => tables.Bots.Count).WaitAsync(LivePlayer.Patience));
            // Counted before the request is sent, so the list received on sitting down cannot pass
            // for the answer.
            var lists = human.Tagged("ROOM_INFO").Count();
            human.Client.SendChat(ServerTableHarness.Request("GAME_REQUEST", ("DISPLAY_NAME", "psolo")));
            human.PumpUntil(() => human.Tagged("ROOM_INFO").Count() > lists, "a fresh seat list");
            // The repeated request and the passing of the join delay have not started a second
            // account.
            Assert.Equal(1, store.BotsAsked);

            store.Let();
            human.PumpUntil(() => human.Tagged("ROOM_INFO").Any(r => r.GetProperty("ROOM_DATA").GetArrayLength() == 2), "the bot seated");
            Assert.Equal(1, store.BotsAsked);
        }
        finally
        {
            // Runs even when a check fails, and before the services the table is connected to are
            // disposed.
            await tables.StopAsync();
        }
    }
}
