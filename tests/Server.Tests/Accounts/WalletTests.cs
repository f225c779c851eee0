/*
 * Tests moving coins between players, table escrows, bots and the house bank. Each test opens one
 * or two stores through OpenStore, which calls the subclass's CreateStore, and works on them
 * directly, without the HTTP service. A transfer is a list of signed changes applied as a whole or
 * not at all: it returns false when it can't be carried out and throws when the list itself is
 * invalid. The rule behind most checks is that the coins held in all accounts equal the coins ever
 * granted.
 */
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>
/// The wallet's behaviour, the same for every kind of account store: each subclass opens its own kind of store
/// (SQLite in these tests, PostgreSQL in the cluster tests) on fresh, empty storage.
/// </summary>
public abstract class WalletTests : IDisposable
{
    /// <summary>
    /// Shared by all stores of a test, so two stores standing for two processes agree on the time.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly List<IHouseBankStore> _stores = [];

    /// <summary>Opens one more store on this test's storage; two stores stand for two processes.</summary>
    protected abstract IHouseBankStore CreateStore(TimeProvider clock);

    /// <summary>Rows in the ledger table of this test's storage, of one kind or all.</summary>
    protected abstract long LedgerRows(LedgerKind? kind = null);

    /// <summary>Checks that the storage <paramref name="store"/> opened is at the latest schema version.</summary>
    protected abstract void AssertAtLatestVersion(IHouseBankStore store);

    /// <summary>
    /// Tests open stores here and not through CreateStore, so that Dispose can close them.
    /// </summary>
    private IHouseBankStore OpenStore()
    {
        var store = CreateStore(_clock);
        _stores.Add(store);
        return store;
    }

    /// <summary>
    /// Registers below the service's name checks, so Asha works here although the service reserves
    /// that name by default. The hash is a dummy, as no test here logs in with a password; a
    /// refused registration returns null and fails the test at Value.
    /// </summary>
    private static async Task<long> PlayerAsync(IHouseBankStore store, string name, long coins) =>
        (await store.RegisterAsync(name, new PasswordHash([1], [2], 1), coins, 1))!.Value;

