using System.Globalization;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>What every hand-history store must do, run against SQLite here and against PostgreSQL in the cluster tests.</summary>
public static class HandHistoryStoreChecks
{
    public static PlayerHand Hand(long account, int n) =>
        new(account, "key-" + n.ToString(CultureInfo.InvariantCulture), "123456:" + n.ToString(CultureInfo.InvariantCulture),
            1_000 + n, "{\"n\":" + n.ToString(CultureInfo.InvariantCulture) + "}");

    private static async Task<(long, long)> TwoPlayersAsync(IAccountServiceStore store)
    {
        var password = new PasswordHash([1], [2], 1);
        return ((await store.RegisterAsync("Anika", password, 100, 1))!.Value, (await store.RegisterAsync("Ravi", password, 100, 1))!.Value);
    }

    /// <summary>Keeps the newest hands of each player up to the bound, oldest deleted first, and no one else's.</summary>
    public static async Task KeepsTheNewestUpToTheBoundPerPlayer<T>(T store) where T : IAccountServiceStore, IHandHistoryStore
    {
        var (asha, ravi) = await TwoPlayersAsync(store);
        for (var n = 1; n <= 104; n++)
            await store.SaveHandsAsync([Hand(asha, n), Hand(ravi, n)], keepPerPlayer: 100);
        var hands = await store.RecentHandsAsync(asha, 1_000);
        Assert.Equal(100, hands.Count);
        Assert.Equal(Enumerable.Range(5, 100).Reverse().Select(n => "key-" + n.ToString(CultureInfo.InvariantCulture)), hands.Select(h => h.HandKey));
        Assert.All(hands, h => Assert.Equal(asha, h.AccountId));
        Assert.Equal(Hand(asha, 104), hands[0]);
        Assert.Equal(100, (await store.RecentHandsAsync(ravi, 1_000)).Count);
        Assert.Equal(3, (await store.RecentHandsAsync(asha, 3)).Count);
    }

    /// <summary>A batch written twice (a retried write) stores each hand once; another player's same game is theirs.</summary>
    public static async Task AHandIsStoredOncePerPlayer<T>(T store) where T : IAccountServiceStore, IHandHistoryStore
    {
        var (asha, ravi) = await TwoPlayersAsync(store);
        PlayerHand[] batch = [Hand(asha, 1), Hand(ravi, 1), Hand(asha, 2)];
        await store.SaveHandsAsync(batch, 100);
        await store.SaveHandsAsync(batch, 100);
        Assert.Equal(["key-2", "key-1"], (await store.RecentHandsAsync(asha, 100)).Select(h => h.HandKey));
        Assert.Equal(["key-1"], (await store.RecentHandsAsync(ravi, 100)).Select(h => h.HandKey));
        Assert.Empty(await store.RecentHandsAsync(asha + ravi + 1000, 100));
    }
}
