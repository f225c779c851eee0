namespace TeenPatti.Server.Accounts;

/// <summary>
/// Who may collect the daily coin gift: a balance below <paramref name="Below"/> (the lowest boot of the stake
/// catalogue) and no gift in the last <paramref name="Interval"/>. <paramref name="Coins"/> is what the gift pays.
/// </summary>
public sealed record DailyGiftRule(long Coins, long Below, TimeSpan Interval)
{
    /// <summary>When the next gift may be collected, given the last one.</summary>
    public DateTimeOffset NextGiftAt(DateTimeOffset? lastGiftAt, DateTimeOffset now) =>
        lastGiftAt is { } last && last + Interval > now ? last + Interval : now;

    /// <summary>Whether a gift is due now; the time rule is checked before the balance.</summary>
    public GiftOutcome Decide(long balance, DateTimeOffset? lastGiftAt, DateTimeOffset now) =>
        NextGiftAt(lastGiftAt, now) > now ? GiftOutcome.NotYetDue
        : balance >= Below ? GiftOutcome.EnoughCoins
        : GiftOutcome.Collected;
}
