namespace TeenPatti.Server.Accounts;

/// <summary>
/// The whole account store as the account service's endpoints use it: logins, tokens, avatars and the stake
/// catalogue, beside the token check and the wallet the other services get. SQLite and PostgreSQL implement it.
/// Token texts cross this interface in the clear and are stored hashed by the implementation.
/// </summary>
public interface IAccountServiceStore : ITokenCheck, IWalletStore, IDailyGiftStore
{
    /// <summary>The stored password hash of the player named exactly <paramref name="name"/>, or null.</summary>
    Task<StoredLogin?> FindLoginAsync(string name, CancellationToken cancel = default);

    /// <summary>
    /// Creates a player account with its registration grant ledger row. Returns the new id, or null when a player
    /// of that name already exists.
    /// </summary>
    Task<long?> RegisterAsync(string name, PasswordHash password, long startingCoins, int image, CancellationToken cancel = default);

    /// <summary>Issues a fresh token for the account, valid for <paramref name="lifetime"/>, recording device and version.</summary>
    Task<string> IssueTokenAsync(long accountId, TimeSpan lifetime, string device, string gameVersion, CancellationToken cancel = default);

    /// <summary>The account a live (unexpired) token belongs to, or null.</summary>
    Task<AccountInfo?> FindByTokenAsync(string token, CancellationToken cancel = default);

    /// <summary>
    /// As <see cref="FindByTokenAsync"/>, with what the daily gift's rule needs of the account, read in one statement
    /// so a USER_INFO costs one lookup. Null when the token is not live.
    /// </summary>
    Task<AccountStanding?> FindStandingByTokenAsync(string token, CancellationToken cancel = default);

    /// <summary>
    /// Revokes a token at once: afterwards <see cref="FindByTokenAsync"/> and <see cref="ITokenCheck.IsTokenOfAsync"/>
    /// refuse it. False when it was not a live token.
    /// </summary>
    Task<bool> RevokeTokenAsync(string token, CancellationToken cancel = default);

    /// <summary>Sets the avatar number; false when there is no such account.</summary>
    Task<bool> SetImageAsync(long accountId, int image, CancellationToken cancel = default);

    /// <summary>The stake catalogue, in catalogue order.</summary>
    Task<IReadOnlyList<TableBetRow>> GetTableBetsAsync(CancellationToken cancel = default);

    /// <summary>Sum of all balances, player, bot, house and escrow accounts alike (for conservation checks).</summary>
    Task<long> TotalCoinsAsync(CancellationToken cancel = default);

    /// <summary>Sum of all coins ever created: grants (registration, bot top-ups of old, bonuses) and the house float.</summary>
    Task<long> TotalGrantedAsync(CancellationToken cancel = default);
}
