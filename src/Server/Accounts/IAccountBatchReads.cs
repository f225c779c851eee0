namespace TeenPatti.Server.Accounts;

/// <summary>A store that reads many accounts in one query, for callers that gather reads while one is under way.</summary>
public interface IAccountBatchReads
{
    /// <summary>The accounts among <paramref name="accountIds"/> that exist, in no particular order.</summary>
    Task<IReadOnlyList<AccountInfo>> GetAccountsAsync(IReadOnlyList<long> accountIds, CancellationToken cancel = default);
}
