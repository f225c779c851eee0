/*
 * Runs the daily coin gift through form posts to a live account service and checks the JSON
 * answers, the store's totals and the ledger rows behind them. A test starts its own service,
 * signs a player in for a token and posts the collect request with it. The store is then used
 * directly to move coins between accounts, and the database file is read with plain SQL to see
 * what was booked. The wait between gifts is crossed by advancing the service's clock, so its
 * steps are exact to the second.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The daily coin gift over HTTP: who may collect it, how often, and where its coins come from.</summary>
public class DailyGiftTests
{
    /// <summary>
    /// Has to equal the amount the service pays; the literal "1,000" in the message check below
    /// must change with it.
    /// </summary>
    private const long Gift = 1_000;

    /// <summary>A service whose new players start with <paramref name="startingCoins"/>.</summary>
    private static Task<TestAccountService> StartAsync(long startingCoins = 5) =>
        TestAccountService.StartAsync(options => options.StartingCoins = startingCoins);

    /// <summary>
    /// Returns the answer whether it is OK or a refusal, and sends the token as given, so tests can
    /// pass an empty or unknown one.
    /// </summary>
    private static Task<JsonObject> CollectAsync(TestAccountService service, string token) =>
        service.PostAsync(("TAG", "COLLECT_GIFT"), ("gameVersion", "1.0"), ("device", "test-device"), ("token", token));

    /// <summary>
    /// The house and escrow accounts are reached through this interface; a store that does not
    /// implement it fails the test here.
    /// </summary>
    private static IHouseBankStore Store(TestAccountService service) => Assert.IsAssignableFrom<IHouseBankStore>(service.Host.Store);

    [Fact]
    public async Task APlayerBelowTheLowestBootCollectsOnceADay()
    {
        // The default 5 coins are below the limit of 10, so the gift is due from the first login.
        await using var service = await StartAsync();
        var token = await service.TokenAsync("Anika");
        Assert.Equal(1, (int)(await service.UserAsync(token))["gift_due"]!);

        var answer = await CollectAsync(service, token);
        Answers.Ok(answer);
        Assert.Equal("You collected 1,000 coins.", (string?)answer["message"]);
        var data = answer["data"]![0]!;
        Assert.Equal(5 + Gift, (long)data["coin"]!);
        Assert.Equal(Gift, (long)data["gift"]!);
        // The clock has not moved since the collect, so now plus 24 hours is exactly the next due
        // time, compared in whole Unix seconds.
        var dayLater = service.Clock.GetUtcNow() + TimeSpan.FromHours(24);
        Assert.Equal(dayLater.ToUnixTimeSeconds(), (long)data["next_gift_at"]!);
        var user = await service.UserAsync(token);
        Assert.Equal(5 + Gift, (long)user["coin"]!);
        Assert.Equal(0, (int)user["gift_due"]!);

        // Spent again within the day: still not due until 24 hours after the last gift.
        var id = (long)user["id"]!;
        // The player holds 1,005 and pays 1,001 into escrow, which leaves 4. That is below the
        // limit again, so from here the time alone can hold the gift back.
        var escrow = await Store(service).GetEscrowAccountAsync("table-1");
        Assert.True(await Store(service).TransferAsync([new(id, -(Gift + 1)), new(escrow, Gift + 1)], LedgerKind.Boot, "game"));
        // 23:58:30 after the gift, 90 seconds remain, and the refusal rounds them up to 2 minutes.
        service.Clock.Advance(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(58) + TimeSpan.FromSeconds(30));
        Assert.Equal(0, (int)(await service.UserAsync(token))["gift_due"]!);
        Answers.Refused(await CollectAsync(service, token), "Your next coin gift is due in 2 min.");

        // These 90 seconds complete the 24 hours exactly, so the gift must be due at the boundary
        // itself and not a moment after it.
        service.Clock.Advance(TimeSpan.FromSeconds(90));
        Assert.Equal(1, (int)(await service.UserAsync(token))["gift_due"]!);
        Answers.Ok(await CollectAsync(service, token));
        // The 4 coins left after the boot plus the second gift make 1,004.
        Assert.Equal(4 + Gift, (long)(await service.UserAsync(token))["coin"]!);
    }

    /// <summary>
    /// 10 is the limit itself and must already be refused; 10,000 is far above it.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(10_000)]
    public async Task APlayerWithTheLowestBootOrMoreIsRefused(long startingCoins)
    {
        await using var service = await StartAsync(startingCoins);
        var token = await service.TokenAsync("Anika");
        Assert.Equal(0, (int)(await service.UserAsync(token))["gift_due"]!);

        Answers.Refused(await CollectAsync(service, token), "The coin gift is for players with fewer than 10 coins.");
        Assert.Equal(startingCoins, (long)(await service.UserAsync(token))["coin"]!);
        // A refusal must leave no trace in the ledger, not even a row with a zero amount.
        Assert.Empty(GiftRows(service.DatabasePath));
    }

    [Fact]
    public async Task AGiftNeedsALiveToken()
    {
        await using var service = await StartAsync();
        // An empty token and an unknown one get the same answer.
        Answers.Refused(await CollectAsync(service, ""), "Session expired.");
        Answers.Refused(await CollectAsync(service, "not-a-token"), "Session expired.");
    }

    [Fact]
    public async Task TheGiftIsPaidByTheHouseBankWithALedgerRowOnEachSide()
    {
        await using var service = await StartAsync();
        var token = await service.TokenAsync("Anika");
        var id = (long)(await service.UserAsync(token))["id"]!;
        var store = Store(service);
        var house = await store.GetHouseAccountAsync();
        // Taken after the first login, so the player's starting coins are already in the book and
        // the gift is the one change between the two readings.
        var before = await store.CoinBookAsync();

        Answers.Ok(await CollectAsync(service, token));

        var rows = GiftRows(service.DatabasePath);
        // Rows come in the order they were written: the player's +1,000 ending at 1,005, then the
        // house's -1,000. The house still had its full float before this, so the starting coins
        // were not taken from it.
        Assert.Equal([(id, Gift, 5 + Gift), (house, -Gift, SqliteAccountStore.HouseFloat - Gift)], rows.Select(r => (r.Account, r.Delta, r.After)));
        // Both rows carry one transfer id, which ties the two sides together.
        Assert.Single(rows.Select(r => r.Transfer).Distinct());
        var after = await store.CoinBookAsync();
        // A gift moves coins and creates none: the house falls and the balances rise by 1,000,
        // while the sources stay as they were and still match what is held.
        Assert.Equal(after.Sources, after.Held);
        Assert.Equal(before.Sources, after.Sources);
        Assert.Equal(before.House - Gift, after.House);
        Assert.Equal(before.Balances + Gift, after.Balances);
    }

    [Fact]
    public async Task ParallelCollectsPayOnce()
    {
        await using var service = await StartAsync();
        var token = await service.TokenAsync("Anika");

        // Eight requests with one token race for the same gift, so the due check and the payment
        // have to act as one step.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => CollectAsync(service, token)));

        Assert.Single(answers, a => (string?)a["status"] == "OK");
        Assert.Equal(5 + Gift, (long)(await service.UserAsync(token))["coin"]!);
        // Two rows are the two sides of a single transfer; a second payment would make four.
        Assert.Equal(2, GiftRows(service.DatabasePath).Count);
        var book = await Store(service).CoinBookAsync();
        Assert.Equal(book.Sources, book.Held);
    }

    [Fact]
    public async Task AnEmptyHouseBankRefusesAndStoresNothing()
    {
        await using var service = await StartAsync();
        var token = await service.TokenAsync("Anika");
        var store = Store(service);
        var house = await store.GetHouseAccountAsync();
        var escrow = await store.GetEscrowAccountAsync("table-1");
        // Moves the whole float into escrow, which leaves the house at zero and unable to cover a
        // gift.
        Assert.True(await store.TransferAsync([new(house, -SqliteAccountStore.HouseFloat), new(escrow, SqliteAccountStore.HouseFloat)],
            LedgerKind.HouseSettlement, "drain"));

        Answers.Refused(await CollectAsync(service, token), "The coin gift is not available right now. Please try again later.");
        Assert.Equal(5, (long)(await service.UserAsync(token))["coin"]!);
        Assert.Empty(GiftRows(service.DatabasePath));
    }

    private static List<(long Transfer, long Account, long Delta, long After)> GiftRows(string databasePath)
    {
        // Without pooling, disposing the connection really closes the file, so no handle outlives
        // this read and gets in the way of deleting the database.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT transfer_id, account_id, delta, balance_after FROM ledger WHERE kind = $kind ORDER BY id;";
        // The ledger stores the kind as the enum's number, so the parameter is cast to match.
        command.Parameters.AddWithValue("$kind", (int)LedgerKind.DailyGift);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long, long, long)>();
        while (reader.Read())
            rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3)));
        return rows;
    }
}
