namespace TeenPatti.Server.Accounts;

/// <summary>What every account store checks of a wallet transfer before touching storage, and how it plans a refund.</summary>
internal static class TransferRules
{
    /// <summary>Longest table key, bot name or transfer reference accepted.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>
    /// Throws <see cref="ArgumentException"/> for a caller's mistake: a non-grant transfer whose changes do not sum to
    /// zero, a grant with a negative change, or an over-long reference.
    /// </summary>
    public static void Check(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ArgumentNullException.ThrowIfNull(reference);
        if (reference.Length > MaxKeyLength)
            throw new ArgumentException("The reference is too long.", nameof(reference));
        var sum = 0L;
        foreach (var change in changes)
        {
            sum = checked(sum + change.Delta);
            if (kind.IsGrant() && change.Delta < 0)
                throw new ArgumentException("A grant cannot take coins away.", nameof(changes));
        }
        if (!kind.IsGrant() && sum != 0)
            throw new ArgumentException("A transfer that is not a grant must sum to zero.", nameof(changes));
    }

    /// <summary>
    /// The refund of an escrow holding <paramref name="coins"/>: each contributor gets back what it gave, in order,
    /// while coins last, and the escrow gives the total. Null when nobody is owed anything.
    /// </summary>
    public static List<WalletChange>? PlanRefund(long escrow, long coins, IEnumerable<(long Account, long Given)> contributions)
    {
        var changes = new List<WalletChange>();
        var left = coins;
        foreach (var (account, given) in contributions)
        {
            var back = Math.Min(given, left);
            if (back <= 0)
                continue;
            changes.Add(new WalletChange(account, back));
            left -= back;
        }
        if (changes.Count == 0)
            return null;
        changes.Add(new WalletChange(escrow, -(coins - left)));
        return changes;
    }
}
