/*
 * Keeps a bounded history of hands per account in hand_history. Saving inserts the new hands and
 * then trims each account they touch, in one transaction, so a failure leaves neither step half
 * done. Both trimming and reading take the highest row ids as newest, so insertion order counts
 * and PlayedAt does not.
 */
namespace TeenPatti.Server.Accounts.Postgres;

public sealed partial class PostgresAccountStore : IHandHistoryStore
{
    /// <inheritdoc />
    public Task SaveHandsAsync(IReadOnlyList<PlayerHand> hands, int keepPerPlayer, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(hands);
        // Zero would make the trim delete every hand of the account, including those just
        // inserted. With a limit of 20 and 22 rows stored, the two lowest ids go.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keepPerPlayer);
        if (hands.Count == 0)
            return Task.CompletedTask;
        return RunAsync(async (c, t, k) =>
        {
            // Saving the same hand again for an account is harmless: the conflict clause skips it
            // and the first record stays.
            foreach (var hand in hands)
                await ExecuteAsync(c, t, k, """
                    INSERT INTO hand_history (account_id, hand_key, game_id, played_at, record)
                    VALUES (@account, @key, @game, @at, @record) ON CONFLICT (account_id, hand_key) DO NOTHING;
                    """,
                    ("account", hand.AccountId), ("key", hand.HandKey), ("game", hand.GameId), ("at", hand.PlayedAt), ("record", hand.Record))
                    .ConfigureAwait(false);
            // in id order, so two writers trimming the same players cannot deadlock
            foreach (var account in hands.Select(h => h.AccountId).Distinct().Order())
                await ExecuteAsync(c, t, k, """
                    DELETE FROM hand_history WHERE account_id = @account AND id NOT IN
                        (SELECT id FROM hand_history WHERE account_id = @account ORDER BY id DESC LIMIT @keep);
                    """, ("account", account), ("keep", keepPerPlayer)).ConfigureAwait(false);
            // RunAsync needs a result type; callers see only a plain Task.
            return true;
        }, cancel);
    }

    /// <inheritdoc />
    public Task<IReadOnlyList<PlayerHand>> RecentHandsAsync(long accountId, int count, CancellationToken cancel = default) =>
        RunAsync<IReadOnlyList<PlayerHand>>(async (c, t, k) =>
        {
            // PostgreSQL rejects a negative LIMIT, so a negative count is raised to 0 and gives an
            // empty list.
            await using var command = Command(c, t, """
                SELECT account_id, hand_key, game_id, played_at, record FROM hand_history
                WHERE account_id = @account ORDER BY id DESC LIMIT @count;
                """, ("account", accountId), ("count", Math.Max(0, count)));
            await using var reader = await command.ExecuteReaderAsync(k).ConfigureAwait(false);
            var hands = new List<PlayerHand>();
            // Columns are read by position, so the SELECT list must keep this order.
            while (await reader.ReadAsync(k).ConfigureAwait(false))
                hands.Add(new PlayerHand(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4)));
            return hands;
        }, cancel);
}
