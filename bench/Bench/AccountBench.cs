using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Accounts;

/// <summary>
/// LOGIN and USER_INFO throughput and latency of the account service on loopback, from concurrent clients, beside the
/// same clients posting to a bare endpoint that answers a constant; then store-level wallet transfers, one at a time. Options: --seconds N (20), --clients N (50),
/// --iterations N (PBKDF2 iterations, 100000), --user-info-only (leaves out LOGIN and the wallet).
/// </summary>
public sealed class AccountBench : IBenchmark
{
    public string Name => "account";

    public string Description => "account service: LOGIN and USER_INFO per second, p50/p99, beside a bare endpoint";

    /// <summary>
    /// These names must exist in BenchGoal.All: BenchReport.Record and Missed throw for a name they
    /// can't find there.
    /// </summary>
    public IReadOnlyList<string> Measures { get; } = ["user-info", "user-info-p99-ms"];

    public string[]? QuickArguments { get; } = ["--seconds", "4"];

    /// <summary>Both sides run in a child process under a larger first-generation budget (see <see cref="Gen0Budget"/>).</summary>
    public int Run(string[] args, BenchReport report) =>
        Gen0Budget.IsSet ? RunAsync(args, report).GetAwaiter().GetResult() : Gen0Budget.RunInChild(Name, args, report);

    private static async Task<int> RunAsync(string[] args, BenchReport report)
    {
        var seconds = BenchArguments.Int(args, "--seconds", 20);
        var clients = BenchArguments.Int(args, "--clients", 50);
        var iterations = BenchArguments.Int(args, "--iterations", 100_000);
        var userInfoOnly = args.Contains("--user-info-only");
        var folder = Path.Combine(Path.GetTempPath(), "tp-account-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Every client comes from loopback, one address: let all of them have a login in flight at once.
            var options = new AccountServiceOptions
            {
                Port = 0, DataDirectory = folder, PasswordIterations = iterations, MaxFailedLoginsPerAddress = Math.Max(20, clients * 2),
            };
            await using var service = await AccountServiceHost.StartAsync(options);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });

            Console.WriteLine($"account: {clients} clients, {seconds} s per run, PBKDF2 {iterations} iterations, loopback");
            var tokens = new string[clients];
            await Parallel.ForAsync(0, clients, async (i, _) =>
            {
                using var answer = await PostAsync(http, service.EndpointUrl, LoginForm(i));
                tokens[i] = answer.RootElement.GetProperty("data")[0].GetProperty("token").GetString()!;
            });

