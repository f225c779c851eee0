using System.Globalization;
using Npgsql;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A real PostgreSQL server of its own: initdb into a scratch folder (as "nobody" when the tests run as root),
/// listening on 127.0.0.1 only, on a free port, with its unix socket inside the folder. Durability is switched off
/// (fsync) since the data is thrown away. Each test takes a fresh database with <see cref="CreateDatabaseAsync"/>.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    private const string Superuser = "postgres";

    private ScratchFolder? _folder;
    private string _bin = "";

    public int Port { get; private set; }

    private string DataPath => _folder!.Sub("data");

    public async Task InitializeAsync()
    {
        _bin = Path.GetDirectoryName(FindInitdb())!;
        _folder = await ScratchFolder.CreateAsync("pg");
        Directory.CreateDirectory(_folder.Sub("socket"));
        if (ExternalProgram.RunningAsRoot)
            await ExternalProgram.RunAsync("chown", [$"{ExternalProgram.NobodyId}:{ExternalProgram.NobodyId}", _folder.Sub("socket")], unprivileged: false);
        await ExternalProgram.RunAsync(Path.Combine(_bin, "initdb"),
            ["-D", DataPath, "-U", Superuser, "-A", "trust", "--no-locale", "--encoding=UTF8", "--no-sync"], unprivileged: true);
        Port = Loopback.FreePort();
        await StartAsync();
    }

    public async Task DisposeAsync()
    {
        try
        {
            await StopAsync(fast: false);
        }
        finally
        {
            _folder?.Dispose();
        }
    }

    /// <summary>Starts the server (again) on its port and waits until it accepts connections.</summary>
    public Task StartAsync()
    {
        var options = string.Join(' ',
            "-p", Port.ToString(CultureInfo.InvariantCulture),
            "-k", _folder!.Sub("socket"),
            "-c", "listen_addresses=127.0.0.1",
            "-c", "max_connections=200",
            "-c", "fsync=off",
            "-c", "synchronous_commit=off",
            "-c", "full_page_writes=off");
        return ExternalProgram.RunAsync(Path.Combine(_bin, "pg_ctl"),
            ["-D", DataPath, "-l", _folder.Sub("server.log"), "-w", "-t", "60", "-o", options, "start"], unprivileged: true);
    }

    /// <summary>Stops the server: "fast" ends every session at once, as a database restart does.</summary>
    public async Task StopAsync(bool fast = true)
    {
        if (_folder is null || !File.Exists(Path.Combine(DataPath, "postmaster.pid")))
            return;
        await ExternalProgram.RunAsync(Path.Combine(_bin, "pg_ctl"),
            ["-D", DataPath, "-w", "-t", "60", "-m", fast ? "fast" : "immediate", "stop"], unprivileged: true);
    }

    /// <summary>Connection string of database <paramref name="database"/>, with a small pool and short connect timeout.</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Username = Superuser,
        Database = database,
        MaxPoolSize = 20,
        Timeout = 5,
    }.ConnectionString;

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        // An identifier cannot be a parameter; the name is ours, letters and digits only.
        var name = "t" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
        await command.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    /// <summary>One value read from database <paramref name="connectionString"/> by a parameterised query.</summary>
    public static T Scalar<T>(string connectionString, string sql, params (string Name, object Value)[] args)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return (T)command.ExecuteScalar()!;
    }

    private static string FindInitdb()
    {
        var versions = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), CultureInfo.InvariantCulture, out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")).ToArray()
            : [];
        return ExternalProgram.Find("initdb", versions);
    }
}
