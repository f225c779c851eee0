namespace TeenPatti.Server.Accounts;

/// <summary>The outcome of a gift request, the account's balance after it, and when the next gift may be collected.</summary>
public sealed record GiftCollection(GiftOutcome Outcome, long Coins, DateTimeOffset NextGiftAt);
