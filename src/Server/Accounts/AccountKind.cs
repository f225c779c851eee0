namespace TeenPatti.Server.Accounts;

/// <summary>What an account is, as its "kind" column stores it (the numbers are stored: never renumber).</summary>
public enum AccountKind
{
    Player = 0,
    Bot = 1,

    /// <summary>The escrow of one table: holds the pot of its open game.</summary>
    Escrow = 2,

    /// <summary>The house bank that tops up the bots.</summary>
    House = 3,
}
