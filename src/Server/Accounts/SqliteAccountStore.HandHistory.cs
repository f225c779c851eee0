/*
 * Stores finished hand records per account and reads them back newest first. A save passes through
 * WriteAsync, so its inserts and the trimming of older rows commit together or not at all. Age is
 * judged by row id, the order of insertion, and not by played_at.
 */
namespace TeenPatti.Server.Accounts;

public sealed partial class SqliteAccountStore : IHandHistoryStore
{
    /// <inheritdoc />
    public Task SaveHandsAsync(IReadOnlyList<PlayerHand> hands, int keepPerPlayer, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(hands);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(keepPerPlayer);
        if (hands.Count == 0)
            return Task.CompletedTask;
        return WriteAsync((c, t) =>
        {
            // A hand that would break a uniqueness constraint is skipped, so a repeated save does
            // not fail the batch.
            foreach (var hand in hands)
                Execute(c, t, """
                    INSERT OR IGNORE INTO hand_history (account_id, hand_key, game_id, played_at, record)
                    VALUES ($account, $key, $game, $at, $record);
                    """,
                    ("$account", hand.AccountId), ("$key", hand.HandKey), ("$game", hand.GameId), ("$at", hand.PlayedAt), ("$record", hand.Record));
            // Trimming follows the inserts so that new rows count towards the limit: with a limit
            // of 20 and 23 rows stored, the three lowest ids go.
            foreach (var account in hands.Select(h => h.AccountId).Distinct())
                Execute(c, t, """
                    DELETE FROM hand_history WHERE account_id = $account AND id NOT IN
                        (SELECT id FROM hand_history WHERE account_id = $account ORDER BY id DESC LIMIT $keep);
                    """, ("$account", account), ("$keep", keepPerPlayer));
            return true;
        }, cancel);
    }

    /// <inheritdoc />
    public Task<IReadOnlyList<PlayerHand>> RecentHandsAsync(long accountId, int count, CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<PlayerHand>>(Read(c =>
        {
            // SQLite reads a negative LIMIT as no limit, so a negative count is raised to 0 and
            // returns an empty list.
            using var command = Command(c, null, """
                SELECT account_id, hand_key, game_id, played_at, record FROM hand_history
                WHERE account_id = $account ORDER BY id DESC LIMIT $count;
                """, ("$account", accountId), ("$count", Math.Max(0, count)));
            using var reader = command.ExecuteReader();
            var hands = new List<PlayerHand>();
            while (reader.Read())
                hands.Add(new PlayerHand(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4)));
            return hands;
        }));
}
