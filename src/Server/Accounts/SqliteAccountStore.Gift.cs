using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TeenPatti.Server.Accounts;

/// <summary>The daily coin gift, paid from the house bank.</summary>
public sealed partial class SqliteAccountStore
{
    /// <summary>
    /// MAX over no rows yields NULL, which LastGiftAt turns into null for an account that never had
    /// a gift.
    /// </summary>
    private const string LastGiftSql = """
        SELECT MAX(t.created_at) FROM ledger l JOIN transfers t ON t.id = l.transfer_id
        WHERE l.account_id = $id AND l.kind = $kind;
        """;

    // The last gift is looked up only for a player below the lowest boot: no one else can be due one. Bound by
    // position: ?1 the token's hash, ?2 now, ?3 the player kind, ?4 the gift's ledger kind.
    private const string StandingSql = """
        SELECT a.id, a.name, a.coins, a.image, a.kind, b.lowest,
               CASE WHEN a.kind = ?3 AND a.coins < b.lowest THEN
                   (SELECT MAX(tr.created_at) FROM ledger l JOIN transfers tr ON tr.id = l.transfer_id
                    WHERE l.account_id = a.id AND l.kind = ?4)
               END
        FROM tokens t JOIN accounts a ON a.id = t.account_id, (SELECT COALESCE(MIN(boot), 0) AS lowest FROM table_bets) b
        WHERE t.hash = ?1 AND t.expires_at > ?2;
        """;

    /// <inheritdoc />
    /// <remarks>
    /// Every USER_INFO comes through here, so it runs on the engine's statement directly: the hash on the stack,
    /// values bound by position, columns read straight into the record.
    /// </remarks>
    public Task<AccountStanding?> FindStandingByTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult<AccountStanding?>(null);
        Span<byte> hash = stackalloc byte[AccessTokens.HashLength];
        AccessTokens.Hash(token, hash);
        var lease = _reads.Rent();
        try
        {
            var standing = ReadStanding(lease, hash, Now());
            _reads.Return(lease);
            return Task.FromResult(standing);
        }
        catch
        {
            lease.Dispose();
            throw;
        }
    }

    private static AccountStanding? ReadStanding(SqliteReadLease lease, ReadOnlySpan<byte> hash, long now)
    {
        var statement = lease.Statement(StandingSql);
        try
        {
            lease.ThrowOnError(raw.sqlite3_bind_blob(statement, 1, hash));
            lease.ThrowOnError(raw.sqlite3_bind_int64(statement, 2, now));
            lease.ThrowOnError(raw.sqlite3_bind_int(statement, 3, (int)AccountKind.Player));
            lease.ThrowOnError(raw.sqlite3_bind_int(statement, 4, (int)LedgerKind.DailyGift));
            var rc = lease.Step(statement);
            if (rc == raw.SQLITE_DONE)
                return null;
            if (rc != raw.SQLITE_ROW)
                lease.ThrowOnError(rc);
            var account = new AccountInfo(raw.sqlite3_column_int64(statement, 0), raw.sqlite3_column_text(statement, 1).utf8_to_string(),
                raw.sqlite3_column_int64(statement, 2), raw.sqlite3_column_int(statement, 3),
                raw.sqlite3_column_int(statement, 4) == (int)AccountKind.Bot);
            DateTimeOffset? lastGift = raw.sqlite3_column_type(statement, 6) == raw.SQLITE_NULL
                ? null
                : DateTimeOffset.FromUnixTimeMilliseconds(raw.sqlite3_column_int64(statement, 6));
            return new AccountStanding(account, raw.sqlite3_column_int64(statement, 5), lastGift);
        }
        finally
        {
            // ends the statement's read, so it holds back no checkpoint
            raw.sqlite3_reset(statement);
        }
    }

    /// <inheritdoc />
    public Task<DateTimeOffset?> LastGiftAtAsync(long accountId, CancellationToken cancel = default) =>
        Task.FromResult(Read(c => LastGiftAt(c, null, accountId)));

    /// <inheritdoc />
    /// <remarks>Writes run one at a time, so of two requests at once the second sees the first one's gift.</remarks>
    public Task<GiftCollection> CollectGiftAsync(long accountId, DailyGiftRule rule, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(rule);
        return WriteAsync((c, t) =>
        {
            var now = _time.GetUtcNow();
            // Bots and other kinds are answered like a missing account, with balance 0.
            if (Scalar(c, t, "SELECT coins FROM accounts WHERE id = $id AND kind = $kind;",
                    ("$id", accountId), ("$kind", (int)AccountKind.Player)) is not long coins)
                return new GiftCollection(GiftOutcome.UnknownAccount, 0, now);
            var last = LastGiftAt(c, t, accountId);
            var outcome = rule.Decide(coins, last, now);
            if (outcome != GiftOutcome.Collected)
                return new GiftCollection(outcome, coins, rule.NextGiftAt(last, now));
            // The two changes cancel out: a gift of 500 is +500 for the player and -500 for the
            // house. A refusal is reported as HouseShort with the balance unchanged.
            if (!Apply(c, t, [new WalletChange(accountId, rule.Coins), new WalletChange(House(c, t), -rule.Coins)],
                    LedgerKind.DailyGift, "gift"))
                return new GiftCollection(GiftOutcome.HouseShort, coins, now);
            // Computed, not read again: 2000 coins plus 500 reports 2500.
            return new GiftCollection(GiftOutcome.Collected, coins + rule.Coins, now + rule.Interval);
        }, cancel);
    }

    private static DateTimeOffset? LastGiftAt(SqliteConnection c, SqliteTransaction? t, long accountId) =>
        Scalar(c, t, LastGiftSql, ("$id", accountId), ("$kind", (int)LedgerKind.DailyGift)) is long milliseconds
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : null;
}
