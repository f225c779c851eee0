/*
 * Pays the daily gift as one transfer from the house account to a player, and reads from the
 * ledger when the last one was paid. The caller's rule decides, from balance, last gift and
 * current time, whether a gift is due. Reading, deciding and paying share one transaction through
 * RunAsync, which may run the whole delegate again after a conflict.
 */
using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>The daily coin gift, paid from the house bank.</summary>
public sealed partial class PostgresAccountStore
{
    /// <summary>
    /// The ledger row gives account and kind, the joined transfer the time. Filtering on the
    /// account matters because the house's row of the same transfer has the same kind.
    /// </summary>
    private const string LastGiftSql = """
        SELECT MAX(t.created_at) FROM ledger l JOIN transfers t ON t.id = l.transfer_id
        WHERE l.account_id = @id AND l.kind = @kind;
        """;

    /// <inheritdoc />
    public Task<DateTimeOffset?> LastGiftAtAsync(long accountId, CancellationToken cancel = default) =>
        RunAsync((c, t, k) => LastGiftAtAsync(c, t, k, accountId), cancel);

    /// <inheritdoc />
    /// <remarks>
    /// The player's and the house's rows are locked (in id order) before the last gift is read, so of two requests
    /// at once, in this process or another, the second waits and then sees the first one's gift.
    /// </remarks>
    public Task<GiftCollection> CollectGiftAsync(long accountId, DailyGiftRule rule, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rule);
        return RunAsync(async (c, t, k) =>
        {
            var now = _time.GetUtcNow();
            // Comes before the lock because the lock query needs the house's id; this call also
            // opens the house when there is none.
            var house = await HouseAsync(c, t, k).ConfigureAwait(false);
            // Stays null when the id is missing or belongs to a bot, escrow or house account, so
            // those get UnknownAccount.
            long? coins = null;
            await using (var command = Command(c, t, "SELECT id, coins, kind FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR UPDATE;",
                             ("ids", new[] { accountId, house })))
            await using (var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false))
                while (await reader.ReadAsync(k).ConfigureAwait(false))
                    if (reader.GetInt64(0) == accountId && reader.GetInt32(2) == (int)AccountKind.Player)
                        coins = reader.GetInt64(1);
            if (coins is not long balance)
                return new GiftCollection(GiftOutcome.UnknownAccount, 0, now);
            var last = await LastGiftAtAsync(c, t, k, accountId).ConfigureAwait(false);
            var outcome = rule.Decide(balance, last, now);
            if (outcome != GiftOutcome.Collected)
                return new GiftCollection(outcome, balance, rule.NextGiftAt(last, now));
            // ApplyAsync returns false before it writes anything, so a refused payment leaves both
            // balances as they were.
            if (!await ApplyAsync(c, t, k, [new WalletChange(accountId, rule.Coins), new WalletChange(house, -rule.Coins)],
                    LedgerKind.DailyGift, "gift").ConfigureAwait(false))
                return new GiftCollection(GiftOutcome.HouseShort, balance, now);
            return new GiftCollection(GiftOutcome.Collected, balance + rule.Coins, now + rule.Interval);
        }, cancel);
    }

    /// <summary>
    /// MAX over no rows gives a database null, which is not a long, so an account without gifts
    /// yields null.
    /// </summary>
    private static async Task<DateTimeOffset?> LastGiftAtAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k, long accountId) =>
        await ScalarAsync(c, t, k, LastGiftSql, ("id", accountId), ("kind", (int)LedgerKind.DailyGift)).ConfigureAwait(false) is long milliseconds
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : null;
}
