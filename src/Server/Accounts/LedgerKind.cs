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

    /// <summary>
    /// The house bank's opening balance, written once when the bank account is made: the source of every coin the
    /// house gives bots. It creates coins, but is not a grant kind a transfer may use.
    /// </summary>
    HouseFloat = 14,

    /// <summary>A bot's balance brought to its starting coins against the house bank (a top-up, or winnings going back).</summary>
    HouseSettlement = 15,

    /// <summary>The daily coin gift: the house bank pays a player who has run short (one row on each side).</summary>
    DailyGift = 16,
}
