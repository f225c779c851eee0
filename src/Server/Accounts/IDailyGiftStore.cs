namespace TeenPatti.Server.Accounts;

/// <summary>The daily coin gift: a refill paid from the house bank to a player who has run short, once a day.</summary>
public interface IDailyGiftStore
{
    /// <summary>When the account last collected a gift, or null when it never has.</summary>
    Task<DateTimeOffset?> LastGiftAtAsync(long accountId, CancellationToken cancel = default);

    /// <summary>
    /// In one transaction: checks the rule against the account's balance and its last gift, and when it is due moves
    /// the gift from the house bank to the account with one <see cref="LedgerKind.DailyGift"/> row on each side.
    /// Anything but <see cref="GiftOutcome.Collected"/> writes nothing.
    /// </summary>
    Task<GiftCollection> CollectGiftAsync(long accountId, DailyGiftRule rule, CancellationToken cancel = default);
}
