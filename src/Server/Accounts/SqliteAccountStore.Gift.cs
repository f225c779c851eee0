using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>The daily coin gift, paid from the house bank.</summary>
public sealed partial class SqliteAccountStore
{
    private const string LastGiftSql = """
        SELECT MAX(t.created_at) FROM ledger l JOIN transfers t ON t.id = l.transfer_id
        WHERE l.account_id = $id AND l.kind = $kind;
        """;

    // The last gift is looked up only for a player below the lowest boot: no one else can be due one.
    private const string StandingSql = """
        SELECT a.id, a.name, a.coins, a.image, a.kind, b.lowest,
               CASE WHEN a.kind = $player AND a.coins < b.lowest THEN
                   (SELECT MAX(tr.created_at) FROM ledger l JOIN transfers tr ON tr.id = l.transfer_id
                    WHERE l.account_id = a.id AND l.kind = $gift)
               END
        FROM tokens t JOIN accounts a ON a.id = t.account_id, (SELECT COALESCE(MIN(boot), 0) AS lowest FROM table_bets) b
        WHERE t.hash = $hash AND t.expires_at > $now;
        """;

    /// <inheritdoc />
    public Task<AccountStanding?> FindStandingByTokenAsync(string token, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > AccessTokens.MaxLength)
            return Task.FromResult<AccountStanding?>(null);
        return Task.FromResult(_reads.Query(StandingSql,
            [("$hash", AccessTokens.Hash(token)), ("$now", Now()), ("$player", (int)AccountKind.Player), ("$gift", (int)LedgerKind.DailyGift)],
            reader => ReadAccount(reader) is { } account
                ? new AccountStanding(account, reader.GetInt64(5),
                    reader.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)))
                : null));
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
            if (Scalar(c, t, "SELECT coins FROM accounts WHERE id = $id AND kind = $kind;",
                    ("$id", accountId), ("$kind", (int)AccountKind.Player)) is not long coins)
                return new GiftCollection(GiftOutcome.UnknownAccount, 0, now);
            var last = LastGiftAt(c, t, accountId);
            var outcome = rule.Decide(coins, last, now);
            if (outcome != GiftOutcome.Collected)
                return new GiftCollection(outcome, coins, rule.NextGiftAt(last, now));
            if (!Apply(c, t, [new WalletChange(accountId, rule.Coins), new WalletChange(House(c, t), -rule.Coins)],
                    LedgerKind.DailyGift, "gift"))
                return new GiftCollection(GiftOutcome.HouseShort, coins, now);
            return new GiftCollection(GiftOutcome.Collected, coins + rule.Coins, now + rule.Interval);
        }, cancel);
    }

    private static DateTimeOffset? LastGiftAt(SqliteConnection c, SqliteTransaction? t, long accountId) =>
        Scalar(c, t, LastGiftSql, ("$id", accountId), ("$kind", (int)LedgerKind.DailyGift)) is long milliseconds
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds)
            : null;
}
