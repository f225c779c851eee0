using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

/// <summary>
/// The outside programs of the cluster bench (PostgreSQL, Redis, HAProxy): where they are installed, a free loopback
/// port, a bounded wait until one listens, and a scratch folder. PostgreSQL refuses to run as root, so as root they
/// run as "nobody" through setpriv, which execs in place: the process started is the program itself.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class ClusterProgram
{
    /// <summary>Uid and gid of "nobody"/"nogroup" on Debian.</summary>
    public const int NobodyId = 65534;

    public static bool RunningAsRoot => Environment.IsPrivilegedProcess;

    /// <summary>The file and arguments that run <paramref name="file"/> as "nobody" when we are root.</summary>
    public static (string File, string[] Args) Unprivileged(string file, IEnumerable<string> args) =>
        RunningAsRoot
            ? ("setpriv", [$"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "--", file, .. args])
            : (file, [.. args]);

    /// <summary>Runs a program to its end (bounded to 90 s); throws with its output when it fails.</summary>
    public static async Task RunAsync(string file, IEnumerable<string> args, bool unprivileged)
    {
        var (f, a) = unprivileged ? Unprivileged(file, args) : (file, args.ToArray());
        var info = new ProcessStartInfo(f) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var x in a) info.ArgumentList.Add(x);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(limit.Token);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {await output}{await errors}");
    }

    /// <summary>Full path of a program in the first of <paramref name="folders"/> that has it, or on the PATH.</summary>
    public static string Find(string name, params string[] folders)
    {
        foreach (var folder in folders.Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')))
            if (File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        throw new InvalidOperationException(name + " is not installed (apt-get install postgresql redis-server haproxy)");
    }

    /// <summary>The newest PostgreSQL server binaries folder (Debian keeps them out of the PATH).</summary>
    public static string PostgresBin()
    {
        var versions = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .OrderByDescending(d => int.TryParse(Path.GetFileName(d), out var v) ? v : 0)
                .Select(d => Path.Combine(d, "bin")).ToArray()
            : [];
        return Path.GetDirectoryName(Find("initdb", versions))!;
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Waits until something accepts on 127.0.0.1:<paramref name="port"/>, at most <paramref name="limit"/>.</summary>
    public static async Task WaitForPortAsync(int port, TimeSpan limit, ChildProcess process)
    {
        var deadline = DateTime.UtcNow + limit;
        while (true)
        {
            if (process.Exited) throw new InvalidOperationException(process.Name + " exited:" + Environment.NewLine + process.Tail);
            using var client = new TcpClient();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await client.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
                return;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"{process.Name} did not listen on port {port}:{Environment.NewLine}{process.Tail}");
                await Task.Delay(100);
            }
        }
    }

    /// <summary>A fresh owner-only folder; as root under /tmp and handed to "nobody", so the programs can write there.</summary>
    public static async Task<string> ScratchFolderAsync(string prefix)
    {
        var root = RunningAsRoot ? "/tmp" : Path.GetTempPath();
        var path = Path.Combine(root, $"teenpatti-{prefix}-{Guid.NewGuid():N}"[..30]);
        Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (RunningAsRoot) await RunAsync("chown", [$"{NobodyId}:{NobodyId}", path], unprivileged: false);
        return path;
    }
}
