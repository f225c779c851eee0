using Npgsql;

namespace TeenPatti.Server.Accounts.Postgres;

/// <summary>Running one unit of work as one transaction, again after a conflict, and classifying failures.</summary>
public sealed partial class PostgresAccountStore
{
    private delegate Task<T> Work<T>(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken cancel);

    /// <summary>
    /// Runs <paramref name="work"/> in one READ COMMITTED transaction. A deadlock (40P01) or serialisation failure
    /// (40001) rolled the whole transaction back, so it runs again, after a short growing pause. A lost connection
    /// before the commit was sent also rolled everything back: the pool's idle connections (likely dead too after a
    /// database restart) are dropped and the work runs once more on a fresh one. A connection lost during the commit
    /// is not retried, since the change may have been written.
    /// </summary>
    private async Task<T> RunAsync<T>(Work<T> work, CancellationToken cancel)
    {
        var conflicts = 0;
        var connectionFailures = 0;
        while (true)
        {
            var committing = false;
            try
            {
                await using var connection = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
                await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
                var result = await work(connection, transaction, cancel).ConfigureAwait(false);
                committing = true;
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
                                              && ++conflicts < MaxConflictAttempts)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(1, 5 * conflicts)), cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (IsConnectionFailure(e) && !cancel.IsCancellationRequested)
            {
                _source.Clear();
                if (committing || ++connectionFailures >= MaxConnectionAttempts)
                    throw Unavailable(e, committing);
            }
        }
    }

    /// <summary>
    /// True for failures of the connection rather than of the statement: the socket closed or timed out, the server
    /// is shutting down or starting up, or it has no room for another connection.
    /// </summary>
    private static bool IsConnectionFailure(Exception e) => e switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal)
                                || pg.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown
                                    or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections,
        NpgsqlException npgsql => npgsql.IsTransient,
        _ => false,
    };

    private static AccountStoreUnavailableException Unavailable(Exception e, bool outcomeUnknown) =>
        new(outcomeUnknown
                ? "The connection to the account database broke during a commit; the change may or may not be written."
                : "The account database is unavailable.",
            e, outcomeUnknown);
}
