/*
 * Keeps accounts, logins, access tokens and table bet rows in SQLite, and holds the plumbing that
 * the wallet and gift methods of the same class run on. The constructor prepares and migrates the
 * file before any read is served. Lookups go through the read pool or Read and finish before their
 * method returns its task. Methods that change data hand a delegate to WriteAsync, which gives it
 * one connection and one transaction; helpers such as InsertAccount, InsertToken and Grant take
 * that pair, so their rows commit or roll back together.
 */
using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// The account store on one SQLite file (WAL mode, versioned schema). Every statement is parameterised.
/// Writes run one at a time inside this process and as BEGIN IMMEDIATE transactions against other processes,
/// so a balance is read and changed by one writer at a time. Times come from the injected <see cref="TimeProvider"/>.
/// </summary>
public sealed partial class SqliteAccountStore : IHouseBankStore, IDisposable
{
    /// <summary>
    /// Longest table key or bot name accepted, in UTF-16 characters: 256 passes, 257 throws
    /// ArgumentException.
    /// </summary>
    private const int MaxKeyLength = 256;

    private readonly string _connectionString;
    private readonly TimeProvider _time;
    private readonly TimeSpan _tokenLifetime;
    /// <summary>
    /// One permit, and not reentrant: a delegate that called WriteAsync and waited for it would
    /// never finish, which is why helpers take the open connection and transaction instead.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly SqliteReadPool _reads;

    /// <summary>Opens (creating and migrating as needed) the database that <paramref name="options"/> names.</summary>
    public SqliteAccountStore(AccountServiceOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        _time = time ?? TimeProvider.System;
        _tokenLifetime = options.TokenLifetime;
        DatabasePath = Path.GetFullPath(options.ResolveDatabasePath());
        // Has to come before the first connection, because ReadWriteCreate would otherwise let
        // SQLite create the file with default permissions.
        PrepareFile(DatabasePath);
        // SQLite enforces foreign keys per connection, so the setting sits in the string that
        // every connection is opened from. The timeout is in seconds and bounds how long a command
        // waits on a lock held by another connection.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        SqliteSchema.Migrate(connection);
        // Built after the migration, so pooled reads meet the current schema.
        _reads = new SqliteReadPool(_connectionString);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>Releases the pooled connections to the file.</summary>
    public void Dispose()
    {
        _reads.Dispose();
        // ClearPool finds the pool by connection string, so an unopened connection with the same
        // string is enough to name it.
        using (var connection = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
    }

    /// <inheritdoc />
    public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default)
    {
        // Null, empty and over-long tokens are answered here, before any hashing or database work.
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult(false);
        return Task.FromResult(_reads.Query(
            "SELECT 1 FROM tokens WHERE hash = $hash AND account_id = $id AND expires_at > $now;",
            [("$hash", AccessTokens.Hash(token)), ("$id", accountId), ("$now", Now())], reader => reader.Read()));
    }

    /// <inheritdoc />
    public Task<AccountInfo?> GetAccountAsync(long accountId, CancellationToken cancel = default) =>
        Task.FromResult(_reads.Query("SELECT id, name, coins, image, kind FROM accounts WHERE id = $id;",
            [("$id", accountId)], ReadAccount));

    /// <inheritdoc />
    public Task<StoredLogin?> FindLoginAsync(string name, CancellationToken cancel = default) =>
        Task.FromResult(Read(c =>
        {
            using var command = Command(c, null,
                "SELECT id, password_salt, password_hash, password_iterations FROM accounts WHERE kind = $kind AND name = $name;",
                ("$kind", (int)AccountKind.Player), ("$name", name));
            using var reader = command.ExecuteReader();
            // An account stored without a salt or hash has no password to check, so it is reported
            // like an unknown name.
            if (!reader.Read() || reader.IsDBNull(1) || reader.IsDBNull(2))
                return null;
            return new StoredLogin(reader.GetInt64(0),
                new PasswordHash((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), reader.GetInt32(3)));
        }));

    /// <inheritdoc />
    public Task<long?> RegisterAsync(string name, PasswordHash password, long startingCoins, int image, CancellationToken cancel = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startingCoins);
        return WriteAsync<long?>((c, t) =>
        {
            // The lookup and the insert share one write transaction, so two simultaneous
            // registrations of a name cannot both find it free; the second sees the first one's
            // row and gets null.
            if (Scalar(c, t, "SELECT 1 FROM accounts WHERE kind = $kind AND name = $name;",
                    ("$kind", (int)AccountKind.Player), ("$name", name)) is not null)
                return null;
            var id = InsertAccount(c, t, (int)AccountKind.Player, name, image, password);
            // The account starts at 0 coins and Grant raises it, so the opening balance has a
            // ledger row behind it. Starting coins of 0 still write a transfer and a ledger row,
            // both harmless to the totals.
            Grant(c, t, id, 0, startingCoins, LedgerKind.RegistrationGrant, "registration");
            return id;
        }, cancel);
    }

