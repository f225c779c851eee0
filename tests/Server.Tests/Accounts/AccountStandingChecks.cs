using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>What every store's token-and-gift read must return, run against SQLite here and against PostgreSQL in the cluster tests.</summary>
public static class AccountStandingChecks
{
    private static readonly DailyGiftRule Rule = new(1_000, 10, TimeSpan.FromHours(24));

    /// <summary>
    /// The token's account and the lowest boot every time; the last gift only for a player below that boot; nothing for
    /// a revoked, unknown or overlong token.
    /// </summary>
    public static async Task ReadsTheAccountTheLowestBootAndANeededLastGift(IHouseBankStore store, TimeProvider clock)
    {
        var player = (await store.RegisterAsync("Anika", new PasswordHash([1], [2], 1), 5, 3))!.Value;
        var token = await store.IssueTokenAsync(player, TimeSpan.FromDays(1), "device", "1.0");
        Assert.Equal(new AccountStanding(new AccountInfo(player, "Anika", 5, 3, false), 10, null), await store.FindStandingByTokenAsync(token));

        Assert.Equal(GiftOutcome.Collected, (await store.CollectGiftAsync(player, Rule)).Outcome);
        var giftedAt = DateTimeOffset.FromUnixTimeMilliseconds(clock.GetUtcNow().ToUnixTimeMilliseconds());
        // enough coins: no gift can be due, so the last one is not looked up
        Assert.Equal(new AccountStanding(new AccountInfo(player, "Anika", 1_005, 3, false), 10, null), await store.FindStandingByTokenAsync(token));
        var escrow = await store.GetEscrowAccountAsync("table-1");
        Assert.True(await store.TransferAsync([new(player, -1_000), new(escrow, 1_000)], LedgerKind.Boot, "game"));
        Assert.Equal(new AccountStanding(new AccountInfo(player, "Anika", 5, 3, false), 10, giftedAt), await store.FindStandingByTokenAsync(token));

        var bot = await store.EnsureBotAsync("Bot-1", 0);
        var botStanding = await store.FindStandingByTokenAsync(bot.Token);
        Assert.True(botStanding!.Account.IsBot);
        Assert.Null(botStanding.LastGiftAt);

        Assert.True(await store.RevokeTokenAsync(token));
        Assert.Null(await store.FindStandingByTokenAsync(token));
        Assert.Null(await store.FindStandingByTokenAsync("not-a-token"));
        Assert.Null(await store.FindStandingByTokenAsync(new string('t', 1_000)));
    }
}
