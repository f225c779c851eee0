namespace TeenPatti.Server.Accounts;

/// <summary>One balance change inside a wallet transfer: positive adds coins, negative takes them.</summary>
public readonly record struct WalletChange(long AccountId, long Delta);
