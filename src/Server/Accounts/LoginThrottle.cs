namespace TeenPatti.Server.Accounts;

/// <summary>
/// Bounds password guessing per user name and per source address. A login reserves its place before the slow
/// password check, so attempts in flight count as much as finished failures: however many arrive at once, no more
/// than <c>MaxFailedLogins</c> guesses for one name are ever checked within <c>FailureWindow</c>. Using up a name's
/// guesses closes it for a back-off that starts at <c>LockoutDuration</c> and doubles with each further lockout up to
/// <c>MaxLockoutDuration</c>; afterwards the name's guesses are fresh, so the owner's right password signs in again.
/// Each address may spend <c>MaxFailedLoginsPerAddress</c> failed or refused attempts per window, across all names.
/// Kept in memory (a restart forgets it); idle entries are pruned as attempts arrive.
/// </summary>
internal sealed class LoginThrottle(AccountServiceOptions options)
{
    private const int PruneEvery = 1024;

    private readonly Dictionary<string, NameEntry> _names = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Budget> _sources = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private int _sincePrune;

    /// <summary>
    /// Reserves one password check of <paramref name="name"/> from <paramref name="source"/>, or null when the name
    /// is backing off or either budget is spent. Settle the reservation with <see cref="Fail"/>, <see cref="Succeed"/>
    /// or <see cref="Release"/>.
    /// </summary>
    public LoginAttempt? TryBegin(string name, string source, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (++_sincePrune >= PruneEvery)
                Prune(now);
            var entry = _names.GetValueOrDefault(name);
            if (entry is not null && (entry.LockedUntil > now || entry.Budget.Spent(now, options.FailureWindow) >= options.MaxFailedLogins))
                return null;
            var budget = _sources.GetValueOrDefault(source);
            if (budget is not null && budget.Spent(now, options.FailureWindow) >= options.MaxFailedLoginsPerAddress)
                return null;
            if (entry is null)
                _names[name] = entry = new NameEntry();
            if (budget is null)
                _sources[source] = budget = new Budget();
            entry.Budget.InFlight++;
            budget.InFlight++;
            return new LoginAttempt(name, source);
        }
    }

    /// <summary>
    /// Counts an attempt that checked no password (a rule refusal) against the address alone; false when the
    /// address's budget is already spent.
    /// </summary>
    public bool TryCountRefusal(string source, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!_sources.TryGetValue(source, out var budget))
                _sources[source] = budget = new Budget();
            if (budget.Spent(now, options.FailureWindow) >= options.MaxFailedLoginsPerAddress)
                return false;
            budget.Failures.Enqueue(now);
            return true;
        }
    }

    /// <summary>The guess was wrong. True when it closed the name for a back-off.</summary>
    public bool Fail(LoginAttempt attempt, DateTimeOffset now)
    {
        lock (_gate)
        {
            if (!attempt.Settle())
                return false;
            var budget = _sources[attempt.Source];
            budget.InFlight--;
            budget.Failures.Enqueue(now);
            var entry = _names[attempt.Name];
            entry.Budget.InFlight--;
            entry.Budget.Failures.Enqueue(now);
            if (entry.Budget.Spent(now, options.FailureWindow) < options.MaxFailedLogins)
                return false;
            entry.Budget.Failures.Clear();
            entry.LockedUntil = now + BackOff(++entry.Lockouts);
            return true;
        }
    }

    /// <summary>The password was right: the name starts afresh.</summary>
    public void Succeed(LoginAttempt attempt)
    {
        lock (_gate)
        {
            if (!attempt.Settle())
                return;
            _sources[attempt.Source].InFlight--;
            var entry = _names[attempt.Name];
            entry.Budget.InFlight--;
            entry.Budget.Failures.Clear();
            entry.Lockouts = 0;
        }
    }

    /// <summary>Gives the reservation back without counting it (the check did not finish). Safe after settling.</summary>
    public void Release(LoginAttempt attempt)
    {
        lock (_gate)
        {
            if (!attempt.Settle())
                return;
            _sources[attempt.Source].InFlight--;
            _names[attempt.Name].Budget.InFlight--;
        }
    }

    private TimeSpan BackOff(int lockouts)
    {
        var ticks = options.LockoutDuration.Ticks;
        for (var i = 1; i < lockouts && ticks < options.MaxLockoutDuration.Ticks; i++)
            ticks *= 2;
        return TimeSpan.FromTicks(Math.Min(ticks, options.MaxLockoutDuration.Ticks));
    }

    private void Prune(DateTimeOffset now)
    {
        _sincePrune = 0;
        // A name's lockout count is kept until it has been quiet for the longest back-off after its last lock.
        foreach (var (name, entry) in _names.ToList())
            if (entry.Budget.Spent(now, options.FailureWindow) == 0 && entry.LockedUntil + options.MaxLockoutDuration <= now)
                _names.Remove(name);
        foreach (var (source, budget) in _sources.ToList())
            if (budget.Spent(now, options.FailureWindow) == 0)
                _sources.Remove(source);
    }

    private sealed class NameEntry
    {
        public Budget Budget { get; } = new();

        public DateTimeOffset LockedUntil { get; set; } = DateTimeOffset.MinValue;

        public int Lockouts { get; set; }
    }

    /// <summary>Failures within the window plus attempts still being checked.</summary>
    private sealed class Budget
    {
        public Queue<DateTimeOffset> Failures { get; } = new();

        public int InFlight { get; set; }

        public int Spent(DateTimeOffset now, TimeSpan window)
        {
            while (Failures.Count > 0 && Failures.Peek() <= now - window)
                Failures.Dequeue();
            return Failures.Count + InFlight;
        }
    }
}
