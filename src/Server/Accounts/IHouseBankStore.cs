namespace TeenPatti.Server.Accounts;

/// <summary>
/// An account store with the house bank (the source of bots' coins) and the coin book that checks conservation.
/// Both the SQLite and the PostgreSQL store implement it.
/// </summary>
public interface IHouseBankStore : IAccountServiceStore
{
    /// <summary>The house bank's account, opened with its float on first use.</summary>
    Task<long> GetHouseAccountAsync(CancellationToken cancel = default);

    /// <summary>Where every coin is and where it came from, read as one snapshot.</summary>
    Task<CoinBook> CoinBookAsync(CancellationToken cancel = default);
}
