using System.Net;
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// One kind of request limited twice: per account, and more loosely per source address, so neither a new
/// connection nor a second account starts afresh. A refused offender is logged once per window, not per request.
/// Thread-safe, with no lock: each bucket takes its tokens atomically.
/// </summary>
internal sealed class AccountAndAddressLimit(string what, RateLimitSettings perAccount, RateLimitSettings perAddress,
    TimeSpan logWindow, TimeProvider time, ILogger log)
{
    private readonly KeyedRateLimiter<string> _accounts = new(perAccount.Burst, perAccount.PerSecond, time);
    private readonly KeyedRateLimiter<IPAddress> _addresses = new(perAddress.Burst, perAddress.PerSecond, time);

    /// <summary>Buckets held now (accounts and addresses that are not back to full).</summary>
    public int Tracked => _accounts.Count + _addresses.Count;

    /// <summary>True when both the account and the address have a token; logs a refusal once per offender and window.</summary>
    public bool Allows(string account, IPAddress address)
    {
        var key = SourceAddress.KeyOf(address);
        var accountOk = _accounts.HasToken(account);
        var addressOk = _addresses.HasToken(key);
        if (accountOk && addressOk) return true;
        LogRefusal(account, key, accountOk, addressOk);
        return false;
    }

    private void LogRefusal(string account, IPAddress key, bool accountOk, bool? addressOk = null)
    {
        if (!accountOk && _accounts.ShouldLog(account, logWindow))
            log.LogWarning("{What} refused for account {Account}: over its limit (logged once per {Window} s)", what, account, logWindow.TotalSeconds);
        if (!(addressOk ?? _addresses.HasToken(key)) && _addresses.ShouldLog(key, logWindow))
            log.LogWarning("{What} refused for address {Address}: over its limit (logged once per {Window} s)", what, key, logWindow.TotalSeconds);
    }

    /// <summary>
    /// Spends a token of the account and one of the address when both have one, as <see cref="Allows"/> then
    /// <see cref="Spend"/> would, but with no gap between the two for another request of the same address.
    /// </summary>
    public bool TrySpend(string account, IPAddress address)
    {
        var key = SourceAddress.KeyOf(address);
        if (_accounts.TryTake(account))
        {
            if (_addresses.TryTake(key)) return true;
            _accounts.GiveBack(account);
            LogRefusal(account, key, accountOk: true, addressOk: false);
            return false;
        }
        LogRefusal(account, key, accountOk: false);
        return false;
    }

    /// <summary>Spends one token of both.</summary>
    public void Spend(string account, IPAddress address)
    {
        _accounts.Take(account);
        _addresses.Take(SourceAddress.KeyOf(address));
    }

    public void Prune()
    {
        _accounts.Prune(logWindow);
        _addresses.Prune(logWindow);
    }
}
