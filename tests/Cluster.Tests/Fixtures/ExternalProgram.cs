using System.Diagnostics;

namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// Runs the database, cache and proxy programs these tests start. PostgreSQL refuses to run as root, so when the
/// tests run as root its programs run as the unprivileged user "nobody" (setpriv execs in place: the process
/// started is the program itself, not a wrapper that could outlive it).
/// </summary>
internal static class ExternalProgram
{
    /// <summary>Uid and gid of "nobody"/"nogroup" on Debian.</summary>
    public const int NobodyId = 65534;

    public static bool RunningAsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Start info for <paramref name="file"/>, as "nobody" when <paramref name="unprivileged"/> and we are root.</summary>
    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> args, bool unprivileged)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (unprivileged && RunningAsRoot)
        {
            info.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "--" })
                info.ArgumentList.Add(a);
            info.ArgumentList.Add(file);
        }
        else
        {
            info.FileName = file;
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs a program to its end (bounded); throws with its output when it fails.</summary>
    public static async Task<string> RunAsync(string file, IEnumerable<string> args, bool unprivileged, TimeSpan? limit = null)
    {
        using var process = Process.Start(StartInfo(file, args, unprivileged))
                            ?? throw new InvalidOperationException($"could not start {file}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit ?? TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not finish in time");
        }
        var text = await output + await errors;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({process.ExitCode}): {text}");
        return text;
    }

    /// <summary>Full path of a program in the first of <paramref name="folders"/> that has it, or on the PATH.</summary>
    public static string Find(string name, params string[] folders)
    {
        foreach (var folder in folders.Concat((Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')))
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
                return path;
        }
        throw new InvalidOperationException(
            $"{name} is not installed (apt-get install postgresql redis-server haproxy installs what these tests need)");
    }
}
