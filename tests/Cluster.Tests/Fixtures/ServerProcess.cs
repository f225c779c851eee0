using System.Diagnostics;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A server program run in the foreground as a child of the test process, listening on one loopback port. Start
/// waits (bounded) until the port accepts; Kill is a SIGKILL, as a crash would be.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task _output;

    private ServerProcess(Process process)
    {
        _process = process;
        // Drain the pipes so a chatty server never blocks on a full one.
        _output = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    public bool HasExited => _process.HasExited;

    public static async Task<ServerProcess> StartAsync(string file, IEnumerable<string> args, int port, bool unprivileged = false)
    {
        var process = Process.Start(ExternalProgram.StartInfo(file, args, unprivileged))
                      ?? throw new InvalidOperationException($"could not start {file}");
        var server = new ServerProcess(process);
        try
        {
            await Loopback.WaitUntilAsync(async () =>
                process.HasExited
                    ? throw new InvalidOperationException($"{Path.GetFileName(file)} exited with {process.ExitCode}")
                    : await Loopback.AcceptsAsync(port),
                TimeSpan.FromSeconds(30), $"{Path.GetFileName(file)} did not listen on port {port}");
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL, then waits for the process to be gone.</summary>
    public void Kill() => Kill(_process);

    /// <summary>SIGKILL of <paramref name="process"/> and its children, then waits for it to be gone.</summary>
    public static void Kill(Process process)
    {
        if (process.HasExited)
            return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Kills <paramref name="process"/> unless it is gone already; never throws for one that has gone.</summary>
    public static void KillQuietly(Process process)
    {
        try
        {
            Kill(process);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        KillQuietly(_process);
        _process.Dispose();
        _ = _output;
    }
}
