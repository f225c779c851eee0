namespace TeenPatti.Server.Accounts;

/// <summary>The daily gift's rule as the settings and the stake catalogue make it.</summary>
internal static class DailyGifts
{
    /// <summary>
    /// The rule for now: the settings' amount and interval, below the lowest boot of the catalogue (no gift at all
    /// while the catalogue is empty).
    /// </summary>
    public static async Task<DailyGiftRule> RuleAsync(AccountServiceContext context, CancellationToken cancel)
    {
        var levels = await context.Store.GetTableBetsAsync(cancel).ConfigureAwait(false);
        var lowestBoot = levels.Count == 0 ? 0 : levels.Min(level => level.Boot);
        return new DailyGiftRule(context.Options.DailyGiftCoins, lowestBoot, context.Options.DailyGiftInterval);
    }

    /// <summary>Whether the account could collect a gift now.</summary>
    public static bool IsDue(AccountStanding standing, AccountServiceContext context)
    {
        var account = standing.Account;
        var rule = new DailyGiftRule(context.Options.DailyGiftCoins, standing.LowestBoot, context.Options.DailyGiftInterval);
        if (account.IsBot || account.Coins >= rule.Below)
            return false;
        return rule.Decide(account.Coins, standing.LastGiftAt, context.Time.GetUtcNow()) == GiftOutcome.Collected;
    }
}