            var duration = TimeSpan.FromSeconds(seconds);
            KeyValuePair<string, string>[] UserInfoForm(int i) =>
            [
                new("TAG", "USER_INFO"), new("gameVersion", "1.0"), new("device", "bench"), new("token", tokens[i]),
            ];
            // like with like: the bare endpoint is posted the same USER_INFO forms and answers with a real USER_INFO
            // answer's bytes, so both runs move the same bytes and the clients do the same work; the difference is
            // what the service does for a USER_INFO
            using var sample = await http.PostAsync(service.EndpointUrl, new FormUrlEncodedContent(UserInfoForm(0)));
            await using var bare = await BareEndpoint.StartAsync(await sample.Content.ReadAsByteArrayAsync(), options);
            // the machine is shared: the bare endpoint and USER_INFO take turns, three each, and each keeps its best
            // turn (highest rate, lowest p99); LOGIN, which burns PBKDF2 on every core, runs apart after them
            var turn = TimeSpan.FromSeconds(seconds / 3.0);
            // one untimed turn each first, so that no measured turn runs code still on its way to full optimisation
            await LoadAsync(http, bare.Url, clients, turn / 2, UserInfoForm);
            await LoadAsync(http, service.EndpointUrl, clients, turn / 2, UserInfoForm);
            LoadRun? constant = null, userInfo = null;
            double constantP99 = double.MaxValue, userInfoP99 = double.MaxValue;
            var userInfoErrors = 0;
            for (var round = 0; round < 3; round++)
            {
                var c = await LoadAsync(http, bare.Url, clients, turn, UserInfoForm);
                var u = await LoadAsync(http, service.EndpointUrl, clients, turn, UserInfoForm);
                userInfoErrors += u.Errors;
                if (constant is null || c.PerSecond > constant.PerSecond) constant = c;
                if (userInfo is null || u.PerSecond > userInfo.PerSecond) userInfo = u;
                constantP99 = Math.Min(constantP99, Percentile.Of(c.LatenciesMs, 0.99));
                userInfoP99 = Math.Min(userInfoP99, Percentile.Of(u.LatenciesMs, 0.99));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  turn {round + 1}: bare {c.PerSecond,9:F0} req/s p99 {Percentile.Of(c.LatenciesMs, 0.99):F2} ms, USER_INFO {u.PerSecond,9:F0} req/s p99 {Percentile.Of(u.LatenciesMs, 0.99):F2} ms"));
            }
            Report("bare constant endpoint", constant!);
            if (!userInfoOnly)
                Report("LOGIN", await LoadAsync(http, service.EndpointUrl, clients, duration, i => LoginForm(i)));
            Report("USER_INFO", userInfo!);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  best p99 of three turns: bare {constantP99:F2} ms, USER_INFO {userInfoP99:F2} ms"));
            if (userInfoErrors == 0)
            {
                report.Record("user-info", userInfo!.PerSecond, constant!.PerSecond);
                report.Record("user-info-p99-ms", userInfoP99, constantP99);
            }
            else
            {
                report.Missed("user-info", $"{userInfoErrors} USER_INFO requests failed");
                report.Missed("user-info-p99-ms", $"{userInfoErrors} USER_INFO requests failed");
            }
            await TokenReadsAsync(service.Store, tokens, clients);
            if (!userInfoOnly)
                await WalletAsync(service.Store, duration);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Where a USER_INFO's time goes: the store's token read alone (one client, then all of them at once), beside
    /// the whole request above; the rest is HTTP, the form and the JSON answer.
    /// </summary>
    private static async Task TokenReadsAsync(IAccountServiceStore store, string[] tokens, int clients)
    {
        var turn = TimeSpan.FromSeconds(1);
        foreach (var parallel in new[] { 1, clients })
        {
            var count = 0L;
            var started = Stopwatch.GetTimestamp();
            var end = started + (long)(turn.TotalSeconds * Stopwatch.Frequency);
            // The degree is set explicitly because Parallel.ForAsync otherwise runs no more bodies
            // at once than there are processors, and each body here has to loop for the whole
            // second.
            await Parallel.ForAsync(0, parallel, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, _) =>
            {
                while (Stopwatch.GetTimestamp() < end)
                {
                    // A missing token throws instead of being counted, so a fast "not found" can't
                    // pass for a successful read.
                    if (await store.FindByTokenAsync(tokens[i % tokens.Length]) is null) throw new InvalidOperationException("token not found");
                    Interlocked.Increment(ref count);
                }
            });
            // The time per read is scaled by the number of readers: 500,000 reads in 1 s by 50
            // readers is 500,000 reads/s, yet 100 µs for each read.
            var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  store token read, {parallel,2} at once {count / seconds,10:F0} reads/s ({seconds * 1e6 * parallel / count:F1} µs each)"));
        }
    }

    /// <summary>Store-level bets into one escrow and back, one at a time, as a table server makes them.</summary>
    private static async Task WalletAsync(IAccountServiceStore store, TimeSpan duration)
    {
        var player = (await store.EnsureBotAsync("bench-wallet", 1_000_000)).AccountId;
        var pot = await store.GetEscrowAccountAsync("bench-table");
        var latencies = new List<double>();
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var i = 0;
        while (Stopwatch.GetTimestamp() < end)
        {
            var before = Stopwatch.GetTimestamp();
            var delta = (i++ % 2 == 0) ? 10 : -10;
            await store.TransferAsync([new(player, -delta), new(pot, delta)], LedgerKind.Bet, "bench");
            latencies.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }
        latencies.Sort();
        Report("wallet transfer, serial", new LoadRun(latencies.Count, 0, Stopwatch.GetElapsedTime(started).TotalSeconds, latencies, null));
    }

    /// <summary>
    /// The client number makes the email, so each client has an account of its own and the same
    /// number returns to the same one. Nothing registers these accounts beforehand; the setup
    /// relies on LOGIN accepting an email that is new to the empty data folder.
    /// </summary>
    private static KeyValuePair<string, string>[] LoginForm(int client) =>
    [
        new("TAG", "LOGIN"), new("email", "bench-" + client.ToString(CultureInfo.InvariantCulture)), new("password", "bench-password"),
        new("gameVersion", "1.0"), new("device", "bench"),
    ];

    /// <summary>
    /// Returns the parsed answer, which the caller must dispose. An HTTP error status throws
    /// HttpRequestException, a body that isn't JSON throws JsonException, and a status other than
    /// "OK" throws InvalidOperationException; LoadAsync counts these three as errors.
    /// </summary>
    private static async Task<JsonDocument> PostAsync(HttpClient http, Uri url, KeyValuePair<string, string>[] form)
    {
        using var response = await http.PostAsync(url, new FormUrlEncodedContent(form));
        response.EnsureSuccessStatusCode();
        var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        if (document.RootElement.GetProperty("status").GetString() != "OK")
            throw new InvalidOperationException("refused: " + document.RootElement.GetProperty("message").GetString());
        return document;
    }

    private static async Task<LoadRun> LoadAsync(
        HttpClient http, Uri url, int clients, TimeSpan duration, Func<int, KeyValuePair<string, string>[]> form)
    {
        var posters = Enumerable.Range(0, clients).Select(i => new FormPoster(http, url, form(i))).ToArray();
        var costs = ProcessCost.Now();
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perClient = new List<double>[clients];
        var errors = 0;
        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = clients }, async (i, _) =>
        {
            var latencies = perClient[i] = new List<double>(64 * 1024);
            var poster = posters[i];
            while (Stopwatch.GetTimestamp() < end)
            {
                var before = Stopwatch.GetTimestamp();
                try
                {
                    await poster.PostAsync();
                    latencies.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
                }
                catch (Exception e) when (e is HttpRequestException or InvalidOperationException or JsonException)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        });
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var spent = ProcessCost.Now() - costs;
        var all = perClient.SelectMany(l => l).Order().ToList();
        return new LoadRun(all.Count, errors, elapsed, all, spent);
    }

    private static void Report(string label, LoadRun run)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"  {label,-24} {run.PerSecond,10:F1} req/s   p50 {Percentile.Of(run.LatenciesMs, 0.50),8:F2} ms   p99 {Percentile.Of(run.LatenciesMs, 0.99),8:F2} ms   ({run.Count} ok, {run.Errors} errors)");
        // the whole process: clients and service alike, the same clients in every run
        if (run.Spent is { } spent && run.Count > 0)
            line += string.Create(CultureInfo.InvariantCulture,
                $"   cpu {spent.CpuSeconds * 1e6 / run.Count:F1} µs/req, {spent.AllocatedBytes / (double)run.Count:F0} B/req, gc {spent.Collections} ({spent.GcPause.TotalMilliseconds:F0} ms paused)");
        Console.WriteLine(line);
    }

    /// <summary>One timed run: answers, failures, seconds, sorted latencies and what the process spent meanwhile.</summary>
    private sealed record LoadRun(int Count, int Errors, double Elapsed, List<double> LatenciesMs, ProcessCost? Spent)
    {
        public double PerSecond => Count / Elapsed;
    }

    /// <summary>
    /// The process's CPU time, bytes allocated, garbage collections and the time they held every thread, so far (or
    /// between two readings).
    /// </summary>
    private readonly record struct ProcessCost(double CpuSeconds, long AllocatedBytes, int Collections, TimeSpan GcPause)
    {
        public static ProcessCost Now() =>
            new(Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds, GC.GetTotalAllocatedBytes(), GC.CollectionCount(0),
                GC.GetTotalPauseDuration());

        public static ProcessCost operator -(ProcessCost a, ProcessCost b) =>
            new(a.CpuSeconds - b.CpuSeconds, a.AllocatedBytes - b.AllocatedBytes, a.Collections - b.Collections, a.GcPause - b.GcPause);
    }

    /// <summary>
    /// One client of a load run: its form is encoded once and posted again and again, and each answer is read into
    /// the client's own buffer and checked whole ("status" must be "OK"), so the clients' own work and garbage stay
    /// small beside the service's.
    /// </summary>
    private sealed class FormPoster(HttpClient http, Uri url, KeyValuePair<string, string>[] form)
    {
        private readonly ByteArrayContent _body = Encoded(form);
        private byte[] _answer = new byte[8 * 1024];

        public async Task PostAsync()
        {
            // the request is not disposed: that would dispose the body, which is sent again next time
            var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = _body };
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            await using var stream = await response.Content.ReadAsStreamAsync();
            var length = 0;
            while (true)
            {
                if (length == _answer.Length)
                    Array.Resize(ref _answer, length * 2);
                var read = await stream.ReadAsync(_answer.AsMemory(length));
                if (read == 0)
                    break;
                length += read;
            }
            Check(_answer.AsSpan(0, length));
        }

        private static ByteArrayContent Encoded(KeyValuePair<string, string>[] form)
        {
            var content = new ByteArrayContent(new FormUrlEncodedContent(form).ReadAsByteArrayAsync().GetAwaiter().GetResult());
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
            return content;
        }

        /// <summary>Reads the whole answer as JSON (throwing if it is not) and throws unless its "status" is "OK".</summary>
        private static void Check(ReadOnlySpan<byte> answer)
        {
            var reader = new Utf8JsonReader(answer);
            string? status = null, message = null;
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1)
                    continue;
                if (reader.ValueTextEquals("status"u8) && reader.Read())
                    status = reader.ValueTextEquals("OK"u8) ? "OK" : reader.GetString();
                else if (reader.ValueTextEquals("message"u8) && reader.Read() && reader.TokenType == JsonTokenType.String && !reader.ValueTextEquals(""u8))
                    message = reader.GetString();
            }
            if (status != "OK")
                throw new InvalidOperationException("refused: " + message);
        }
    }

    /// <summary>The same Kestrel set-up as the service, answering every POST with the same bytes.</summary>
    private sealed class BareEndpoint(WebApplication app, Uri url) : IAsyncDisposable
    {
        public Uri Url { get; } = url;

        public static async Task<BareEndpoint> StartAsync(byte[] answer, AccountServiceOptions options)
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
            builder.Logging.ClearProviders();
            builder.Services.AddRoutingCore();
            builder.WebHost.UseKestrelCore();
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = Math.Max(64 * 1024, options.MaxFormBytes * 2L);
                k.Listen(System.Net.IPAddress.Loopback, 0);
            });
            var app = builder.Build();
            app.MapPost("/bare", () => Microsoft.AspNetCore.Http.Results.Bytes(answer, "application/json; charset=utf-8"));
            await app.StartAsync();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new BareEndpoint(app, new Uri(new Uri(address), "/bare"));
        }

        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
