using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>
/// Open read connections to one database, each keeping its statements prepared: a hot read (a token check) then
/// costs one bind and one step, not an open, a pragma and a parse. A connection that failed is dropped, never reused;
/// at most <see cref="MaxIdle"/> wait idle. Every statement is parameterised.
/// </summary>
internal sealed class SqliteReadPool(string connectionString) : IDisposable
{
    private static readonly int MaxIdle = Math.Max(4, Environment.ProcessorCount * 2);

    // A queue rather than a bag: a lease is mostly handed back on another thread than the one that took it, and a bag
    // then has to steal from other threads' lists under their locks.
    private readonly ConcurrentQueue<SqliteReadLease> _idle = new();
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>Runs <paramref name="sql"/> with the named values and hands its reader to <paramref name="read"/>.</summary>
    public T Query<T>(string sql, ReadOnlySpan<(string Name, object Value)> args, Func<SqliteDataReader, T> read)
    {
        var lease = Rent();
        try
        {
            var command = lease.Prepared(sql, args);
            T result;
            using (var reader = command.ExecuteReader())
                result = read(reader);
            Return(lease);
            return result;
        }
        catch
        {
            lease.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryDequeue(out var lease))
            lease.Dispose();
    }

    /// <summary>An open connection for one caller; hand it back with <see cref="Return"/>, or dispose it if it failed.</summary>
    public SqliteReadLease Rent()
    {
        if (_idle.TryDequeue(out var lease))
        {
            Interlocked.Decrement(ref _idleCount);
            return lease;
        }
        return new SqliteReadLease(connectionString);
    }

    /// <summary>Hands back a connection that is in good order, for the next caller.</summary>
    public void Return(SqliteReadLease lease)
    {
        if (_disposed || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            lease.Dispose();
            return;
        }
        _idle.Enqueue(lease);
        // a store disposed meanwhile must not leave this one open
        if (_disposed && _idle.TryDequeue(out var late))
            late.Dispose();
    }
}
