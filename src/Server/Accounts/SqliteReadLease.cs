/*
 * Keeps a connection open with its commands cached by exact SQL text, so a repeated query only
 * binds new values.
 */
using Microsoft.Data.Sqlite;

namespace TeenPatti.Server.Accounts;

/// <summary>One open connection and the statements prepared on it, used by one caller at a time.</summary>
internal sealed class SqliteReadLease : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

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

    public void Dispose()
    {
        foreach (var command in _commands.Values)
            command.Dispose();
        _connection.Dispose();
    }
}
