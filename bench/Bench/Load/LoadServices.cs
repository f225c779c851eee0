using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// The services under load, in processes of their own: the server executable with its default role (all three
/// services in one process, accounts on SQLite). The per-address limits are raised through the server's own
/// settings to what the generators' source addresses carry; the defaults stay as they are.
/// </summary>
public sealed partial class LoadServices : IDisposable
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

    /// <summary>The server's assembly beside this bench's (the bench builds it as a reference).</summary>
    public static string ServerAssembly(string? given) =>
        given ?? Path.Combine(AppContext.BaseDirectory, "TeenPatti.Server.dll");

    /// <summary>Whether the server executable knows the cluster roles yet (its help lists --role).</summary>
    public static bool HasRoles(string server)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", [server, "--help"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        var help = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return help.Contains("--role", StringComparison.Ordinal);
    }

    public static async Task<LoadServices> StartSingleAsync(string server, int playersPerAddress)
    {
        var dir = Path.Combine(Path.GetTempPath(), "teenpatti-load-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var inv = CultureInfo.InvariantCulture;
        var limit = playersPerAddress + 64;
        var started = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = ChildProcess.Start("server", "dotnet",
        [
            server, "--data-dir", dir, "--account-port", "0", "--realtime-port", "0", "--bot-seed", "7",
            // each source address carries playersPerAddress accounts: give it what that many accounts may do
            "--connections-per-address", limit.ToString(inv),
            "--chats-per-address", string.Create(inv, $"{limit * 20},{limit * 5}"),
        ], line =>
        {
            if (Started().Match(line) is { Success: true } m) started.TrySetResult(m);
        });
        var services = new LoadServices(process, dir);
        try
        {
            var m = await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            services.AccountUrl = m.Groups[1].Value;
            services.RealtimeAddress = m.Groups[2].Value;
            services.RealtimePort = int.Parse(m.Groups[3].Value, inv);
            services.TableServerName = m.Groups[4].Value;
            return services;
        }
        catch (TimeoutException)
        {
            var tail = process.Tail;
            services.Dispose();
            throw new InvalidOperationException("the server did not start:" + Environment.NewLine + tail);
        }
    }

    [GeneratedRegex(@"account service at (\S+); realtime service on ([0-9.]+):(\d+); table server '([^']+)'")]
    private static partial Regex Started();

    public void Dispose()
    {
        Process.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
