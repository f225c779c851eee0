/*
 * Runs the inherited wallet tests on SQLite and adds one for batched transfers. The overrides
 * create the store and inspect its file through separate connections, which see only committed
 * data. Options is built anew on each access but points at the same folder, so stores and queries
 * within one test meet the same database.
 */
using Microsoft.Data.Sqlite;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Tests.Accounts;

/// <summary>The wallet on a real SQLite file in a temp folder.</summary>
public sealed class SqliteWalletTests : WalletTests
{
    private readonly TempFolder _folder = new();

    private AccountServiceOptions Options => new() { DataDirectory = _folder.Path, PasswordIterations = 1 };

    protected override IHouseBankStore CreateStore(TimeProvider clock) => new SqliteAccountStore(Options, clock);

    protected override long LedgerRows(LedgerKind? kind = null)
    {
        // With pooling off, disposing the connection really closes the file, so no handle lingers
        // when the folder is disposed.
        using var connection = new SqliteConnection($"Data Source={Options.ResolveDatabasePath()};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A null kind is bound as DBNull, which makes the first condition true and counts all
        // rows.
        command.CommandText = "SELECT COUNT(*) FROM ledger WHERE $kind IS NULL OR kind = $kind;";
        command.Parameters.AddWithValue("$kind", kind is null ? DBNull.Value : (int)kind);
        return (long)command.ExecuteScalar()!;
    }

    protected override void AssertAtLatestVersion(IHouseBankStore store)
    {
        using var connection = new SqliteConnection($"Data Source={((SqliteAccountStore)store).DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // WAL mode is stored in the database file, so this second connection can see what the
        // store set.
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", (string)command.ExecuteScalar()!);
        command.CommandText = "PRAGMA user_version;";
        Assert.Equal(3L, (long)command.ExecuteScalar()!);
    }

    [Fact]
    public async Task TransfersCommittedTogetherAreEachCheckedInOrderAndARefusedOneUndoesNoOther()
    {
        using var store = new SqliteAccountStore(Options);
        var asha = (await store.RegisterAsync("Asha", new PasswordHash([1], [2], 1), 100, 1))!.Value;
        var pot = await store.GetEscrowAccountAsync("table:1");
        WalletTransfer Bet(long coins) => new([new(asha, -coins), new(pot, coins)], LedgerKind.Bet, "1:1");
        var rows = LedgerRows(LedgerKind.Bet);

        // From 100 coins, 70 leaves 30, the bet of 40 is refused, and 30 then fits and leaves 0.
        // The last transfer is refused too, without undoing the others.
        var applied = await store.TransferEachAsync([Bet(70), Bet(40), Bet(30), new([new(asha, -1), new(999_999, 1)], LedgerKind.Bet, "1:1")]);

        Assert.Equal([true, false, true, false], applied);
        Assert.Equal(0, (await store.GetAccountAsync(asha))!.Coins);
        Assert.Equal(100, (await store.GetAccountAsync(pot))!.Coins);
        // Two applied transfers with two entries each make four rows; refused ones write none.
        Assert.Equal(rows + 4, LedgerRows(LedgerKind.Bet));
        // A lone +5 entry does not sum to zero, and the call throws instead of reporting false for
        // it.
        await Assert.ThrowsAsync<ArgumentException>(() => store.TransferEachAsync([Bet(10), new([new(pot, 5)], LedgerKind.Bet, "1:1")]));
        Assert.Equal(rows + 4, LedgerRows(LedgerKind.Bet));
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }
}
