/*
 * Serves account lookups, logins, registration, access tokens and the table stakes list from
 * PostgreSQL through Npgsql. OpenAsync is the way in: it builds the pool, brings the schema up to
 * date and only then hands out a store. Public methods check their arguments and pass a lambda to
 * RunAsync, which supplies the connection, transaction and cancellation token that the private
 * helpers take along. Tokens are stored and looked up by hash. Times are Unix milliseconds from
 * the injected clock, so expiry is judged by this process's time and not by the database's.
 */
using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>
/// The account store on a PostgreSQL database, for several account-service processes sharing one database. It keeps
/// no state between calls but a connection pool: every call is one transaction, every balance it changes is locked
/// with SELECT ... FOR UPDATE (in id order) before it is read, and a transaction the server aborts as a deadlock or
/// serialisation failure runs again. Every statement is parameterised; the connection string is never logged or put
/// in a message. A lost connection (the database restarting) drops the pool's idle connections and is retried once
/// when nothing can have been written; otherwise the call fails with <see cref="AccountStoreUnavailableException"/>
/// and the next call connects afresh.
/// </summary>
public sealed partial class PostgresAccountStore : IHouseBankStore, IDisposable
{
    /// <summary>
    /// Taken from TransferRules and not repeated, so the two limits cannot drift apart.
    /// </summary>
    private const int MaxKeyLength = TransferRules.MaxKeyLength;
    private const int MaxConflictAttempts = 8;
    private const int MaxConnectionAttempts = 2;

    /// <summary>
    /// Owned by this store: Dispose closes it, and no call can run afterwards.
    /// </summary>
    private readonly NpgsqlDataSource _source;
    private readonly TimeProvider _time;
    /// <summary>
    /// Copied from the options at construction, so later changes to them have no effect here.
    /// IssueTokenAsync uses the lifetime it is passed instead.
    /// </summary>
    private readonly TimeSpan _tokenLifetime;

    private PostgresAccountStore(NpgsqlDataSource source, AccountServiceOptions options, TimeProvider time)
    {
        _source = source;
        _time = time;
        _tokenLifetime = options.TokenLifetime;
    }

    /// <summary>Connects to the database <paramref name="connectionString"/> names and brings its schema up to date.</summary>
    public static async Task<PostgresAccountStore> OpenAsync(string connectionString, AccountServiceOptions options,
        TimeProvider? time = null, CancellationToken cancel = default)
    {
        // Checked before the pool exists, so a failure here leaves nothing to dispose.
        ArgumentNullException.ThrowIfNull(options);
        NpgsqlDataSource source;
        try
        {
            // Create only parses the text and opens no connection, so failures caught here concern
            // the string and not the server.
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException or InvalidCastException)
        {
            // The parser's message may quote part of the text, which can hold a password: keep neither.
            throw new ArgumentException("The database connection string is not valid.", nameof(connectionString));
        }
        // Built before the migration so that both catch blocks below can release the pool through
        // Dispose.
        var store = new PostgresAccountStore(source, options, time ?? TimeProvider.System);
        try
        {
            // The first contact with the server. It returns only when the schema is at the latest
            // version, so no caller gets a store with tables missing.
            await PostgresSchema.MigrateAsync(source, cancel).ConfigureAwait(false);
            return store;
        }
        catch (Exception e) when (IsConnectionFailure(e))
        {
            // The outcome counts as known because each migration commits together with its version
            // row: opening again continues from the last whole version.
            store.Dispose();
            throw Unavailable(e, outcomeUnknown: false);
        }
        catch
        {
            // Other failures, such as cancellation or a schema newer than this program, reach the
            // caller unchanged once the pool is closed.
            store.Dispose();
            throw;
        }
    }

    /// <summary>Closes the pooled connections.</summary>
    public void Dispose() => _source.Dispose();

