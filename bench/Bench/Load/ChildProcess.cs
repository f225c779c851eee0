using System.Diagnostics;
using System.Threading.Channels;

/// <summary>
/// A process the coordinator started (the services or a load generator): its standard output is drained all the
/// time (so a chatty child never blocks on a full pipe), lines starting with '@' are queued for the coordinator and
/// the last few others kept to explain a failure. Disposing closes its input and ends it.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Channel<string> _answers = Channel.CreateUnbounded<string>();
    private readonly Queue<string> _tail = new();
    private readonly Action<string>? _watch;
    private readonly StreamWriter? _log;
    private bool _logClosed;
    private volatile bool _disposed;

    private ChildProcess(string name, Process process, Action<string>? watch, StreamWriter? log)
    {
        Name = name;
        _process = process;
        Id = process.Id;
        _watch = watch;
        _log = log;
        _ = Task.Run(() => Drain(process.StandardOutput, answers: true));
        _ = Task.Run(() => Drain(process.StandardError, answers: false));
    }

    public string Name { get; }
    public int Id { get; }

    /// <summary>Whether it ended; true once disposed (a signal handler may stop it while the bench still looks).</summary>
    public bool Exited
    {
        get
        {
            if (_disposed) return true;
            try { return _process.HasExited; }
            catch (InvalidOperationException) { return true; }
        }
    }

    /// <summary>The last lines the process printed that were not answers.</summary>
    public string Tail { get { lock (_tail) return string.Join(Environment.NewLine, _tail); } }

    /// <summary>
    /// Starts <paramref name="file"/>; <paramref name="watch"/> sees every line that is not an answer, and when
    /// <paramref name="logFolder"/> is given every such line is also kept in an owner-only file there, named for the process.
    /// </summary>
    public static ChildProcess Start(string name, string file, IEnumerable<string> args, Action<string>? watch = null, string? logFolder = null)
    {
        var start = new ProcessStartInfo(file)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // the log first: a log that cannot be made leaves no process behind that nobody owns
        StreamWriter? log = null;
        if (logFolder is not null)
        {
            var path = Path.Combine(logFolder, name.Replace(' ', '-') + ".log");
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            log = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
        }
        Process p;
        try
        {
            p = Process.Start(start) ?? throw new InvalidOperationException(name + " could not be started");
        }
        catch
        {
            log?.Dispose();
            throw;
        }
        return new ChildProcess(name, p, watch, log);
    }

    /// <summary>The command line that runs this bench executable again (the apphost, or dotnet with the assembly).</summary>
    public static (string File, string[] Prefix) Self()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? (host, [typeof(ChildProcess).Assembly.Location])
            : (host, []);
    }

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The next answer line starting with <paramref name="head"/>, or an error after <paramref name="timeout"/>.</summary>
    public async Task<string> AnswerAsync(string head, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            while (true)
            {
                var line = await _answers.Reader.ReadAsync(limit.Token);
                if (line.StartsWith(head, StringComparison.Ordinal)) return line;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            throw new InvalidOperationException($"{Name} gave no '{head}' in {timeout.TotalSeconds:F0} s{(Exited ? " (it exited)" : "")}:{Environment.NewLine}{Tail}");
        }
    }

    private async Task Drain(StreamReader reader, bool answers)
    {
        while (await reader.ReadLineAsync() is { } line)
        {
            if (answers && line.StartsWith('@')) { _answers.Writer.TryWrite(line); continue; }
            _watch?.Invoke(line);
            lock (_tail)
            {
                if (!_logClosed) _log?.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line);
                _tail.Enqueue(line);
                while (_tail.Count > 20) _tail.Dequeue();
            }
        }
        if (answers) _answers.Writer.TryComplete();
    }

    /// <summary>Asks the process to stop (end of input, then SIGTERM) and kills it if it will not.</summary>
    public void Dispose()
    {
        try { _process.StandardInput.Close(); } catch (Exception) { }
        try
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(3)))
            {
                Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!_process.WaitForExit(TimeSpan.FromSeconds(20))) _process.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException) { }
        _disposed = true;
        _process.Dispose();
        lock (_tail)
        {
            _logClosed = true;
            _log?.Dispose();
        }
    }
}
