using TeenPatti.Server.Accounts.Postgres;

namespace TeenPatti.Server.Accounts;

/// <summary>Opens the account store the settings pick: PostgreSQL when a database connection string is set, else SQLite.</summary>
public static class AccountStores
{
    /// <summary>Opens (and migrates) the store; the caller owns and disposes it.</summary>
    public static async Task<IAccountServiceStore> OpenAsync(AccountServiceOptions options, TimeProvider time, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.UsesPostgres)
            return await PostgresAccountStore.OpenAsync(options.Database!, options, time, cancel).ConfigureAwait(false);
        return new SqliteAccountStore(options, time);
    }
}
