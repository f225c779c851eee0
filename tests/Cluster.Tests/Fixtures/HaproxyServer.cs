/*
 * Puts a HAProxy process in front of loopback ports for a test. StartAsync picks a free port,
 * writes the text built by Config to a scratch folder and launches the program on it. The returned
 * instance owns both process and folder until it is disposed.
 */
using System.Globalization;
using System.Text;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A real HAProxy in TCP mode on 127.0.0.1 and a free port, spreading connections round-robin over loopback
/// backends, with health checks so a dead backend is skipped. Its configuration is written into a scratch folder.
/// </summary>
public sealed class HaproxyServer : IAsyncDisposable
{
    private readonly ScratchFolder _folder;
    private readonly ServerProcess _process;

    private HaproxyServer(ScratchFolder folder, ServerProcess process, int port)
    {
        _folder = folder;
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public static async Task<HaproxyServer> StartAsync(IReadOnlyList<int> backendPorts)
    {
        // Rejects an empty backend list before a folder or process exists to clean up.
        ArgumentOutOfRangeException.ThrowIfZero(backendPorts.Count);
        var folder = await ScratchFolder.CreateAsync("haproxy");
        try
        {
            var port = Loopback.FreePort();
            var config = folder.Sub("haproxy.cfg");
            await File.WriteAllTextAsync(config, Config(port, backendPorts));
            // As root, the file just written belongs to root, while HAProxy will run as "nobody"
            // and must read it.
            if (ExternalProgram.RunningAsRoot)
                await ExternalProgram.RunAsync("chown", [$"{ExternalProgram.NobodyId}:{ExternalProgram.NobodyId}", config], unprivileged: false);
            // The -db flag keeps HAProxy in the foreground, so the process held here is the proxy
            // itself.
            var process = await ServerProcess.StartAsync(ExternalProgram.Find("haproxy", "/usr/sbin", "/usr/bin"),
                ["-f", config, "-db"], port, unprivileged: true);
            return new HaproxyServer(folder, process, port);
        }
        catch
        {
            // No instance exists yet to own the folder, so a failed start removes it here.
            folder.Dispose();
            throw;
        }
    }

    public ValueTask DisposeAsync()
    {
        // The process goes first, so the folder is not deleted under a running proxy.
        _process.Dispose();
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }

    private static string Config(int port, IReadOnlyList<int> backends)
    {
        var text = new StringBuilder();
        text.AppendLine("global");
        text.AppendLine("    maxconn 4096");
        text.AppendLine("defaults");
        text.AppendLine("    mode tcp");
        text.AppendLine("    timeout connect 5s");
        // Hour-long limits keep idle client connections from being cut during a test.
        text.AppendLine("    timeout client 1h");
        text.AppendLine("    timeout server 1h");
        text.AppendLine("frontend front");
        text.AppendLine(CultureInfo.InvariantCulture, $"    bind 127.0.0.1:{port}");
        text.AppendLine("    default_backend nodes");
        text.AppendLine("backend nodes");
        text.AppendLine("    balance roundrobin");
        // With checks every 500 ms, fall 2 drops a dead backend after two failures, roughly a
        // second, and rise 1 restores it after one success.
        for (var i = 0; i < backends.Count; i++)
            text.AppendLine(CultureInfo.InvariantCulture, $"    server node{i} 127.0.0.1:{backends[i]} check inter 500ms fall 2 rise 1");
        return text.ToString();
    }
}
