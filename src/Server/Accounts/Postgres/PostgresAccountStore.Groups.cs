using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>Many wallet transfers in one transaction, and many accounts in one read: a fixed number of round trips, however many there are.</summary>
public sealed partial class PostgresAccountStore : IWalletBatchStore, IAccountBatchReads
{
    /// <summary>Groups of transfers a table server commits side by side (each lane one connection at a time).</summary>
    public int ConcurrentBatches => 4;

    /// <inheritdoc />
    public Task<IReadOnlyList<AccountInfo>> GetAccountsAsync(IReadOnlyList<long> accountIds, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(accountIds);
        if (accountIds.Count == 0)
            return Task.FromResult<IReadOnlyList<AccountInfo>>([]);
        return RunAsync<IReadOnlyList<AccountInfo>>(async (c, t, k) =>
        {
            await using var command = Command(c, t, "SELECT id, name, coins, image, kind FROM accounts WHERE id = ANY(@ids);",
                ("ids", accountIds.Distinct().ToArray()));
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            var found = new List<AccountInfo>();
            while (await reader.ReadAsync(k).ConfigureAwait(false))
                found.Add(new AccountInfo(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3),
                    reader.GetInt32(4) == (int)AccountKind.Bot));
            return found;
        }, cancel);
    }

    /// <inheritdoc />
    /// <remarks>
    /// Every account of the group is locked and read in one statement (in id order, as a single transfer locks its
    /// own), each transfer is checked in order against the balances the earlier ones left, and then every applied
    /// transfer's row, its ledger rows and the new balances go in one batch: three round trips with the commit. A
    /// refused transfer writes nothing, so nothing of it needs undoing.
    /// </remarks>
    public Task<bool[]> TransferEachAsync(IReadOnlyList<WalletTransfer> transfers, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(transfers);
        foreach (var transfer in transfers)
            TransferRules.Check(transfer.Changes, transfer.Kind, transfer.Reference);
        if (transfers.Count == 0)
            return Task.FromResult(Array.Empty<bool>());
        return RunAsync((c, t, k) => ApplyEachAsync(c, t, k, transfers), cancel);
    }

    private async Task<bool[]> ApplyEachAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k, IReadOnlyList<WalletTransfer> transfers)
    {
        var ids = transfers.SelectMany(x => x.Changes).Select(change => change.AccountId).Distinct().Order().ToArray();
        var balances = new Dictionary<long, long>();
        await using (var command = Command(c, t, "SELECT id, coins FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR UPDATE;", ("ids", ids)))
        await using (var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false))
            while (await reader.ReadAsync(k).ConfigureAwait(false))
                balances[reader.GetInt64(0)] = reader.GetInt64(1);

        var applied = new bool[transfers.Count];
        var changed = new HashSet<long>();
        await using var batch = new NpgsqlBatch(c, t);
        var now = Now();
        for (var i = 0; i < transfers.Count; i++)
        {
            var transfer = transfers[i];
            if (transfer.Changes.Count == 0) { applied[i] = true; continue; }
            if (Netted(transfer.Changes, balances) is not { } after) continue;
            applied[i] = true;
            foreach (var (account, balance) in after)
            {
                balances[account] = balance;
                changed.Add(account);
            }
            batch.BatchCommands.Add(TransferRows(transfer, after, now));
        }
        if (changed.Count == 0)
            return applied;
        var accounts = changed.Order().ToArray();
        batch.BatchCommands.Add(BatchCommand("UPDATE accounts SET coins = v.coins FROM unnest(@ids, @coins) AS v(id, coins) WHERE accounts.id = v.id;",
            ("ids", accounts), ("coins", accounts.Select(a => balances[a]).ToArray())));
        await batch.ExecuteNonQueryAsync(k).ConfigureAwait(false);
        return applied;
    }

    /// <summary>The balances after a transfer, netted per account; null when it names an unknown account or one would go negative.</summary>
    private static Dictionary<long, long>? Netted(IReadOnlyList<WalletChange> changes, Dictionary<long, long> balances)
    {
        var after = new Dictionary<long, long>();
        foreach (var change in changes)
        {
            if (!after.TryGetValue(change.AccountId, out var balance) && !balances.TryGetValue(change.AccountId, out balance))
                return null;
            try
            {
                after[change.AccountId] = checked(balance + change.Delta);
            }
            catch (OverflowException)
            {
                return null;
            }
        }
        return after.Values.Any(balance => balance < 0) ? null : after;
    }

    /// <summary>One transfer's row and its ledger rows (one per change, in order, each with its account's balance after).</summary>
    private static NpgsqlBatchCommand TransferRows(WalletTransfer transfer, Dictionary<long, long> after, long now) =>
        BatchCommand("""
            WITH t AS (INSERT INTO transfers (kind, reference, created_at) VALUES (@kind, @reference, @now) RETURNING id)
            INSERT INTO ledger (transfer_id, account_id, kind, delta, balance_after)
            SELECT t.id, u.account, @kind, u.delta, u.after FROM t,
                unnest(@accounts, @deltas, @afters) WITH ORDINALITY AS u(account, delta, after, n)
            ORDER BY u.n;
            """,
            ("kind", (int)transfer.Kind), ("reference", transfer.Reference), ("now", now),
            ("accounts", transfer.Changes.Select(x => x.AccountId).ToArray()),
            ("deltas", transfer.Changes.Select(x => x.Delta).ToArray()),
            ("afters", transfer.Changes.Select(x => after[x.AccountId]).ToArray()));
}
