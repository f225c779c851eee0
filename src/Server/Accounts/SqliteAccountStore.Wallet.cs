using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>Wallet transfers, escrow accounts, refunds, bots, the house bank and totals.</summary>
public sealed partial class SqliteAccountStore : IEscrowRefunds, IWalletBatchStore
{
    /// <summary>
    /// Coins the house bank opens with (one <see cref="LedgerKind.HouseFloat"/> row). Bots are topped up from it and
    /// give their winnings back to it, so bots never create coins; 2,000 full top-ups of the default 50,000.
    /// </summary>
    public const long HouseFloat = 100_000_000;

    private const string HouseName = "house";

    /// <inheritdoc />
    /// <remarks>
    /// Changes to one account are netted, so the check is on the balance after the whole transfer. A non-grant transfer
    /// whose changes do not sum to zero, a grant with a negative change, or an over-long reference is a caller's
    /// mistake and throws <see cref="ArgumentException"/>. Each ledger row records the account's balance after the
    /// transfer.
    /// </remarks>
    public Task<bool> TransferAsync(IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference, CancellationToken cancel = default)
    {
        TransferRules.Check(changes, kind, reference);
        if (changes.Count == 0)
            return Task.FromResult(true);
        return WriteAsync((c, t) => Apply(c, t, changes, kind, reference), cancel);
    }

    /// <inheritdoc />
    /// <remarks>
    /// Every transfer's balances are checked before any of its rows is written, so a refused one leaves nothing to
    /// undo; all of them share one commit and so one flush of the write-ahead log.
    /// </remarks>
    public Task<bool[]> TransferEachAsync(IReadOnlyList<WalletTransfer> transfers, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(transfers);
        foreach (var transfer in transfers)
            TransferRules.Check(transfer.Changes, transfer.Kind, transfer.Reference);
        if (transfers.Count == 0)
            return Task.FromResult(Array.Empty<bool>());
        return WriteAsync((c, t) =>
        {
            var applied = new bool[transfers.Count];
            for (var i = 0; i < transfers.Count; i++)
            {
                var transfer = transfers[i];
                applied[i] = transfer.Changes.Count == 0 || Apply(c, t, transfer.Changes, transfer.Kind, transfer.Reference);
            }
            return applied;
        }, cancel);
    }

    /// <inheritdoc />
    public async Task<long> GetEscrowAccountAsync(string tableKey, CancellationToken cancel = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        if (tableKey.Length > MaxKeyLength)
            throw new ArgumentException("The table key is too long.", nameof(tableKey));
        const string find = "SELECT id FROM accounts WHERE kind = $kind AND name = $name;";
        var found = Read(c => Scalar(c, null, find, ("$kind", (int)AccountKind.Escrow), ("$name", tableKey)));
        if (found is long id)
            return id;
        return await WriteAsync((c, t) =>
            Scalar(c, t, find, ("$kind", (int)AccountKind.Escrow), ("$name", tableKey)) is long existing
                ? existing
                : InsertAccount(c, t, (int)AccountKind.Escrow, tableKey, 0, null), cancel).ConfigureAwait(false);
    }

    /// <inheritdoc />
    /// <remarks>
    /// The contributions are read from the ledger: the transfers touching the escrow after the last one that left it
    /// empty, netted per player or bot account. Should those not cover the balance (a caller moved coins in some other
    /// way), the rest stays in the escrow.
    /// </remarks>
    public Task<long> RefundOpenEscrowsAsync(CancellationToken cancel = default) => RefundAsync("", cancel);

    /// <inheritdoc />
    public Task<long> RefundEscrowAsync(string tableKey, CancellationToken cancel = default) =>
        string.IsNullOrEmpty(tableKey) ? Task.FromResult(0L) : RefundAsync(tableKey, cancel);

