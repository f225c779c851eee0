using System.Globalization;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A real redis-server of its own on 127.0.0.1 and a free port, working in a scratch folder, with no snapshots and no
/// append-only file, so nothing is written outside the folder and a restart starts empty.
/// </summary>
public sealed class RedisServer : IAsyncLifetime
{
    private ScratchFolder? _folder;
    private ServerProcess? _process;

    public int Port { get; private set; }

    /// <summary>"host:port" as a Redis client takes it.</summary>
    public string Endpoint => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public async Task InitializeAsync()
    {
        _folder = await ScratchFolder.CreateAsync("redis");
        Port = Loopback.FreePort();
        await StartAsync();
    }

    /// <summary>Starts the server (again) on its port.</summary>
    public async Task StartAsync()
    {
        _process?.Dispose();
        _process = await ServerProcess.StartAsync(ExternalProgram.Find("redis-server", "/usr/bin", "/usr/sbin"),
        [
            "--bind", "127.0.0.1", "--port", Port.ToString(CultureInfo.InvariantCulture), "--protected-mode", "yes",
            "--save", "", "--appendonly", "no", "--dir", _folder!.Path, "--daemonize", "no", "--logfile", "",
        ], Port, unprivileged: true);
    }

    /// <summary>SIGKILL, as a crash of the Redis machine would be.</summary>
    public void Kill() => _process?.Kill();

    public Task DisposeAsync()
    {
        _process?.Dispose();
        _folder?.Dispose();
        return Task.CompletedTask;
    }
}
