/*
 * Carries options, store, clock and logger to the request handlers, and creates one LoginThrottle
 * and one UserNames from the options, so requests served with the same context share those two
 * instances.
 */
using Microsoft.Extensions.Logging;

namespace TeenPatti.Server.Accounts;

/// <summary>What every request handler of the account service works with.</summary>
internal sealed class AccountServiceContext(
    AccountServiceOptions options, IAccountServiceStore store, TimeProvider time, ILogger logger)
{
    public AccountServiceOptions Options { get; } = options;

    public IAccountServiceStore Store { get; } = store;

    public TimeProvider Time { get; } = time;

    public ILogger Logger { get; } = logger;

    public LoginThrottle Throttle { get; } = new(options);

    public UserNames Names { get; } = new(options.ReservedNames, options.MaxNameLength);
}
