using System.Diagnostics;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// One process of the server executable (TeenPatti.Server.dll, built beside the tests), its output written to a log
/// file. It cannot outlive the tests: a small shell stands in front of it only long enough to start a watcher that
/// waits on a pipe from the test process, then becomes the server itself (exec, same process id). When that pipe
/// closes (the fixture disposes it, or the test host dies however it dies) the watcher SIGKILLs the server.
/// </summary>
internal sealed class ServerChild : IDisposable
{
    // $1 the log file, then the command. fd 3 keeps the pipe for the watcher; the server reads nothing.
    private const string Script =
        "log=$1; shift; server=$$; exec 3<&0; " +
        "(cat <&3 >/dev/null 2>&1; kill -9 $server 2>/dev/null) >/dev/null 2>&1 & " +
        "exec \"$@\" </dev/null 3<&- >\"$log\" 2>&1";

    private readonly Process _process;

    private ServerChild(string name, string logPath, Process process)
    {
        Name = name;
        LogPath = logPath;
        _process = process;
    }

    public string Name { get; }
    public string LogPath { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public static ServerChild Start(string name, string logPath, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var a in new[] { "-c", Script, name, logPath, DotnetHost(), ServerAssembly() }.Concat(args))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {name}");
        return new ServerChild(name, logPath, process);
    }

    /// <summary>What the server has logged so far.</summary>
    public string Log()
    {
        try
        {
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Polls the log until <paramref name="text"/> appears; fails at once when the server has exited.</summary>
    public Task WaitForLogAsync(string text, TimeSpan limit) =>
        Loopback.WaitUntilAsync(() => HasExited
                ? throw new InvalidOperationException($"{Name} exited with {_process.ExitCode}: {Log()}")
                : Task.FromResult(Log().Contains(text, StringComparison.Ordinal)),
            limit, $"{Name} did not log \"{text}\"");

    /// <summary>Polls until the server accepts connections on <paramref name="port"/>.</summary>
    public Task WaitForPortAsync(int port, TimeSpan limit) =>
        Loopback.WaitUntilAsync(async () => HasExited
                ? throw new InvalidOperationException($"{Name} exited with {_process.ExitCode}: {Log()}")
                : await Loopback.AcceptsAsync(port),
            limit, $"{Name} did not listen on port {port}");

    /// <summary>SIGKILL, as a crash would be, then waits until it is gone.</summary>
    public void Kill() => ServerProcess.Kill(_process);

    public void Dispose()
    {
        ServerProcess.KillQuietly(_process);
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        _process.Dispose();
    }

    private static string ServerAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "TeenPatti.Server.dll");
        return File.Exists(path) ? path : throw new InvalidOperationException($"the server is not built beside the tests ({path})");
    }

    /// <summary>The dotnet host running these tests (the SDK names it), else the one on the PATH.</summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : ExternalProgram.Find("dotnet", "/usr/share/dotnet", "/usr/lib/dotnet");
}
