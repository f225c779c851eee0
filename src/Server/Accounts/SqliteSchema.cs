using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// Versioned schema of the account database. The version lives in PRAGMA user_version; each migration runs in its
/// own transaction together with the version bump, so a crash leaves the file at a whole version.
/// Append new migrations at the end; never edit a released one.
/// </summary>
internal static class SqliteSchema
{
    private static readonly Action<SqliteConnection, SqliteTransaction>[] Migrations =
    [
        CreateTables,
        SeedCatalogue,
    ];

    public static int LatestVersion => Migrations.Length;

    public static void Migrate(SqliteConnection connection)
    {
        Execute(connection, null, "PRAGMA journal_mode=WAL;");
        while (true)
        {
            // BEGIN IMMEDIATE (the default of BeginTransaction) so two processes opening one file migrate in turn.
            using var transaction = connection.BeginTransaction();
            var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > Migrations.Length)
                throw new InvalidOperationException(
                    $"The account database is at version {version}, newer than this program ({Migrations.Length}).");
            if (version == Migrations.Length)
                return;
            Migrations[version](connection, transaction);
            // PRAGMA takes no parameters; the value is our own integer.
            Execute(connection, transaction, "PRAGMA user_version=" + (version + 1).ToString(CultureInfo.InvariantCulture) + ";");
            transaction.Commit();
        }
    }

    private static void CreateTables(SqliteConnection c, SqliteTransaction t) => Execute(c, t, """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY,
            kind INTEGER NOT NULL,
            name TEXT NOT NULL,
            coins INTEGER NOT NULL CHECK (coins >= 0),
            image INTEGER NOT NULL,
            password_salt BLOB,
            password_hash BLOB,
            password_iterations INTEGER,
            created_at INTEGER NOT NULL,
            UNIQUE (kind, name)
        );
        CREATE TABLE tokens (
            hash BLOB PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            device TEXT NOT NULL,
            game_version TEXT NOT NULL
        );
        CREATE INDEX tokens_by_account ON tokens(account_id);
        CREATE TABLE transfers (
            id INTEGER PRIMARY KEY,
            kind INTEGER NOT NULL,
            reference TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE ledger (
            id INTEGER PRIMARY KEY,
            transfer_id INTEGER NOT NULL REFERENCES transfers(id),
            account_id INTEGER NOT NULL REFERENCES accounts(id),
            kind INTEGER NOT NULL,
            delta INTEGER NOT NULL,
            balance_after INTEGER NOT NULL
        );
        CREATE INDEX ledger_by_account ON ledger(account_id, id);
        CREATE INDEX ledger_by_transfer ON ledger(transfer_id);
        CREATE TABLE table_bets (
            id INTEGER PRIMARY KEY,
            game_type INTEGER NOT NULL,
            boot INTEGER NOT NULL,
            pot_limit INTEGER NOT NULL,
            max_blind INTEGER NOT NULL,
            max_bet INTEGER NOT NULL,
            max_blind_bet INTEGER NOT NULL,
            public_list INTEGER NOT NULL,
            private_list INTEGER NOT NULL
        );
        """);

    /// <summary>
    /// Seven stake levels per variation: chaal limit 64 boots, blind limit 8 boots, pot limit 1024 boots, four blinds.
    /// Every level is offered for public tables; the five lower ones also for private tables.
    /// </summary>
    private static void SeedCatalogue(SqliteConnection c, SqliteTransaction t)
    {
        long[] boots = [10, 50, 100, 500, 1_000, 5_000, 10_000];
        foreach (var gameType in new[] { 1, 7 })
            foreach (var boot in boots)
            {
                using var command = c.CreateCommand();
                command.Transaction = t;
                command.CommandText = """
                    INSERT INTO table_bets (game_type, boot, pot_limit, max_blind, max_bet, max_blind_bet, public_list, private_list)
                    VALUES ($type, $boot, $pot, 4, $maxBet, $maxBlindBet, 1, $private);
                    """;
                command.Parameters.AddWithValue("$type", gameType);
                command.Parameters.AddWithValue("$boot", boot);
                command.Parameters.AddWithValue("$pot", boot * 1024);
                command.Parameters.AddWithValue("$maxBet", boot * 64);
                command.Parameters.AddWithValue("$maxBlindBet", boot * 8);
                command.Parameters.AddWithValue("$private", boot <= 1_000 ? 1 : 0);
                command.ExecuteNonQuery();
            }
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