    /// <summary>
    /// An override must call this before it removes its storage, because the stores are still open
    /// until then.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var store in _stores)
            (store as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public async Task ConcurrentDebitsNeverTakeABalanceBelowZero()
    {
        // Two stores on one database stand for two processes; each also runs its debits in parallel.
        var first = OpenStore();
        var second = OpenStore();
        var player = await PlayerAsync(first, "Asha", 100);
        var pot = await first.GetEscrowAccountAsync("table-1");

        // Even tasks use one store and odd tasks the other, so debits compete both within a store
        // and between the two.
        var debits = Enumerable.Range(0, 24).Select(i => Task.Run(() =>
            (i % 2 == 0 ? first : second).TransferAsync([new(player, -30), new(pot, 30)], LedgerKind.Bet, "hand-1")));
        var results = await Task.WhenAll(debits);

        // Of 24 debits of 30 against 100 coins, three fit and leave 10. The other 21 must return
        // false; an exception from any of them, such as a lock error, would surface at WhenAll.
        Assert.Equal(3, results.Count(ok => ok));
        Assert.Equal(10, (await second.GetAccountAsync(player))!.Coins);
        Assert.Equal(90, (await first.GetAccountAsync(pot))!.Coins);
        // The total is just Asha's starting coins: opening a store doesn't mint the house float.
        Assert.Equal(100, await first.TotalCoinsAsync());
    }

    [Fact]
    public async Task ARefusedChangeWritesNothing()
    {
        var store = OpenStore();
        var asha = await PlayerAsync(store, "Asha", 50);
        var bela = await PlayerAsync(store, "Bela", 50);
        // Counted after the registrations, so only the refused transfers below could change it.
        var rows = LedgerRows();

        Assert.False(await store.TransferAsync([new(asha, -60), new(bela, 60)], LedgerKind.Bet, "too much"));
        // Two changes on one account are netted: 2 x -30 is more than 50.
        Assert.False(await store.TransferAsync([new(asha, -30), new(asha, -30), new(bela, 60)], LedgerKind.Bet, "netted"));
        // Asha can afford the 10 coins, so a debit applied before the unknown account is noticed
        // has to be undone.
        Assert.False(await store.TransferAsync([new(asha, -10), new(999_999, 10)], LedgerKind.Bet, "unknown account"));

        Assert.Equal(rows, LedgerRows());
        Assert.Equal(50, (await store.GetAccountAsync(asha))!.Coins);
        Assert.Equal(50, (await store.GetAccountAsync(bela))!.Coins);
    }

    [Fact]
    public async Task TransfersMustBalanceUnlessTheyGrant()
    {
        var store = OpenStore();
        var asha = await PlayerAsync(store, "Asha", 50);

        // The changes add up to 10 and not 0, which only a grant may do. This is an error by the
        // caller, so it throws where a lack of coins would return false.
        await Assert.ThrowsAsync<ArgumentException>(() => store.TransferAsync([new(asha, 10)], LedgerKind.Payout, "from nowhere"));
        await Assert.ThrowsAsync<ArgumentException>(() => store.TransferAsync([new(asha, -10)], LedgerKind.BonusGrant, "negative grant"));
        Assert.True(await store.TransferAsync([new(asha, 25)], LedgerKind.BonusGrant, "daily bonus"));

        Assert.Equal(75, (await store.GetAccountAsync(asha))!.Coins);
        // The starting 50 counts as granted along with the bonus of 25.
        Assert.Equal(75, await store.TotalGrantedAsync());
        Assert.Equal(75, await store.TotalCoinsAsync());
    }

    [Fact]
    public async Task RandomTransfersKeepBalancesPlusEscrowUnchanged()
    {
        var store = OpenStore();
        var accounts = new List<long>();
        for (var i = 0; i < 4; i++)
            accounts.Add(await PlayerAsync(store, "P" + i, 200));
        accounts.Add(await store.GetEscrowAccountAsync("table-1"));
        accounts.Add(await store.GetEscrowAccountAsync("table-2"));
        // A fixed seed repeats the same steps on each run, so a failure can be reproduced.
        var random = new Random(1234);
        var total = await store.TotalCoinsAsync();

        for (var step = 0; step < 200; step++)
        {
            // Both picks may be the same account, in which case the changes cancel out.
            var from = accounts[random.Next(accounts.Count)];
            var to = accounts[random.Next(accounts.Count)];
            var amount = random.Next(0, 150);
            // The upper bound of Next is exclusive, hence the + 1 to include Refund. This relies
            // on the numeric order of LedgerKind: a grant kind placed between Boot and Refund
            // would be drawn here and given a negative change.
            var kind = (LedgerKind)random.Next((int)LedgerKind.Boot, (int)LedgerKind.Refund + 1);
            // The result is ignored on purpose: some amounts, up to 149, exceed the balance and
            // are refused, and the checks below must hold either way.
            await store.TransferAsync([new(from, -amount), new(to, amount)], kind, "step");

            Assert.Equal(total, await store.TotalCoinsAsync());
            Assert.Equal(await store.TotalGrantedAsync(), await store.TotalCoinsAsync());
            foreach (var account in accounts)
                Assert.True((await store.GetAccountAsync(account))!.Coins >= 0);
        }
    }

    [Fact]
    public async Task OpenEscrowsAreRefundedToWhatEachGaveSinceTheyWereLastEmpty()
    {
        var store = OpenStore();
        var asha = await PlayerAsync(store, "Asha", 1000);
        var bela = await PlayerAsync(store, "Bela", 1000);
        var pot = await store.GetEscrowAccountAsync("table-1");
        // Asking again with the same key returns the existing account, so a table keeps its
        // escrow.
        Assert.Equal(pot, await store.GetEscrowAccountAsync("table-1"));

        // A finished hand: Bela wins the pot.
        Assert.True(await store.TransferAsync([new(asha, -100), new(bela, -100), new(pot, 200)], LedgerKind.Boot, "hand-1"));
        Assert.True(await store.TransferAsync([new(pot, -200), new(bela, 200)], LedgerKind.Payout, "hand-1"));
        // A hand cut off midway.
        Assert.True(await store.TransferAsync([new(asha, -10), new(bela, -10), new(pot, 20)], LedgerKind.Boot, "hand-2"));
        // Before the refund Asha has 850, Bela 1,090 and the pot 60, of which Asha gave 50 and
        // Bela 10.
        Assert.True(await store.TransferAsync([new(asha, -40), new(pot, 40)], LedgerKind.Bet, "hand-2"));

        // Returns the coins paid back. Only what came in after the pot was last empty counts, so
        // the 100 each paid into hand-1 plays no part: Asha returns to 900 and Bela to 1,100.
        Assert.Equal(60, await store.RefundOpenEscrowsAsync());
        Assert.Equal(900, (await store.GetAccountAsync(asha))!.Coins);
        Assert.Equal(1100, (await store.GetAccountAsync(bela))!.Coins);
        Assert.Equal(0, (await store.GetAccountAsync(pot))!.Coins);
        // With the pot empty again, a second run finds nothing to refund.
        Assert.Equal(0, await store.RefundOpenEscrowsAsync());
        Assert.Equal(2000, await store.TotalCoinsAsync());
    }

    [Fact]
    public async Task BotsAreCreatedOnceToppedUpAndGivenFreshTokens()
    {
        var store = OpenStore();
        var first = await store.EnsureBotAsync("Bot Riya", 5000);
        var account = await store.GetAccountAsync(first.AccountId);
        Assert.True(account!.IsBot);
        Assert.Equal(5000, account.Coins);
        Assert.Equal(BotAvatar.For("Bot Riya"), account.Image);
        Assert.True(await store.IsTokenOfAsync(first.AccountId, first.Token));
        // A bot's name is not a player's login.
        Assert.Null(await store.FindLoginAsync("Bot Riya"));

        var pot = await store.GetEscrowAccountAsync("t");
        // Leaves the bot with 2,000, so the next call has to add 3,000.
        Assert.True(await store.TransferAsync([new(first.AccountId, -3000), new(pot, 3000)], LedgerKind.Bet, "h"));
        var second = await store.EnsureBotAsync("Bot Riya", 5000);

        Assert.Equal(first.AccountId, second.AccountId);
        Assert.NotEqual(first.Token, second.Token);
        Assert.Equal(5000, (await store.GetAccountAsync(first.AccountId))!.Coins);
        // the top-ups came from the house bank, nothing was minted
        var house = await store.GetHouseAccountAsync();
        // 8,000 is the 5,000 given at creation plus the top-up of 3,000.
        Assert.Equal(SqliteAccountStore.HouseFloat - 8000, (await store.GetAccountAsync(house))!.Coins);
        Assert.Equal(SqliteAccountStore.HouseFloat, await store.TotalGrantedAsync());
        // The house's float less 8,000, the bot's 5,000 and the 3,000 still in the pot add up to
        // the float.
        Assert.Equal(SqliteAccountStore.HouseFloat, await store.TotalCoinsAsync());
    }

    [Fact]
    public async Task BotWinningsGoBackToTheHouseAndAShortHouseTopsNobodyUp()
    {
        var store = OpenStore();
        var asha = await PlayerAsync(store, "Asha", 1000);
        var bot = (await store.EnsureBotAsync("Bot Riya", 5000)).AccountId;
        var house = await store.GetHouseAccountAsync();
        Assert.True(await store.TransferAsync([new(asha, -700), new(bot, 700)], LedgerKind.Payout, "h1"));

        // The bot holds 5,700, so this call moves the 700 above its target to the house.
        await store.EnsureBotAsync("Bot Riya", 5000);
        Assert.Equal(5000, (await store.GetAccountAsync(bot))!.Coins);
        Assert.Equal(SqliteAccountStore.HouseFloat - 5000 + 700, (await store.GetAccountAsync(house))!.Coins);

        // the house gives all but 100 coins away; a bot down by 3,000 is then not topped up at all
        var big = await PlayerAsync(store, "Bela", 0);
        // The house holds the float less 4,300 at this point, so this transfer leaves it exactly
        // 100.
        Assert.True(await store.TransferAsync([new(house, -(SqliteAccountStore.HouseFloat - 4300 - 100)), new(big, SqliteAccountStore.HouseFloat - 4300 - 100)], LedgerKind.Payout, "drain"));
        Assert.True(await store.TransferAsync([new(bot, -3000), new(asha, 3000)], LedgerKind.Payout, "h2"));
        await store.EnsureBotAsync("Bot Riya", 5000);
        // The bot lacks 3,000 and the house has 100, which stays put: there is no partial top-up.
        Assert.Equal(2000, (await store.GetAccountAsync(bot))!.Coins);
        Assert.Equal(100, (await store.GetAccountAsync(house))!.Coins);

        var book = await store.CoinBookAsync();
        // The first figure adds the bot's 2,000, Asha's 3,300 (1,000 - 700 + 3,000) and Bela's
        // share, the float less 4,400. The 100 is what the house has left, and the 1,000 is what
        // Asha registered with. Both sides then come to the float plus 1,000.
        Assert.Equal(new CoinBook(2000 + 3300 + SqliteAccountStore.HouseFloat - 4400, 100, 0, 1000, 0, SqliteAccountStore.HouseFloat), book);
        Assert.Equal(book.Sources, book.Held);
        // EnsureBotAsync ran three times, yet the float was entered in the ledger only once.
        Assert.Equal(1, LedgerRows(LedgerKind.HouseFloat));
    }

    [Fact]
    public async Task ReopeningKeepsDataAtTheLatestVersion()
    {
        // This store stays open while the second one opens the same storage, which must neither
        // fail nor reset the data.
        var id = await PlayerAsync(OpenStore(), "Asha", 10);
        var again = OpenStore();
        Assert.Equal("Asha", (await again.GetAccountAsync(id))!.Name);
        AssertAtLatestVersion(again);
    }
}
