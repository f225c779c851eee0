/*
 * Runs the tests inherited from WalletTests on SQLite by supplying the store and two direct looks
 * into the database file. Those looks use their own unpooled connections, so no pooled handle
 * keeps the file open when the folder is disposed.
 */
using Microsoft.Data.Sqlite;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The wallet on a real SQLite file in a temp folder.</summary>
public sealed class SqliteWalletTests : WalletTests
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Builds a new object on each read, but always with the same folder, so stores opened one
    /// after another share one database.
    /// </summary>
    private AccountServiceOptions Options => new() { DataDirectory = _folder.Path, PasswordIterations = 1 };

    protected override IHouseBankStore CreateStore(TimeProvider clock) => new SqliteAccountStore(Options, clock);

    protected override long LedgerRows(LedgerKind? kind = null)
    {
        using var connection = new SqliteConnection($"Data Source={Options.ResolveDatabasePath()};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A null kind is sent as SQL NULL, which makes the first condition true for every row;
        // otherwise only rows of that kind count.
        command.CommandText = "SELECT COUNT(*) FROM ledger WHERE $kind IS NULL OR kind = $kind;";
        command.Parameters.AddWithValue("$kind", kind is null ? DBNull.Value : (int)kind);
        return (long)command.ExecuteScalar()!;
    }

    protected override void AssertAtLatestVersion(IHouseBankStore store)
    {
        using var connection = new SqliteConnection($"Data Source={((SqliteAccountStore)store).DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)command.ExecuteScalar()!);
        command.CommandText = "PRAGMA user_version;";
        // Raise this number together with the store's schema version.
        Assert.Equal(3L, (long)command.ExecuteScalar()!);
    }

    public override void Dispose()
    {
        // The base class closes the stores, which must happen before their folder is disposed.
        base.Dispose();
        _folder.Dispose();
    }
}