    /// <inheritdoc />
    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default)
    {
        // Answered without hashing or a database round trip, as for any token that does not match.
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult(false);
        // Token, owner and expiry are tested in one statement, and any row means yes. The expiry
        // test is strict: a token with expires_at 1000 is already refused when the clock reads
        // 1000.
        return RunAsync(async (c, t, k) => await ScalarAsync(c, t, k,
            "SELECT 1 FROM tokens WHERE hash = @hash AND account_id = @id AND expires_at > @now;",
            ("hash", AccessTokens.Hash(token)), ("id", accountId), ("now", Now())).ConfigureAwait(false) is not null, cancel);
    }

    /// <inheritdoc />
    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) =>
        RunAsync((c, t, k) => ReadAccountAsync(c, t, k,
            "SELECT id, name, coins, image, kind FROM accounts WHERE id = @id;", ("id", accountId)), cancel);

    /// <inheritdoc />
    public Task<StoredLogin?> FindLoginAsync(string name, CancellationToken cancel = default) =>
        RunAsync(async (c, t, k) =>
        {
            // Names are unique only within a kind, so the kind filter keeps out a bot of the same
            // name and leaves at most one row.
            await using var command = Command(c, t,
                "SELECT id, password_salt, password_hash, password_iterations FROM accounts WHERE kind = @kind AND name = @name;",
                ("kind", (int)AccountKind.Player), ("name", name));
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            // An unknown name and an account lacking any password column both give null, so the
            // caller cannot tell them apart. Accounts inserted without a password have nulls here.
            if (!await reader.ReadAsync(k).ConfigureAwait(false) || reader.IsDBNull(1) || reader.IsDBNull(2) || reader.IsDBNull(3))
                return null;
            return new StoredLogin(reader.GetInt64(0),
                new PasswordHash((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), reader.GetInt32(3)));
        }, cancel);

    /// <inheritdoc />
    public Task<long?> RegisterAsync(string name, PasswordHash password, long startingCoins, int image, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentOutOfRangeException.ThrowIfNegative(startingCoins);
        return RunAsync<long?>(async (c, t, k) =>
        {
            // ON CONFLICT: two processes registering one name at once end with one account and one refusal.
            if (await InsertAccountAsync(c, t, k, (int)AccountKind.Player, name, image, password).ConfigureAwait(false) is not long id)
                return null;
            // The account is inserted with 0 coins and funded here in the same transaction, so an
            // exception from the grant leaves no account behind.
            await GrantAsync(c, t, k, id, startingCoins, LedgerKind.RegistrationGrant, "registration").ConfigureAwait(false);
            return id;
        }, cancel);
    }

    /// <inheritdoc />
    public Task<string> IssueTokenAsync(long accountId, TimeSpan lifetime, string device, string gameVersion, CancellationToken cancel = default) =>
        RunAsync((c, t, k) => InsertTokenAsync(c, t, k, accountId, lifetime, device, gameVersion), cancel);

    /// <inheritdoc />
    public Task<AccountInfo?> FindByTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult<AccountInfo?>(null);
        // The token alone identifies the account; the join finds its owner and profile in one
        // statement.
        return RunAsync((c, t, k) => ReadAccountAsync(c, t, k, """
            SELECT a.id, a.name, a.coins, a.image, a.kind FROM tokens t JOIN accounts a ON a.id = t.account_id
            WHERE t.hash = @hash AND t.expires_at > @now;
            """, ("hash", AccessTokens.Hash(token)), ("now", Now())), cancel);
    }

    /// <inheritdoc />
    public Task<bool> RevokeTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult(false);
        // The hash is the primary key, so the count is 0 or 1. An expired token gives false and
        // its row stays until InsertTokenAsync next runs for that account.
        return RunAsync(async (c, t, k) => await ExecuteAsync(c, t, k, "DELETE FROM tokens WHERE hash = @hash AND expires_at > @now;",
            ("hash", AccessTokens.Hash(token)), ("now", Now())).ConfigureAwait(false) == 1, cancel);
    }

    /// <inheritdoc />
    public Task<bool> SetImageAsync(long accountId, int image, CancellationToken cancel = default) =>
        RunAsync(async (c, t, k) => await ExecuteAsync(c, t, k,
            "UPDATE accounts SET image = @image WHERE id = @id AND kind <> @escrow;",
            ("image", image), ("id", accountId), ("escrow", (int)AccountKind.Escrow)).ConfigureAwait(false) == 1, cancel);

    /// <inheritdoc />
    public Task<IReadOnlyList<TableBetRow>> GetTableBetsAsync(CancellationToken cancel = default) =>
        RunAsync<IReadOnlyList<TableBetRow>>(async (c, t, k) =>
        {
            // The id breaks ties between rows of equal game type and boot, which keeps the order
            // the same from call to call.
            await using var command = Command(c, t, """
                SELECT id, game_type, boot, pot_limit, max_blind, max_bet, max_blind_bet, public_list, private_list
                FROM table_bets ORDER BY game_type, boot, id;
                """);
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            var rows = new List<TableBetRow>();
            while (await reader.ReadAsync(k).ConfigureAwait(false))
                rows.Add(new TableBetRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2), reader.GetInt64(3),
                    reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6), reader.GetBoolean(7), reader.GetBoolean(8)));
            // The list is filled completely first, because the reader does not outlive this
            // lambda.
            return rows;
        }, cancel);

    /// <summary>
    /// Returns the plain token, which cannot be read back later since the row holds only its hash.
    /// </summary>
    private async Task<string> InsertTokenAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        long accountId, TimeSpan lifetime, string device, string gameVersion)
    {
        // One clock reading serves the cleanup, the creation time and the expiry. With now at 5000
        // and a lifetime of one second, the token expires at 6000.
        var now = Now();
        // Clears only this account's expired rows. The <= is the exact opposite of the > in the
        // lookups, so no token that still works is deleted.
        await ExecuteAsync(c, t, k, "DELETE FROM tokens WHERE account_id = @id AND expires_at <= @now;",
            ("id", accountId), ("now", now)).ConfigureAwait(false);
        // Made inside the transaction's work, so a rerun makes a new token and the one returned is
        // the one committed.
        var token = AccessTokens.New();
        await ExecuteAsync(c, t, k, """
            INSERT INTO tokens (hash, account_id, created_at, expires_at, device, game_version)
            VALUES (@hash, @id, @now, @expires, @device, @version);
            """,
            ("hash", AccessTokens.Hash(token)), ("id", accountId), ("now", now),
            ("expires", now + (long)lifetime.TotalMilliseconds), ("device", device), ("version", gameVersion)).ConfigureAwait(false);
        return token;
    }

    /// <summary>Inserts an account with no coins; null when one of that kind and name exists already.</summary>
    private async Task<long?> InsertAccountAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        int kind, string name, int image, PasswordHash? password) =>
        await ScalarAsync(c, t, k, """
            INSERT INTO accounts (kind, name, coins, image, password_salt, password_hash, password_iterations, created_at)
            VALUES (@kind, @name, 0, @image, @salt, @hash, @iterations, @now)
            ON CONFLICT (kind, name) DO NOTHING RETURNING id;
            """,
            ("kind", kind), ("name", name), ("image", image), ("salt", password?.Salt),
            ("hash", password?.Hash), ("iterations", password?.Iterations), ("now", Now())).ConfigureAwait(false) as long?;

    /// <summary>
    /// The unit must stay milliseconds, because stored created_at and expires_at values are
    /// compared with it.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Columns are read by position, so the SQL must select id, name, coins, image and kind in that
    /// order. Only the first row is used; no row gives null.
    /// </summary>
    private static async Task<AccountInfo?> ReadAccountAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        string sql, params (string, object?)[] args)
    {
        await using var command = Command(c, t, sql, args);
        await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
        if (!await reader.ReadAsync(k).ConfigureAwait(false))
            return null;
        return new AccountInfo(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3),
            reader.GetInt32(4) == (int)AccountKind.Bot);
    }

    /// <summary>
    /// Parameter names are passed without the @ used in the SQL. A null value becomes DBNull, since
    /// Npgsql rejects a plain null. The caller disposes the command.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        var command = new NpgsqlCommand(sql, c, t);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Returns the number of rows affected, which callers compare with 1 to learn whether their row
    /// was found.
    /// </summary>
    private static async Task<int> ExecuteAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        string sql, params (string, object?)[] args)
    {
        await using var command = Command(c, t, sql, args);
        return await command.ExecuteNonQueryAsync(k).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row.
    /// </summary>
    private static async Task<object?> ScalarAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        string sql, params (string, object?)[] args)
    {
        await using var command = Command(c, t, sql, args);
        var value = await command.ExecuteScalarAsync(k).ConfigureAwait(false);
        // Folding DBNull into null lets callers use one test for a missing row and a NULL column.
        return value is DBNull ? null : value;
    }
}
