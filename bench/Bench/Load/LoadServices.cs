using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The services under load, in processes of their own: the server executable with its default role (all three
/// services in one process, accounts on SQLite). The per-address limits are raised through the server's own
/// settings to what the generators' source addresses carry; the defaults stay as they are.
/// </summary>
public sealed partial class LoadServices : ILoadServices
{
    private readonly string _dataDirectory;

    private LoadServices(ChildProcess process, string dataDirectory)
    {
        Process = process;
        _dataDirectory = dataDirectory;
    }

    public ChildProcess Process { get; }
    public string AccountUrl { get; private set; } = "";
    public string RealtimeAddress { get; private set; } = "";
    public int RealtimePort { get; private set; }
    public string TableServerName { get; private set; } = "";

    public IReadOnlyList<(string Name, int Pid)> Measured => [("server", Process.Id)];

    public (string AccountUrl, string RealtimeAddress, int RealtimePort) EndpointFor(int generator) => (AccountUrl, RealtimeAddress, RealtimePort);

    public string? Exited => Process.Exited ? "the server exited:" + Environment.NewLine + Process.Tail : null;

    /// <summary>The server's assembly beside this bench's (the bench builds it as a reference).</summary>
    public static string ServerAssembly(string? given) =>
        given ?? Path.Combine(AppContext.BaseDirectory, "TeenPatti.Server.dll");

    /// <summary>
    /// Why the cluster (3 realtime nodes and 2 table servers on PostgreSQL and Redis) cannot be started from this
    /// build of the server, or null when it can: it needs the roles and a realtime registry shared through Redis.
    /// </summary>
    public static string? ClusterMissing(string server)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", [server, "--help"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        var help = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (!help.Contains("--role", StringComparison.Ordinal)) return "the server has no --role (accounts|realtime|table) in this build";
        if (!help.Contains("redis", StringComparison.OrdinalIgnoreCase))
            return "the server's realtime role keeps rooms in its own memory (no Redis setting in this build): three nodes would not share rooms";
        return null;
    }

    public static async Task<LoadServices> StartSingleAsync(string server, int playersPerAddress, string? logs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "teenpatti-load-" + Guid.NewGuid().ToString("N")[..8]);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var settings = WriteSettings(dir, playersPerAddress);
        var inv = CultureInfo.InvariantCulture;
        var seen = new Dictionary<string, Match>();
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = ChildProcess.Start("server", "dotnet",
            [server, "--config", settings, "--data-dir", dir, "--account-port", "0", "--realtime-port", "0", "--bot-seed", "7"],
            line =>
            {
                lock (seen)
                {
                    foreach (var (name, pattern) in StartLines)
                        if (pattern.Match(line) is { Success: true } m) seen[name] = m;
                    if (seen.Count == StartLines.Length) started.TrySetResult();
                }
            }, logs);
        var services = new LoadServices(process, dir);
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            services.AccountUrl = seen["accounts"].Groups[1].Value;
            services.RealtimeAddress = seen["realtime"].Groups[1].Value;
            services.RealtimePort = int.Parse(seen["realtime"].Groups[2].Value, inv);
            services.TableServerName = seen["table"].Groups[1].Value;
            return services;
        }
        catch (TimeoutException)
        {
            var tail = process.Tail;
            services.Dispose();
            throw new InvalidOperationException("the server did not start:" + Environment.NewLine + tail);
        }
    }

    /// <summary>
    /// The settings file the service processes read: each generator address carries <paramref name="playersPerAddress"/>
    /// accounts, so it may hold as many connections and post what that many accounts may post.
    /// </summary>
    internal static string WriteSettings(string dir, int playersPerAddress, string accounts = "")
    {
        var limit = playersPerAddress + 64;
        var path = Path.Combine(dir, "load-settings.json");
        var json = string.Create(CultureInfo.InvariantCulture,
            $$"""{ {{accounts}}"Realtime": { "ConnectionsPerAddress": {{limit}}, "ChatPerAddressBurst": {{limit * 20}}, "ChatPerAddressPerSecond": {{limit * 5}} } }""");
        File.WriteAllText(path, json);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return path;
    }

    private static readonly (string Name, Regex Pattern)[] StartLines =
    [
        ("accounts", AccountLine()), ("realtime", RealtimeLine()), ("table", TableLine()),
    ];

    [GeneratedRegex(@"account service at (\S+)")]
    internal static partial Regex AccountLine();

    [GeneratedRegex(@"realtime service on ([0-9.]+):(\d+)")]
    internal static partial Regex RealtimeLine();

    [GeneratedRegex(@"table server '([^']+)'")]
    internal static partial Regex TableLine();

    public void Dispose()
    {
        Process.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
