namespace TeenPatti.Server.Accounts;

/// <summary>
/// Where the coins are (player and bot balances, the house bank, the tables' escrows) and where they came from
/// (registration grants, other grants, the house float). Nothing else creates or destroys a coin, so the two sides
/// are equal to the coin.
/// </summary>
public sealed record CoinBook(long Balances, long House, long Escrows, long Registrations, long OtherGrants, long HouseFloat)
{
    public long Held => Balances + House + Escrows;

    public long Sources => Registrations + OtherGrants + HouseFloat;
}
