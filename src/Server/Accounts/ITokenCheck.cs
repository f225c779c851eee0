namespace TeenPatti.Server.Accounts;

/// <summary>The one thing the realtime service asks of the accounts: whether a connection's token is live.</summary>
public interface ITokenCheck
{
    /// <summary>True when <paramref name="token"/> is a live (unexpired, unrevoked) token of account <paramref name="accountId"/>.</summary>
    Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default);
}
