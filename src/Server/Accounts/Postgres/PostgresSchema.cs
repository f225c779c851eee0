using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>
/// Versioned schema of the account database on PostgreSQL. Applied versions are rows of "schema_version"; each
/// migration runs in its own transaction together with its version row, under a transaction-level advisory lock, so
/// several account-service processes starting at once migrate in turn and a crash leaves a whole version.
/// Append new migrations at the end; never edit a released one.
/// </summary>
internal static class PostgresSchema
{
    /// <summary>Key of the advisory lock that serialises migrations across processes.</summary>
    private const long MigrationLock = 0x54505f4d49475241; // "TP_MIGRA"

    private static readonly string[] Migrations =
    [
        CreateTables,
        SeedCatalogue(),
    ];

    public static int LatestVersion => Migrations.Length;

    public static async Task MigrateAsync(NpgsqlDataSource source, CancellationToken cancel)
    {
        await using var connection = await source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        while (true)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
            await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", cancel, ("key", MigrationLock)).ConfigureAwait(false);
            await ExecuteAsync(connection, transaction, """
                CREATE TABLE IF NOT EXISTS schema_version (
                    version INTEGER PRIMARY KEY,
                    applied_at TIMESTAMPTZ NOT NULL DEFAULT now()
                );
                """, cancel).ConfigureAwait(false);
            await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, transaction))
            {
                var version = (int)(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false))!;
                if (version > Migrations.Length)
                    throw new InvalidOperationException(
                        $"The account database is at version {version}, newer than this program ({Migrations.Length}).");
                if (version == Migrations.Length)
                {
                    await transaction.CommitAsync(cancel).ConfigureAwait(false);
                    return;
                }
                await ExecuteAsync(connection, transaction, Migrations[version], cancel).ConfigureAwait(false);
                await ExecuteAsync(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version);", cancel,
                    ("version", version + 1)).ConfigureAwait(false);
            }
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
        }
    }

    private const string CreateTables = """
        CREATE TABLE accounts (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            kind INTEGER NOT NULL,
            name TEXT NOT NULL,
            coins BIGINT NOT NULL CHECK (coins >= 0),
            image INTEGER NOT NULL,
            password_salt BYTEA,
            password_hash BYTEA,
            password_iterations INTEGER,
            created_at BIGINT NOT NULL,
            UNIQUE (kind, name)
        );
        CREATE TABLE tokens (
            hash BYTEA PRIMARY KEY,
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL,
            device TEXT NOT NULL,
            game_version TEXT NOT NULL
        );
        CREATE INDEX tokens_by_account ON tokens(account_id);
        CREATE TABLE transfers (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            kind INTEGER NOT NULL,
            reference TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE ledger (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            transfer_id BIGINT NOT NULL REFERENCES transfers(id),
            account_id BIGINT NOT NULL REFERENCES accounts(id),
            kind INTEGER NOT NULL,
            delta BIGINT NOT NULL,
            balance_after BIGINT NOT NULL
        );
        CREATE INDEX ledger_by_account ON ledger(account_id, id);
        CREATE INDEX ledger_by_transfer ON ledger(transfer_id);
        CREATE TABLE table_bets (
            id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            game_type INTEGER NOT NULL,
            boot BIGINT NOT NULL,
            pot_limit BIGINT NOT NULL,
            max_blind INTEGER NOT NULL,
            max_bet BIGINT NOT NULL,
            max_blind_bet BIGINT NOT NULL,
            public_list BOOLEAN NOT NULL,
            private_list BOOLEAN NOT NULL
        );
        """;

    /// <summary>
    /// The same catalogue as the SQLite store's: seven stake levels per variation, chaal limit 64 boots, blind limit
    /// 8 boots, pot limit 1024 boots, four blinds; the five lower levels also for private tables. The numbers are our
    /// own constants, written as one statement with no outside input.
    /// </summary>
    private static string SeedCatalogue() => """
        INSERT INTO table_bets (game_type, boot, pot_limit, max_blind, max_bet, max_blind_bet, public_list, private_list)
        SELECT t.game_type, b.boot, b.boot * 1024, 4, b.boot * 64, b.boot * 8, TRUE, b.boot <= 1000
        FROM (VALUES (1), (7)) AS t(game_type)
        CROSS JOIN (VALUES (10::BIGINT), (50), (100), (500), (1000), (5000), (10000)) AS b(boot)
        ORDER BY t.game_type, b.boot;
        """;

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql,
        CancellationToken cancel, params (string Name, object Value)[] args)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
