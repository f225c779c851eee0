using System.Collections.Concurrent;
using TeenPatti.Server.Accounts;

/// <summary>Just what the realtime service asks of the accounts: accounts with one live token each.</summary>
public sealed class MemoryTokenCheck : ITokenCheck
{
    private readonly ConcurrentDictionary<long, string> _tokens = new();

    /// <summary>Gives the account a fresh token (the one before it stops being live) and returns it.</summary>
    public string Add(long accountId)
    {
        var token = "token-" + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        _tokens[accountId] = token;
        return token;
    }

    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default) =>
        Task.FromResult(_tokens.TryGetValue(accountId, out var t) && t == token);
}
