/*
 * Plays half a game on a real account store, closes it without settling, and opens a second store
 * on the same folder to refund what was left in escrow. The game is wired by hand from a manual
 * clock, a scheduler, a recording transport and a store-backed wallet. The first store must be
 * disposed before the second opens, so that the refund works only from what was saved.
 */
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Tests.Table;

/// <summary>A game cut off by a stop is void: the next start gives every contributor back the pot's coins.</summary>
public class RestartRefundTests
{
    [Fact]
    public async Task AServerStoppedMidGameRefundsThePotWhenStartedAgain()
    {
        using var folder = new global::TempFolder();
        var options = new AccountServiceOptions { DataDirectory = folder.Path };
        var clock = new ManualClock();
        long a, b;
        using (var store = new SqliteAccountStore(options, clock))
        {
            var hash = new PasswordHash(new byte[16], new byte[32], 1);
            a = (await store.RegisterAsync("alice", hash, 1000, 1))!.Value;
            b = (await store.RegisterAsync("bob", hash, 1000, 1))!.Value;
            var scheduler = new DeadlineScheduler(clock);
            var transport = new RecordingTransport();
            var wallet = new StoreTableWallet(store, "table:654321");
            var game = new TableGame("654321", ServerTableHarness.Classic(), new TableOptions { StartDelay = TimeSpan.Zero, DealDisplay = TimeSpan.Zero },
                transport, wallet, scheduler, new SeededRandomSource(1));
            // Set after construction because the game takes the transport and the transport needs
            // the game's members. Until then a room message reaches nobody.
            transport.Room = () => game.Members;
            foreach (var p in new[] { a, b })
            {
                var id = ServerTableHarness.Id(p);
                game.MemberJoined(id);
                game.ChatReceived(id, ServerTableHarness.Request("GAME_REQUEST", ("DISPLAY_NAME", "x")));
            }
            // Start delay and deal pause are both zero, so the first turn is due without moving
            // the clock.
            scheduler.RunDue();
            var first = game.Turn!.Id;
            game.ChatReceived(first, ServerTableHarness.Request("BET_ACCEPTANCE", ("ACCEPTANCE", "True"), ("PLAYER_ID", first),
                ("BET_AMOUNT", "20"), ("SIDE_SHOW_REQUEST", "False")));
            // Two boots of 10 and a bet of 20. The total stays 2000 because coins in escrow still
            // count, while the accounts hold 1960.
            Assert.Equal(40, game.Pot);
            Assert.Equal(2000, await store.TotalCoinsAsync());
            Assert.Equal(1960, (await store.GetAccountAsync(a))!.Coins + (await store.GetAccountAsync(b))!.Coins);
            game.Close(); // the process stops here without settling
        }

        using (var store = new SqliteAccountStore(options, clock))
        {
            Assert.Equal(40, await store.RefundOpenEscrowsAsync());
            // Each player gets back its own share, not half the pot: the first mover had paid 30
            // and the other 10.
            Assert.Equal(1000, (await store.GetAccountAsync(a))!.Coins);
            Assert.Equal(1000, (await store.GetAccountAsync(b))!.Coins);
            Assert.Equal(2000, await store.TotalCoinsAsync());
            // A second refund finds nothing, so repeating it cannot pay twice.
            Assert.Equal(0, await store.RefundOpenEscrowsAsync());
        }
    }
}
