namespace TeenPatti.Server.Accounts;

/// <summary>One wallet transfer as a caller asks for it: its changes, their ledger kind and the reference of every row.</summary>
public sealed record WalletTransfer(IReadOnlyList<WalletChange> Changes, LedgerKind Kind, string Reference);
