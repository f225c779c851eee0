namespace TeenPatti.Server.Accounts;

/// <summary>
/// The account database cannot be reached (it is restarting, or the network to it is down). Nothing was changed,
/// unless <see cref="OutcomeUnknown"/> says the connection broke while a transaction was being committed. The next
/// request tries again; no operator action is needed once the database is back.
/// </summary>
public sealed class AccountStoreUnavailableException : Exception
{
    public AccountStoreUnavailableException(string message, Exception inner, bool outcomeUnknown = false)
        : base(message, inner) =>
        OutcomeUnknown = outcomeUnknown;

    /// <summary>True when the failure came during a commit, so the change may or may not have been written.</summary>
    public bool OutcomeUnknown { get; }
}
