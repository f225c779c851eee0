/*
 * Tells a token's owner how they stand towards the daily gift, and pays that gift out.
 * FindStandingByTokenAsync only reads: one statement fetches the account, the lowest boot and,
 * where it matters, the last gift's time. CollectGiftAsync locks the rows, reads the last gift,
 * lets the DailyGiftRule decide and pays through ApplyAsync, all in one RunAsync transaction. No
 * separate gift record is kept: the last gift is the newest DailyGift ledger row of the account,
 * so paying and remembering are the same write.
 */
using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>The daily coin gift, paid from the house bank.</summary>
public sealed partial class PostgresAccountStore
{
    /// <summary>
    /// The time comes from transfers because ledger rows carry none. MAX over no rows still returns
    /// one row, holding NULL.
    /// </summary>
    private const string LastGiftSql = """
        SELECT MAX(t.created_at) FROM ledger l JOIN transfers t ON t.id = l.transfer_id
        WHERE l.account_id = @id AND l.kind = @kind;
        """;

    // The last gift is looked up only for a player below the lowest boot: no one else can be due one.
    private const string StandingSql = """
        SELECT a.id, a.name, a.coins, a.image, a.kind, b.lowest,
               CASE WHEN a.kind = @player AND a.coins < b.lowest THEN
                   (SELECT MAX(tr.created_at) FROM ledger l JOIN transfers tr ON tr.id = l.transfer_id
                    WHERE l.account_id = a.id AND l.kind = @gift)
               END
        FROM tokens t JOIN accounts a ON a.id = t.account_id, (SELECT COALESCE(MIN(boot), 0) AS lowest FROM table_bets) b
        WHERE t.hash = @hash AND t.expires_at > @now;
        """;

    /// <inheritdoc />
    public Task<AccountStanding?> FindStandingByTokenAsync(string token, CancellationToken cancel = default)
    {
        // Refused before a connection is opened or an over-long string is hashed.
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult<AccountStanding?>(null);
        return RunAsync<AccountStanding?>(async (c, t, k) =>
        {
            await using var command = Command(c, t, StandingSql, ("hash", AccessTokens.Hash(token)), ("now", Now()),
                ("player", (int)AccountKind.Player), ("gift", (int)LedgerKind.DailyGift));
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            if (!await reader.ReadAsync(k).ConfigureAwait(false))
                return null;
            var account = new AccountInfo(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt32(3),
                reader.GetInt32(4) == (int)AccountKind.Bot);
            // Column 6 is NULL for a non-player, for a balance at or above the lowest boot, and
            // for a player never given a gift. With a lowest boot of 10, a player with 9 coins
            // gets the lookup and one with 10 does not.
            return new AccountStanding(account, reader.GetInt64(5),
                reader.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
        }, cancel);
    }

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
            var house = await HouseAsync(c, t, k).ConfigureAwait(false);
            // Stays null for an unknown id or a bot, escrow or house account; 0 is a valid player
            // balance, so it cannot mark a missing one.
            long? coins = null;
            await using (var command = Command(c, t, "SELECT id, coins, kind FROM accounts WHERE id = ANY(@ids) ORDER BY id FOR UPDATE;",
                             ("ids", new[] { accountId, house })))
            await using (var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false))
                while (await reader.ReadAsync(k).ConfigureAwait(false))
                    if (reader.GetInt64(0) == accountId && reader.GetInt32(2) == (int)AccountKind.Player)
                        coins = reader.GetInt64(1);
            if (coins is not long balance)
                return new GiftCollection(GiftOutcome.UnknownAccount, 0, now);
            // Must be its own statement after the lock: under READ COMMITTED it then sees a gift
            // committed while this request waited.
            var last = await LastGiftAtAsync(c, t, k, accountId).ConfigureAwait(false);
            var outcome = rule.Decide(balance, last, now);
            if (outcome != GiftOutcome.Collected)
                return new GiftCollection(outcome, balance, rule.NextGiftAt(last, now));
            // The deltas sum to zero, so no coins are created. ApplyAsync returns false before
            // writing anything, for instance when the house would go below zero.
            if (!await ApplyAsync(c, t, k, [new WalletChange(accountId, rule.Coins), new WalletChange(house, -rule.Coins)],
                    LedgerKind.DailyGift, "gift").ConfigureAwait(false))
                return new GiftCollection(GiftOutcome.HouseShort, balance, now);
            return new GiftCollection(GiftOutcome.Collected, balance + rule.Coins, now + rule.Interval);
        }, cancel);
    }

    /// <summary>
    /// Runs in the caller's transaction, so CollectGiftAsync reads under its own locks. A NULL
    /// maximum is not a long and becomes null.
    /// </summary>
    private static async Task<DateTimeOffset?> LastGiftAtAsync(NpgsqlConnection c, NpgsqlTransaction t, CancellationToken k, long accountId) =>
        await ScalarAsync(c, t, k, LastGiftSql, ("id", accountId), ("kind", (int)LedgerKind.DailyGift)).ConfigureAwait(false) is long milliseconds
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : null;
}
