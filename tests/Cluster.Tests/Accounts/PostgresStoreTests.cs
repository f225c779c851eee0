/*
 * Exercises the PostgreSQL account store: its bet catalogue against a SQLite store's, its logins
 * and tokens, and the ways opening it can fail. xUnit builds a new instance per test, so
 * InitializeAsync makes a separate database on the shared server and opens a store there before
 * the test body runs. Tests reach that store through Store, while the last two call OpenAsync
 * themselves to see it throw. Token expiry is driven by the manual clock handed to the store.
 */
using Npgsql;
using TeenPatti.Cluster.Tests.Fixtures;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Accounts.Postgres;
using TeenPatti.Server.Tests.Accounts;

namespace TeenPatti.Cluster.Tests.Accounts;

/// <summary>What the account service needs of the store beside the wallet, on PostgreSQL; and opening it.</summary>
[Trait("Category", "Cluster")]
[Collection(PostgresCollection.Name)]
public sealed class PostgresStoreTests(PostgresServer server) : IAsyncLifetime
{
    private readonly ManualClock _clock = new();
    private string _database = "";
    /// <summary>
    /// Null until InitializeAsync has opened the store, so DisposeAsync has to tolerate null while
    /// Store assumes it is set.
    /// </summary>
    private PostgresAccountStore? _store;

    private PostgresAccountStore Store => _store!;

    public async Task InitializeAsync()
    {
        _database = await server.CreateDatabaseAsync();
        _store = await PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions(), _clock);
    }

    public Task DisposeAsync()
    {
        _store?.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task TheCatalogueIsTheSameAsOnSqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tp-catalogue-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var sqlite = new SqliteAccountStore(new AccountServiceOptions { DataDirectory = folder });
            var expected = await sqlite.GetTableBetsAsync();
            // Pinning the count keeps the comparison below from passing on two empty lists.
            Assert.Equal(14, expected.Count);
            Assert.Equal(expected, await Store.GetTableBetsAsync());
        }
        finally
        {
            // The store is already disposed here, but pooled connections can still hold the
            // database file open, so they are closed before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task LoginsAndTokensBehaveAsOnSqlite()
    {
        // Made-up bytes are enough, since the test only checks that salt, hash and iterations come
        // back as stored.
        var password = new PasswordHash([1, 2, 3], [4, 5, 6], 7);
        var id = (await Store.RegisterAsync("Asha", password, 10_000, 3))!.Value;
        // A duplicate name gives null, not an exception.
        Assert.Null(await Store.RegisterAsync("Asha", password, 10_000, 3));
        var login = await Store.FindLoginAsync("Asha");
        Assert.Equal(id, login!.AccountId);
        Assert.Equal(password.Salt, login.Password.Salt);
        Assert.Equal(password.Hash, login.Password.Hash);
        Assert.Equal(7, login.Password.Iterations);
        // Login names are case-sensitive: "asha" does not find "Asha".
        Assert.Null(await Store.FindLoginAsync("asha"));

        var token = await Store.IssueTokenAsync(id, TimeSpan.FromHours(1), "device", "1.0");
        Assert.Equal(new AccountInfo(id, "Asha", 10_000, 3, false), await Store.FindByTokenAsync(token));
        Assert.True(await Store.IsTokenOfAsync(id, token));
        // A valid token counts only for the account it was issued to.
        Assert.False(await Store.IsTokenOfAsync(id + 1, token));
        Assert.True(await Store.SetImageAsync(id, 5));
        Assert.Equal(5, (await Store.GetAccountAsync(id))!.Image);
        // An escrow account exists but takes no image, so the call returns false.
        Assert.False(await Store.SetImageAsync(await Store.GetEscrowAccountAsync("table-1"), 5));

        var second = await Store.IssueTokenAsync(id, TimeSpan.FromHours(1), "device", "1.0");
        Assert.True(await Store.RevokeTokenAsync(second));
        Assert.Null(await Store.FindByTokenAsync(second));
        Assert.False(await Store.IsTokenOfAsync(id, second));
        // Revoking succeeds once per token; the repeat returns false, and the first token stays
        // valid.
        Assert.False(await Store.RevokeTokenAsync(second));
        Assert.True(await Store.IsTokenOfAsync(id, token));

        // The first token was issued for one hour, so two hours on it can be neither found,
        // revoked nor matched to its account.
        _clock.Advance(TimeSpan.FromHours(2));
        Assert.Null(await Store.FindByTokenAsync(token));
        Assert.False(await Store.RevokeTokenAsync(token));
        Assert.False(await Store.IsTokenOfAsync(id, token));
        // An oversized token that was never issued must give null, not a database error.
        Assert.Null(await Store.FindByTokenAsync(new string('x', 4_000)));
    }

    [Fact]
    public async Task AnUnreachableDatabaseFailsClearlyWithoutShowingTheConnectionString()
    {
        var nothing = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1", Port = Loopback.FreePort(), Username = "postgres", Password = "hunter2-secret", Timeout = 2,
        }.ConnectionString;
        var down = await Assert.ThrowsAsync<AccountStoreUnavailableException>(() => PostgresAccountStore.OpenAsync(nothing, new AccountServiceOptions()));
        // ToString includes the inner exceptions, so a password quoted by a wrapped driver error
        // would be caught too.
        Assert.DoesNotContain("hunter2", down.ToString());

        // ThrowsAsync wants exactly ArgumentException; a derived type would fail the test.
        var garbled = await Assert.ThrowsAsync<ArgumentException>(() =>
            PostgresAccountStore.OpenAsync("Host=x;Passwrd-hunter2-secret;=;", new AccountServiceOptions()));
        Assert.DoesNotContain("hunter2", garbled.ToString());
    }

    [Fact]
    public async Task ADatabaseFromANewerProgramIsRefused()
    {
        // InitializeAsync has already created the schema, so one extra row with version 99, above
        // the current 3, makes the database look newer.
        await using (var connection = new NpgsqlConnection(_database))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@v);", connection);
            command.Parameters.AddWithValue("v", 99);
            await command.ExecuteNonQueryAsync();
        }
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => PostgresAccountStore.OpenAsync(_database, new AccountServiceOptions()));
        Assert.Contains("newer than this program", refused.Message);
    }
}
