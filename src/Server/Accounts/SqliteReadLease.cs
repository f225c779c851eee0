using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace TeenPatti.Server.Accounts;

/// <summary>One open connection and the statements prepared on it, used by one caller at a time.</summary>
internal sealed class SqliteReadLease : IDisposable
{
    private const int BusyRetryMilliseconds = 10;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, sqlite3_stmt> _statements = new(StringComparer.Ordinal);

    public SqliteReadLease(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
    }

    public SqliteCommand Prepared(string sql, ReadOnlySpan<(string Name, object Value)> args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            // Parameters are created once, in the order of the first call.
            foreach (var (name, _) in args)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            command.Prepare();
            _commands.Add(sql, command);
        }
        // Values are bound by position, so later calls with the same SQL must keep that order. The
        // command stays owned by the lease, and its reader must be closed before the next use.
        for (var i = 0; i < args.Length; i++)
            command.Parameters[i].Value = args[i].Value;
        return command;
    }

    /// <summary>
    /// The engine's own statement of <paramref name="sql"/> on this connection, prepared on first use, for the hottest
    /// reads: bound by position and read column by column, with no command, reader or parameter objects per use. The
    /// caller resets it when done, which ends its read.
    /// </summary>
    public sqlite3_stmt Statement(string sql)
    {
        if (_statements.TryGetValue(sql, out var statement))
            return statement;
        var db = _connection.Handle!;
        var rc = raw.sqlite3_prepare_v2(db, sql, out statement);
        SqliteException.ThrowExceptionForRC(rc, db);
        _statements.Add(sql, statement);
        return statement;
    }

    /// <summary>
    /// Steps <paramref name="statement"/> once; while another connection holds the file busy, tries again for up to
    /// the connection's timeout, as the commands on it do.
    /// </summary>
    public int Step(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        var deadline = Environment.TickCount64 + _connection.DefaultTimeout * 1000L;
        while ((rc == raw.SQLITE_BUSY || rc == raw.SQLITE_LOCKED) && Environment.TickCount64 < deadline)
        {
            raw.sqlite3_reset(statement);
            Thread.Sleep(BusyRetryMilliseconds);
            rc = raw.sqlite3_step(statement);
        }
        return rc;
    }

    /// <summary>Throws the engine's error for <paramref name="rc"/> on this connection, unless it is a success.</summary>
    public void ThrowOnError(int rc) => SqliteException.ThrowExceptionForRC(rc, _connection.Handle);

    public void Dispose()
    {
        foreach (var statement in _statements.Values)
            statement.Dispose();
        foreach (var command in _commands.Values)
            command.Dispose();
        _connection.Dispose();
    }
}
