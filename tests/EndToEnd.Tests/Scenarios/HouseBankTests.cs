/*
 * Drains the house bank to 10 coins, seats two players at different stakes, and checks that bots
 * get tokens but neither coins nor seats, with a single warning logged. The same amount then goes
 * back, and a third player's table has to fill with bots. Results are read from the store's
 * balances, the server log and the clients' own view of their tables.
 */
using TeenPatti.Server.Accounts;

/// <summary>Bots are paid from the house bank: a short house seats no bot, says so once, and seats them again when it can.</summary>
public sealed class HouseBankTests
{
    [Fact]
    public async Task A_short_house_seats_no_bot_and_warns_once_and_a_refilled_one_seats_them_again()
    {
        await using var world = await TestWorld.StartAsync();
        using var http = new HttpClient();
        var vault = await Crowd.SignUpAsync(http, world.AccountUrl, "house-vault");
        var house = await world.Store.GetHouseAccountAsync();
        var taken = SqliteAccountStore.HouseFloat - 10;
        Assert.True(await world.Store.TransferAsync([new(house, -taken), new(vault.Id, taken)], LedgerKind.Payout, "test:drain"));
        int Warnings() => world.Log.Entries.Count(e => e.Message.Contains("house bank", StringComparison.Ordinal));
        // A token row on a bot account is the sign that a bot was asked for. Waiting on it keeps
        // the zero checks further down from passing merely because no bot had been tried yet.
        long BotTokens() => world.Query("SELECT COUNT(*) FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE a.kind = $bot;", ("$bot", (int)AccountKind.Bot));

        var asha = world.NewGamer("asha");
        var ravi = world.NewGamer("ravi");
        asha.SignIn("asha-house");
        ravi.SignIn("ravi-house");
        asha.SitAtPublicTable("ClassicButton", 10);
        world.Until(() => asha.Seated && BotTokens() >= 1, 30, what: "a bot asked for at asha's table");
        ravi.SitAtPublicTable("ClassicButton", 50);
        world.Until(() => ravi.Seated && BotTokens() >= 2, 30, what: "a bot asked for at ravi's table");

        Assert.Equal(1, Warnings());
        Assert.Equal(0, asha.Opponents + ravi.Opponents);
        Assert.Equal(10, world.Balance(house)); // the house paid nothing
        Assert.All(world.BotAccountIds(), id => Assert.Equal(0, world.Balance(id)));

        Assert.True(await world.Store.TransferAsync([new(vault.Id, -taken), new(house, taken)], LedgerKind.Payout, "test:refill"));
        var dev = world.NewGamer("dev");
        dev.SignIn("dev-house");
        dev.SitAtPublicTable("ClassicButton", 100);
        world.Until(() => dev.Seated && dev.Opponents >= 2, 30, what: "bots at dev's table");
        Assert.Equal(1, Warnings());

        var book = await world.Store.CoinBookAsync();
        Assert.Equal(book.Sources, book.Held);
        Assert.Equal(0, book.OtherGrants);
        // The refill returned exactly what was drained, so a balance under the float means that
        // coins have left the house since.
        Assert.True(book.House < SqliteAccountStore.HouseFloat);
        Assert.Empty(world.Log.Failures);
    }
}
