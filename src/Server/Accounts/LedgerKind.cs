namespace TeenPatti.Server.Accounts;

/// <summary>What a ledger row records. Grant kinds create coins; the others only move them.</summary>
public enum LedgerKind
{
    RegistrationGrant = 1,
    BotGrant = 2,
    BonusGrant = 3,
    Boot = 10,
    Bet = 11,
    Payout = 12,
    Refund = 13,
}
