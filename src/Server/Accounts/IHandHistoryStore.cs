namespace TeenPatti.Server.Accounts;

/// <summary>
/// Each player's recent hands, kept in the account database: written by the table server when a game ends, read by
/// the account service's "HAND_HISTORY" request. SQLite and PostgreSQL implement it.
/// </summary>
public interface IHandHistoryStore
{
    /// <summary>
    /// Stores the hands of one or more finished games in one transaction, then keeps only the newest
    /// <paramref name="keepPerPlayer"/> hands of every player it wrote for, deleting the oldest first. A hand whose
    /// key the player has already is left as it is, so writing a batch twice changes nothing.
    /// </summary>
    Task SaveHandsAsync(IReadOnlyList<PlayerHand> hands, int keepPerPlayer, CancellationToken cancel = default);

    /// <summary>The account's newest hands, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<PlayerHand>> RecentHandsAsync(long accountId, int count, CancellationToken cancel = default);
}
