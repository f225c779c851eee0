namespace TeenPatti.Server.Accounts;

/// <summary>
/// Counts failed logins per user name: <c>MaxFailedLogins</c> failures within <c>FailureWindow</c> lock the name for
/// <c>LockoutDuration</c>. Kept in memory; a restart forgets it. Stale names are pruned as failures arrive, and the
/// password hashing in front of every failure bounds how fast names can be added.
/// </summary>
internal sealed class LoginThrottle(AccountServiceOptions options)
{
    private const int PruneEvery = 1024;

    private readonly Dictionary<string, Entry> _names = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _sincePrune;

    public bool IsLocked(string name, DateTimeOffset now)
    {
        lock (_gate)
            return _names.TryGetValue(name, out var entry) && entry.LockedUntil > now;
    }

    /// <summary>Records a failure; true when it locks the name.</summary>
    public bool RecordFailure(string name, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (++_sincePrune >= PruneEvery)
                Prune(now);
            if (!_names.TryGetValue(name, out var entry))
                _names[name] = entry = new Entry();
            while (entry.Failures.Count > 0 && entry.Failures.Peek() <= now - options.FailureWindow)
                entry.Failures.Dequeue();
            entry.Failures.Enqueue(now);
            if (entry.Failures.Count < options.MaxFailedLogins)
                return false;
            entry.Failures.Clear();
            entry.LockedUntil = now + options.LockoutDuration;
            return true;
        }
    }

    public void Reset(string name)
    {
        lock (_gate)
            _names.Remove(name);
    }

    private void Prune(DateTimeOffset now)
    {
        _sincePrune = 0;
        var stale = _names
            .Where(pair => pair.Value.LockedUntil <= now
                           && (pair.Value.Failures.Count == 0 || pair.Value.Failures.Last() <= now - options.FailureWindow))
            .Select(pair => pair.Key)
            .ToList();
        foreach (var name in stale)
            _names.Remove(name);
    }

    private sealed class Entry
    {
        public Queue<DateTimeOffset> Failures { get; } = new();

        public DateTimeOffset LockedUntil { get; set; } = DateTimeOffset.MinValue;
    }
}
