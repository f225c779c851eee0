namespace TeenPatti.Server.Accounts;

/// <summary>What became of a request for the daily coin gift.</summary>
public enum GiftOutcome
{
    /// <summary>The gift was paid.</summary>
    Collected,

    /// <summary>The last gift was less than the interval ago.</summary>
    NotYetDue,

    /// <summary>The balance is not below the lowest boot.</summary>
    EnoughCoins,

    /// <summary>The house bank cannot pay the gift.</summary>
    HouseShort,

    /// <summary>No such player account.</summary>
    UnknownAccount,
}