    /// <inheritdoc />
    public Task<string> IssueTokenAsync(long accountId, TimeSpan lifetime, string device, string gameVersion, CancellationToken cancel = default) =>
        WriteAsync((c, t) => InsertToken(c, t, accountId, lifetime, device, gameVersion), cancel);

    /// <inheritdoc />
    public Task<AccountInfo?> FindByTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult<AccountInfo?>(null);
        return Task.FromResult(_reads.Query("""
            SELECT a.id, a.name, a.coins, a.image, a.kind FROM tokens t JOIN accounts a ON a.id = t.account_id
            WHERE t.hash = $hash AND t.expires_at > $now;
            """, [("$hash", AccessTokens.Hash(token)), ("$now", Now())], ReadAccount));
    }

    /// <inheritdoc />
    public Task<bool> RevokeTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult(false);
        // An expired token counts as not revoked: its row is left alone and the result is false.
        // InsertToken removes such rows the next time the account is issued a token.
        return WriteAsync((c, t) => Execute(c, t, "DELETE FROM tokens WHERE hash = $hash AND expires_at > $now;",
            ("$hash", AccessTokens.Hash(token)), ("$now", Now())) == 1, cancel);
    }

    /// <inheritdoc />
    public Task<bool> SetImageAsync(long accountId, int image, CancellationToken cancel = default) =>
        WriteAsync((c, t) => Execute(c, t, "UPDATE accounts SET image = $image WHERE id = $id AND kind <> $escrow;",
            ("$image", image), ("$id", accountId), ("$escrow", (int)AccountKind.Escrow)) == 1, cancel);

    /// <inheritdoc />
    public Task<IReadOnlyList<TableBetRow>> GetTableBetsAsync(CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<TableBetRow>>(_reads.Query("""
            SELECT id, game_type, boot, pot_limit, max_blind, max_bet, max_blind_bet, public_list, private_list
            FROM table_bets ORDER BY game_type, boot, id;
            """, [], reader =>
        {
            var rows = new List<TableBetRow>();
            while (reader.Read())
                rows.Add(new TableBetRow(reader.GetInt64(0), reader.GetInt32(1), reader.GetInt64(2), reader.GetInt64(3),
                    reader.GetInt32(4), reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7) != 0, reader.GetInt64(8) != 0));
            return rows;
        }));

    /// <summary>
    /// Stores the token's hash and returns the token itself, which cannot be read back later.
    /// Unexpired tokens of the account stay valid, so several devices can be signed in at once.
    /// </summary>
    private string InsertToken(SqliteConnection c, SqliteTransaction t, long accountId, TimeSpan lifetime, string device, string gameVersion)
    {
        var now = Now();
        // The exact opposite of the lookups' "expires_at > $now", so no token they would still
        // accept is deleted. With a lifetime of one second issued at 5000, the token is good at
        // 5999 and expired at 6000.
        Execute(c, t, "DELETE FROM tokens WHERE account_id = $id AND expires_at <= $now;", ("$id", accountId), ("$now", now));
        var token = AccessTokens.New();
        Execute(c, t, """
            INSERT INTO tokens (hash, account_id, created_at, expires_at, device, game_version)
            VALUES ($hash, $id, $now, $expires, $device, $version);
            """,
            ("$hash", AccessTokens.Hash(token)), ("$id", accountId), ("$now", now),
            ("$expires", now + (long)lifetime.TotalMilliseconds), ("$device", device), ("$version", gameVersion));
        return token;
    }

    /// <summary>
    /// Inserts with 0 coins; callers add any balance through the ledger. Without a password all
    /// three password columns are NULL. Callers that need a unique name look it up first in the
    /// same transaction.
    /// </summary>
    private long InsertAccount(SqliteConnection c, SqliteTransaction t, int kind, string name, int image, PasswordHash? password) =>
        (long)Scalar(c, t, """
            INSERT INTO accounts (kind, name, coins, image, password_salt, password_hash, password_iterations, created_at)
            VALUES ($kind, $name, 0, $image, $salt, $hash, $iterations, $now) RETURNING id;
            """,
            ("$kind", kind), ("$name", name), ("$image", image), ("$salt", password?.Salt),
            ("$hash", password?.Hash), ("$iterations", password?.Iterations), ("$now", Now()))!;

    /// <summary>
    /// UTC milliseconds since the Unix epoch, the unit of the time columns, so values compare as
    /// plain integers.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Runs outside the write gate and without a transaction; in WAL mode it sees the last
    /// committed state while a writer works. The delegate must return finished values, not an open
    /// reader, because the connection closes on return.
    /// </summary>
    private T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>
    /// Any normal return commits, even a false or null that means refusal, so a delegate must
    /// decide to refuse before it writes. An exception skips Commit, and disposing the transaction
    /// rolls it back. Cancellation is seen only while waiting for the gate, not once the work has
    /// begun.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work, CancellationToken cancel)
    {
        // Stays outside the try: a cancelled wait took no permit, and releasing one would let two
        // writers in.
        await _writeGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            using var connection = Open();
            // Takes the write lock at the start. A deferred transaction that reads first can fail
            // when it turns to writing if another process has committed in between.
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private static AccountInfo? ReadAccount(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using var command = Command(c, t, sql, args);
        using var reader = command.ExecuteReader();
        return ReadAccount(reader);
    }

    /// <summary>
    /// Expects the columns id, name, coins, image, kind in that order, read by position; a query
    /// passed here must select them so. No row gives null.
    /// </summary>
    private static AccountInfo? ReadAccount(SqliteDataReader reader)
    {
        if (!reader.Read())
            return null;
        return new AccountInfo(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3),
            reader.GetInt32(4) == (int)AccountKind.Bot);
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? t, string sql, params (string Name, object? Value)[] args)
    {
        var command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = sql;
        // A null value is sent as DBNull, since a parameter whose value is plain null makes the
        // command throw.
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static int Execute(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using var command = Command(c, t, sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means either no row or an SQL NULL, such as MAX over no rows. Integers arrive as boxed
    /// long, so callers must match "is long"; "is int" would not match.
    /// </summary>
    private static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql, params (string, object?)[] args)
    {
        using var command = Command(c, t, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Creates the folder and an empty database file readable by the owner only, when missing. SQLite gives the
    /// write-ahead log and shared-memory files the database file's mode; ones left by an earlier run are tightened too.
    /// </summary>
    private static void PrepareFile(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            OwnerOnlyFiles.CreateFolder(folder);
        OwnerOnlyFiles.CreateFile(path);
        OwnerOnlyFiles.Restrict(path + "-wal");
        OwnerOnlyFiles.Restrict(path + "-shm");
    }
}
