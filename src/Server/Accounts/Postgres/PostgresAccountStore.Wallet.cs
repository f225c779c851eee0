using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>Wallet transfers, escrow accounts, refunds, bots, the house bank and totals.</summary>
public sealed partial class PostgresAccountStore : IEscrowRefunds
{
    /// <summary>Coins the house bank opens with: the same float as on SQLite, so both stores keep the same books.</summary>
    public const long HouseFloat = SqliteAccountStore.HouseFloat;

    private const string HouseName = "house";

    /// <inheritdoc />
    /// <remarks>
    /// Changes to one account are netted, so the check is on the balance after the whole transfer. The accounts are
    /// locked in id order, so two transfers on the same accounts wait for each other instead of deadlocking. A
    /// non-grant transfer whose changes do not sum to zero, a grant with a negative change, or an over-long reference
    /// is a caller's mistake and throws <see cref="ArgumentException"/>.
    /// </remarks>
    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default)
    {
        TransferRules.Check(changes, kind, reference);
        if (changes.Count == 0)
            return Task.FromResult(true);
        return RunAsync((c, t, k) => ApplyAsync(c, t, k, changes, kind, reference), cancel);
    }

    /// <inheritdoc />
    public async Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        if (tableKey.Length > MaxKeyLength)
            throw new ArgumentException("The table key is too long.", nameof(tableKey));
        return await RunAsync((c, t, k) => FindOrInsertAsync(c, t, k, (int)AccountKind.Escrow, tableKey, 0), cancel).ConfigureAwait(false);
    }

    /// <inheritdoc />
    /// <remarks>
    /// The contributions are read from the ledger: the transfers touching the escrow after the last one that left it
    /// empty, netted per player or bot account. Should those not cover the balance, the rest stays in the escrow.
    /// The open escrows are locked first, so two processes refunding at once refund each pot once.
    /// </remarks>
    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => RefundAsync("", cancel);

    /// <inheritdoc />
    public Task<long> RefundEscrowAsync(string tableKey, CancellationToken cancel = default) =>
        string.IsNullOrEmpty(tableKey) ? Task.FromResult(0L) : RefundAsync(tableKey, cancel);

    // every open escrow, or the one of the table key given
    private Task<long> RefundAsync(string tableKey, CancellationToken cancel) =>
        RunAsync(async (c, t, k) =>
        {
            var open = new List<(long Id, long Coins, string Name)>();
            await using (var command = Command(c, t,
                             "SELECT id, coins, name FROM accounts WHERE kind = @kind AND coins > 0 AND (@name = '' OR name = @name) ORDER BY id FOR UPDATE;",
                             ("kind", (int)AccountKind.Escrow), ("name", tableKey)))
            await using (var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false))
                while (await reader.ReadAsync(k).ConfigureAwait(false))
                    open.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2)));

            var refunded = 0L;
            foreach (var escrow in open)
            {
                var changes = TransferRules.PlanRefund(escrow.Id, escrow.Coins, await ContributionsAsync(c, t, k, escrow.Id).ConfigureAwait(false));
                if (changes is null)
                    continue;
                var total = -changes[^1].Delta;
                if (await ApplyAsync(c, t, k, changes, LedgerKind.Refund, "refund:" + escrow.Name).ConfigureAwait(false))
                    refunded += total;
            }
            return refunded;
        }, cancel);

    /// <inheritdoc />
    public Task<long> GetHouseAccountAsync(CancellationToken cancel = default) => RunAsync(HouseAsync, cancel);

    /// <inheritdoc />
    /// <remarks>
    /// The settlement is one <see cref="LedgerKind.HouseSettlement"/> transfer between the bot and the house; a top-up
    /// the house cannot pay in full is not made.
    /// </remarks>
    public Task<BotLogin> EnsureBotAsync(string name, long startingCoins, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(startingCoins);
        if (name.Length > MaxKeyLength)
            throw new ArgumentException("The bot name is too long.", nameof(name));
        return RunAsync(async (c, t, k) =>
        {
            var id = await FindOrInsertAsync(c, t, k, (int)AccountKind.Bot, name, BotAvatar.For(name)).ConfigureAwait(false);
            var coins = (long)(await ScalarAsync(c, t, k, "SELECT coins FROM accounts WHERE id = @id FOR UPDATE;", ("id", id))
                .ConfigureAwait(false))!;
            if (coins != startingCoins)
                await ApplyAsync(c, t, k,
                    [new WalletChange(id, startingCoins - coins), new WalletChange(await HouseAsync(c, t, k).ConfigureAwait(false), coins - startingCoins)],
                    LedgerKind.HouseSettlement, "bot:" + name).ConfigureAwait(false);
            return new BotLogin(id, name, await InsertTokenAsync(c, t, k, id, _tokenLifetime, "bot", "bot").ConfigureAwait(false));
        }, cancel);
    }

    /// <inheritdoc />
    public Task<long> TotalCoinsAsync(CancellationToken cancel = default) =>
        RunAsync(async (c, t, k) => (long)(await ScalarAsync(c, t, k,
            "SELECT COALESCE(SUM(coins), 0)::BIGINT FROM accounts;").ConfigureAwait(false))!, cancel);

    /// <inheritdoc />
    public Task<long> TotalGrantedAsync(CancellationToken cancel = default) =>
        RunAsync(async (c, t, k) => (long)(await ScalarAsync(c, t, k,
            "SELECT COALESCE(SUM(delta), 0)::BIGINT FROM ledger WHERE kind = ANY(@kinds);",
            ("kinds", new[] { (int)LedgerKind.RegistrationGrant, (int)LedgerKind.BotGrant, (int)LedgerKind.BonusGrant, (int)LedgerKind.HouseFloat }))
            .ConfigureAwait(false))!, cancel);

    /// <inheritdoc />
    public Task<CoinBook> CoinBookAsync(CancellationToken cancel = default) =>
        RunAsync(async (c, t, k) =>
        {
            // One statement, so one snapshot even while other processes move coins.
            await using var command = Command(c, t, """
                SELECT
                    (SELECT COALESCE(SUM(coins), 0)::BIGINT FROM accounts WHERE kind NOT IN (@house, @escrow)),
                    (SELECT COALESCE(SUM(coins), 0)::BIGINT FROM accounts WHERE kind = @house),
                    (SELECT COALESCE(SUM(coins), 0)::BIGINT FROM accounts WHERE kind = @escrow),
                    (SELECT COALESCE(SUM(delta), 0)::BIGINT FROM ledger WHERE kind = @registration),
                    (SELECT COALESCE(SUM(delta), 0)::BIGINT FROM ledger WHERE kind IN (@bot, @bonus)),
                    (SELECT COALESCE(SUM(delta), 0)::BIGINT FROM ledger WHERE kind = @float);
                """,
                ("house", (int)AccountKind.House), ("escrow", (int)AccountKind.Escrow), ("registration", (int)LedgerKind.RegistrationGrant),
                ("bot", (int)LedgerKind.BotGrant), ("bonus", (int)LedgerKind.BonusGrant), ("float", (int)LedgerKind.HouseFloat));
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            await reader.ReadAsync(k).ConfigureAwait(false);
            return new CoinBook(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5));
        }, cancel);

    /// <summary>
    /// The house bank's id, opening it with its float when there is none yet. Of processes opening it at once, the
    /// one whose insert wins writes the float; the others wait for it and find its account.
    /// </summary>
    private async Task<long> HouseAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k)
    {
        const string find = "SELECT id FROM accounts WHERE kind = @kind AND name = @name;";
        if (await ScalarAsync(c, t, k, find, ("kind", (int)AccountKind.House), ("name", HouseName)).ConfigureAwait(false) is long found)
            return found;
        if (await InsertAccountAsync(c, t, k, (int)AccountKind.House, HouseName, 0, null).ConfigureAwait(false) is long id)
        {
            await GrantAsync(c, t, k, id, HouseFloat, LedgerKind.HouseFloat, "house float").ConfigureAwait(false);
            return id;
        }
        return (long)(await ScalarAsync(c, t, k, find, ("kind", (int)AccountKind.House), ("name", HouseName)).ConfigureAwait(false))!;
    }

    /// <summary>
    /// The id of the account of this kind and name, created (without coins or password) when missing. Looked up first:
    /// a conflicting insert would still use up a number of the id sequence.
    /// </summary>
    private async Task<long> FindOrInsertAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k, int kind, string name, int image)
    {
        const string find = "SELECT id FROM accounts WHERE kind = @kind AND name = @name;";
        return await ScalarAsync(c, t, k, find, ("kind", kind), ("name", name)).ConfigureAwait(false) as long?
               ?? await InsertAccountAsync(c, t, k, kind, name, image, null).ConfigureAwait(false)
               ?? (long)(await ScalarAsync(c, t, k, find, ("kind", kind), ("name", name)).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Locks and reads every account of the transfer, checks every netted balance, then writes balances, one transfer
    /// row and one ledger row per change in one round trip.
    /// </summary>
    private async Task<bool> ApplyAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference)
    {
        var ids = changes.Select(change => change.AccountId).Distinct().Order().ToArray();
        var after = new Dictionary<long, long>();
        await using (var command = Command(c, t, "SELECT id, coins FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR UPDATE;", ("ids", ids)))
        await using (var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false))
            while (await reader.ReadAsync(k).ConfigureAwait(false))
                after[reader.GetInt64(0)] = reader.GetInt64(1);
        if (after.Count != ids.Length)
            return false;
        foreach (var change in changes)
        {
            try
            {
                after[change.AccountId] = checked(after[change.AccountId] + change.Delta);
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        if (after.Values.Any(balance => balance < 0))
            return false;

        var transfer = await InsertTransferAsync(c, t, k, kind, reference).ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(c, t);
        foreach (var (account, balance) in after)
            batch.BatchCommands.Add(BatchCommand("UPDATE accounts SET coins = @coins WHERE id = @id;", ("coins", balance), ("id", account)));
        foreach (var change in changes)
            batch.BatchCommands.Add(LedgerRow(transfer, change.AccountId, kind, change.Delta, after[change.AccountId]));
        await batch.ExecuteNonQueryAsync(k).ConfigureAwait(false);
        return true;
    }

    /// <summary>Adds a grant to one account, in a transaction that holds the account's row.</summary>
    private async Task GrantAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k,
        long account, long amount, LedgerKind kind, string reference)
    {
        var after = (long)(await ScalarAsync(c, t, k, "UPDATE accounts SET coins = coins + @amount WHERE id = @id RETURNING coins;",
            ("amount", amount), ("id", account)).ConfigureAwait(false))!;
        var transfer = await InsertTransferAsync(c, t, k, kind, reference).ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(c, t) { BatchCommands = { LedgerRow(transfer, account, kind, amount, after) } };
        await batch.ExecuteNonQueryAsync(k).ConfigureAwait(false);
    }

    /// <summary>Net coins each player or bot account moved into the escrow since it was last empty, by account.</summary>
    private static async Task<List<(long Account, long Given)>> ContributionsAsync(NpgsqlConnection c, NpgsqlTransaction t,
        CancellationToken k, long escrow)
    {
        await using var command = Command(c, t, """
            SELECT l.account_id, (-SUM(l.delta))::BIGINT FROM ledger l JOIN accounts a ON a.id = l.account_id
            WHERE a.kind <> @escrowKind AND l.transfer_id IN (
                SELECT e.transfer_id FROM ledger e
                WHERE e.account_id = @escrow
                  AND e.id > COALESCE((SELECT MAX(z.id) FROM ledger z WHERE z.account_id = @escrow AND z.balance_after = 0), 0))
            GROUP BY l.account_id ORDER BY MIN(l.id);
            """, ("escrowKind", (int)AccountKind.Escrow), ("escrow", escrow));
        await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
        var result = new List<(long, long)>();
        while (await reader.ReadAsync(k).ConfigureAwait(false))
            result.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return result;
    }

    private async Task<long> InsertTransferAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k, LedgerKind kind, string reference) =>
        (long)(await ScalarAsync(c, t, k, "INSERT INTO transfers (kind, reference, created_at) VALUES (@kind, @reference, @now) RETURNING id;",
            ("kind", (int)kind), ("reference", reference), ("now", Now())).ConfigureAwait(false))!;

    private static NpgsqlBatchCommand LedgerRow(long transfer, long account, LedgerKind kind, long delta, long after) =>
        BatchCommand("""
            INSERT INTO ledger (transfer_id, account_id, kind, delta, balance_after)
            VALUES (@transfer, @account, @kind, @delta, @after);
            """,
            ("transfer", transfer), ("account", account), ("kind", (int)kind), ("delta", delta), ("after", after));

    private static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object Value)[] args)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