    // every open escrow, or the one of the table key given
    private Task<long> RefundAsync(string tableKey, CancellationToken cancel) =>
        WriteAsync((c, t) =>
        {
            var open = new List<(long Id, long Coins, string Name)>();
            using (var command = Command(c, t, "SELECT id, coins, name FROM accounts WHERE kind = $kind AND coins > 0 AND ($name = '' OR name = $name) ORDER BY id;",
                       ("$kind", (int)AccountKind.Escrow), ("$name", tableKey)))
            using (var reader = command.ExecuteReader())
                while (reader.Read())
                    open.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2)));

            var refunded = 0L;
            foreach (var escrow in open)
            {
                var changes = TransferRules.PlanRefund(escrow.Id, escrow.Coins, Contributions(c, t, escrow.Id));
                if (changes is null)
                    continue;
                var total = -changes[^1].Delta;
                if (Apply(c, t, changes, LedgerKind.Refund, "refund:" + escrow.Name))
                    refunded += total;
            }
            return refunded;
        }, cancel);

    /// <summary>The house bank's account, opened with <see cref="HouseFloat"/> coins on first use.</summary>
    public Task<long> GetHouseAccountAsync(CancellationToken cancel = default) => WriteAsync(House, cancel);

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
        return WriteAsync((c, t) =>
        {
            long id;
            long coins;
            using (var command = Command(c, t, "SELECT id, coins FROM accounts WHERE kind = $kind AND name = $name;",
                       ("$kind", (int)AccountKind.Bot), ("$name", name)))
            using (var reader = command.ExecuteReader())
            {
                if (reader.Read())
                {
                    id = reader.GetInt64(0);
                    coins = reader.GetInt64(1);
                }
                else
                {
                    id = -1;
                    coins = 0;
                }
            }
            if (id < 0)
                id = InsertAccount(c, t, (int)AccountKind.Bot, name, BotAvatar.For(name), null);
            if (coins != startingCoins)
                Apply(c, t, [new WalletChange(id, startingCoins - coins), new WalletChange(House(c, t), coins - startingCoins)],
                    LedgerKind.HouseSettlement, "bot:" + name);
            return new BotLogin(id, name, InsertToken(c, t, id, _tokenLifetime, "bot", "bot"));
        }, cancel);
    }

    /// <inheritdoc />
    public Task<long> TotalCoinsAsync(CancellationToken cancel = default) =>
        Task.FromResult(Read(c => (long)Scalar(c, null, "SELECT COALESCE(SUM(coins), 0) FROM accounts;")!));

    /// <inheritdoc />
    public Task<long> TotalGrantedAsync(CancellationToken cancel = default) =>
        Task.FromResult(Read(c => (long)Scalar(c, null, "SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE kind IN ($a, $b, $c, $d);",
            ("$a", (int)LedgerKind.RegistrationGrant), ("$b", (int)LedgerKind.BotGrant), ("$c", (int)LedgerKind.BonusGrant),
            ("$d", (int)LedgerKind.HouseFloat))!));

    /// <summary>Where every coin is and where it came from, read in one statement (one snapshot of the file).</summary>
    public Task<CoinBook> CoinBookAsync(CancellationToken cancel = default) => Task.FromResult(Read(c =>
    {
        using var command = Command(c, null, """
            SELECT
                (SELECT COALESCE(SUM(coins), 0) FROM accounts WHERE kind NOT IN ($house, $escrow)),
                (SELECT COALESCE(SUM(coins), 0) FROM accounts WHERE kind = $house),
                (SELECT COALESCE(SUM(coins), 0) FROM accounts WHERE kind = $escrow),
                (SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE kind = $registration),
                (SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE kind IN ($bot, $bonus)),
                (SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE kind = $float);
            """,
            ("$house", (int)AccountKind.House), ("$escrow", (int)AccountKind.Escrow), ("$registration", (int)LedgerKind.RegistrationGrant),
            ("$bot", (int)LedgerKind.BotGrant), ("$bonus", (int)LedgerKind.BonusGrant), ("$float", (int)LedgerKind.HouseFloat));
        using var reader = command.ExecuteReader();
        reader.Read();
        return new CoinBook(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5));
    }));

    /// <summary>The house bank's id, opening it with its float when there is none yet.</summary>
    private long House(SqliteConnection c, SqliteTransaction t)
    {
        if (Scalar(c, t, "SELECT id FROM accounts WHERE kind = $kind AND name = $name;",
                ("$kind", (int)AccountKind.House), ("$name", HouseName)) is long id)
            return id;
        id = InsertAccount(c, t, (int)AccountKind.House, HouseName, 0, null);
        Grant(c, t, id, 0, HouseFloat, LedgerKind.HouseFloat, "house float");
        return id;
    }

    /// <summary>Checks every netted balance, then writes balances, one transfer row and one ledger row per change.</summary>
    private bool Apply(SqliteConnection c, SqliteTransaction t, IReadOnlyList<WalletChange> changes, LedgerKind kind, string reference)
    {
        var after = new Dictionary<long, long>();
        foreach (var change in changes)
        {
            if (!after.TryGetValue(change.AccountId, out var balance))
            {
                if (Scalar(c, t, "SELECT coins FROM accounts WHERE id = $id;", ("$id", change.AccountId)) is not long current)
                    return false;
                balance = current;
            }
            try
            {
                after[change.AccountId] = checked(balance + change.Delta);
            }
            catch (OverflowException)
            {
                return false;
            }
        }
        if (after.Values.Any(balance => balance < 0))
            return false;

        var transfer = InsertTransfer(c, t, kind, reference);
        foreach (var (account, balance) in after)
            Execute(c, t, "UPDATE accounts SET coins = $coins WHERE id = $id;", ("$coins", balance), ("$id", account));
        foreach (var change in changes)
            InsertLedger(c, t, transfer, change.AccountId, kind, change.Delta, after[change.AccountId]);
        return true;
    }

    /// <summary>Adds a grant to one account whose balance the caller has just read.</summary>
    private void Grant(SqliteConnection c, SqliteTransaction t, long account, long balance, long amount, LedgerKind kind, string reference)
    {
        var after = checked(balance + amount);
        Execute(c, t, "UPDATE accounts SET coins = $coins WHERE id = $id;", ("$coins", after), ("$id", account));
        InsertLedger(c, t, InsertTransfer(c, t, kind, reference), account, kind, amount, after);
    }

    /// <summary>Net coins each player or bot account moved into the escrow since it was last empty, by account.</summary>
    private static List<(long Account, long Given)> Contributions(SqliteConnection c, SqliteTransaction t, long escrow)
    {
        using var command = Command(c, t, """
            SELECT l.account_id, -SUM(l.delta) FROM ledger l JOIN accounts a ON a.id = l.account_id
            WHERE a.kind <> $escrowKind AND l.transfer_id IN (
                SELECT e.transfer_id FROM ledger e
                WHERE e.account_id = $escrow
                  AND e.id > COALESCE((SELECT MAX(z.id) FROM ledger z WHERE z.account_id = $escrow AND z.balance_after = 0), 0))
            GROUP BY l.account_id ORDER BY MIN(l.id);
            """, ("$escrowKind", (int)AccountKind.Escrow), ("$escrow", escrow));
        using var reader = command.ExecuteReader();
        var result = new List<(long, long)>();
        while (reader.Read())
            result.Add((reader.GetInt64(0), reader.GetInt64(1)));
        return result;
    }

    private long InsertTransfer(SqliteConnection c, SqliteTransaction t, LedgerKind kind, string reference) =>
        (long)Scalar(c, t, "INSERT INTO transfers (kind, reference, created_at) VALUES ($kind, $reference, $now) RETURNING id;",
            ("$kind", (int)kind), ("$reference", reference), ("$now", Now()))!;

    private static void InsertLedger(SqliteConnection c, SqliteTransaction t, long transfer, long account, LedgerKind kind, long delta, long after) =>
        Execute(c, t, """
            INSERT INTO ledger (transfer_id, account_id, kind, delta, balance_after)
            VALUES ($transfer, $account, $kind, $delta, $after);
            """,
            ("$transfer", transfer), ("$account", account), ("$kind", (int)kind), ("$delta", delta), ("$after", after));
}
