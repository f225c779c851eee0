using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using TeenPatti.Server.Accounts;
using TeenPatti.Server.Realtime;

/// <summary>
/// Room chat fan-out: clients in rooms of five on loopback, each posting a 200-character chat at a fixed rate, through
/// the realtime service and, as the baseline, through a bare WebSocket server that relays each message to its group.
/// The rate is raised step by step (2 chats/s each first, today's load) until the 99th-percentile latency passes
/// 10 ms; the highest delivered rate within it is each side's limit. The same raw WebSocket clients drive both;
/// latency is stamped into the text at sending. The process's CPU time and bytes allocated per delivered chat (clients
/// and server together, the clients' share the same on both sides) show the cost apart from the machine's load, and
/// the lock waits per second (contended lock entries in the whole process) show where threads queue.
/// </summary>
public sealed class RealtimeBench : IBenchmark
{
    public string Name => "realtime";

    public string Description => "room chat fan-out of the realtime service vs a bare WebSocket relay (--clients N --seconds S per step --rates 2,4,8 chats/s)";

    public IReadOnlyList<string> Measures { get; } = ["fanout", "fanout-p99-ms"];

    public string[]? QuickArguments { get; } = ["--clients", "1000", "--seconds", "3"];

    private const int RoomSize = 5;
    private const int ChatLength = 200;
    private const double LatencyLimitMs = 10;

    /// <summary>Both sides run in a child process under a larger first-generation budget (see <see cref="Gen0Budget"/>).</summary>
    public int Run(string[] args, BenchReport report) => Gen0Budget.IsSet ? RunHere(args, report) : Gen0Budget.RunInChild(Name, args, report);

    private int RunHere(string[] args, BenchReport report)
    {
        var clients = Arg(args, "--clients", 1000);
        var seconds = Arg(args, "--seconds", 30);
        var rates = (Array.IndexOf(args, "--rates") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : "2,4,8,16,32,64,128,256")
            .Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).Where(r => r > 0).ToArray();
        clients -= clients % RoomSize;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"realtime: {clients} clients in {clients / RoomSize} rooms of {RoomSize}, a {ChatLength}-character chat at {string.Join(", ", rates)} chats/s each in turn, {seconds} s per step, until p99 > {LatencyLimitMs} ms"));
        var (baseline, service) = RunBoth(clients, seconds, rates).GetAwaiter().GetResult();
        Console.WriteLine();
        Console.WriteLine($"{"",-22}{"chats/s",8}{"try",4}{"delivered/s",14}{"p50 ms",10}{"p99 ms",10}{"max ms",10}{"sent",10}{"delivered",12}{"cpu µs",8}{"alloc B",9}{"waits/s",9}");
        foreach (var f in baseline) Print("bare relay (baseline)", f);
        foreach (var f in service) Print("realtime service", f);
        var bareLimit = Limit(baseline);
        var serviceLimit = Limit(service);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"highest delivered/s with p99 <= {LatencyLimitMs} ms: realtime service {serviceLimit:F0}, bare relay {bareLimit:F0}"));
        if (bareLimit > 0) report.Record("fanout", serviceLimit, bareLimit);
        else report.Missed("fanout", "the bare relay kept p99 within the limit at no rate tried");
        // today's load: the first try at the first rate, never a better second one
        report.Record("fanout-p99-ms", service[0].P99, baseline[0].P99);
        return 0;
    }

    private static double Limit(List<Figures> steps) =>
        steps.Where(Holds).Select(f => f.PerSecond).DefaultIfEmpty(0).Max();

    /// <summary>A step holds when its p99 is within the limit and (nearly) every member heard every chat.</summary>
    private static bool Holds(Figures f) => f.P99 <= LatencyLimitMs && f.Delivered >= f.Sent * RoomSize * 0.99;

    /// <summary>
    /// Both sides connected at once, then each rate driven through the relay and right after through the service, so
    /// both meet the machine's load of the same moment. A step that misses is tried once more, the same way for
    /// both, so one hiccup of a shared machine does not end a side; a side stops after a rate missed twice.
    /// </summary>
    private static async Task<(List<Figures> Baseline, List<Figures> Service)> RunBoth(int clients, int seconds, double[] rates)
    {
        await using var relay = await StartBaseline(clients);
        await using var service = await StartService(clients, rates.Max());
        var sides = new[] { (Peers: relay.Peers, Steps: new List<Figures>()), (Peers: service.Peers, Steps: new List<Figures>()) };
        var going = new[] { true, true };
        foreach (var rate in rates)
        {
            for (var side = 0; side < sides.Length; side++)
            {
                if (!going[side]) continue;
                var first = await DriveAsync(sides[side].Peers, seconds, "{\"op\":\"chat\",\"text\":\"", rate, 1);
                sides[side].Steps.Add(first);
                if (Holds(first)) continue;
                var second = await DriveAsync(sides[side].Peers, seconds, "{\"op\":\"chat\",\"text\":\"", rate, 2);
                sides[side].Steps.Add(second);
                going[side] = Holds(second);
            }
            if (!going.Contains(true)) break;
        }
        return (sides[0].Steps, sides[1].Steps);
    }

    /// <summary>
    /// Reads the value after the option name. NumberStyles.None accepts digits only, so "-5",
    /// "1,000", zero or a missing value give the fallback.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static void Print(string label, Figures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-22}{f.Rate,8:0.#}{f.Try,4}{f.PerSecond,14:F0}{f.P50,10:F2}{f.P99,10:F2}{f.Max,10:F2}{f.Sent,10}{f.Delivered,12}{f.CpuMicroseconds,8:F1}{f.AllocatedBytes,9:F0}{f.ContendedPerSecond,9:F0}"));

    private sealed record Figures(double Rate, int Try, double PerSecond, double P50, double P99, double Max, long Sent, long Delivered, double CpuMicroseconds, double AllocatedBytes, double ContendedPerSecond);

    /// <summary>One side's connected clients and what to stop when the run is over.</summary>
    private sealed class Side(BenchClient[] peers, Func<ValueTask> stop) : IAsyncDisposable
    {
        public BenchClient[] Peers { get; } = peers;

        public async ValueTask DisposeAsync()
        {
            foreach (var p in Peers) p.Close();
            await stop();
        }
    }

    // ---- the realtime service ----

    private static async Task<Side> StartService(int clients, double topRate)
    {
        var accounts = new TokenStore();
        // Each client posts up to the top rate tried, past a player's usual allowance; the limits are raised to fit it,
        // and both are still checked and spent on every chat. Every client runs on this machine: the one address may
        // post what all its accounts may.
        var perAccount = Math.Max(5, topRate * 2);
        var options = new RealtimeServiceOptions
        {
            Port = 0, ConnectionsPerAddress = clients + 16, LoginTimeout = TimeSpan.FromMinutes(2),
            ChatBurst = (int)(perAccount * 4), ChatPerSecond = perAccount,
            ChatPerAddressBurst = (int)((clients + 16) * perAccount * 4), ChatPerAddressPerSecond = (clients + 16) * perAccount,
        };
        var host = await RealtimeServiceHost.StartAsync(options, accounts);
        var uri = new Uri($"ws://127.0.0.1:{host.Port}/realtime");
        var peers = new BenchClient[clients];
        using var gate = new SemaphoreSlim(64);
        var groups = Enumerable.Range(0, clients / RoomSize).Select(async g =>
        {
            await gate.WaitAsync();
            try
            {
                string? room = null;
                for (var k = 0; k < RoomSize; k++)
                {
                    var id = 1 + g * RoomSize + k;
                    var c = new BenchClient(uri);
                    peers[id - 1] = c;
                    await c.OpenAsync();
                    await c.RequestAsync($"{{\"op\":\"connect\",\"user\":\"{id}\",\"auth\":\"{accounts.Add(id)}\",\"key\":\"{host.ApplicationKey}\",\"recovery\":120}}");
                    if (room is null)
                    {
                        var created = await c.RequestAsync("{\"op\":\"createRoom\",\"name\":\"teenPatti\",\"owner\":\"game\",\"maxUsers\":5,\"properties\":{\"BOOT_AMOUNT\":\"10\"}}");
                        room = Between(created, "\"room\":\"", "\"");
                    }
                    await c.RequestAsync($"{{\"op\":\"joinRoom\",\"room\":\"{room}\"}}");
                    await c.RequestAsync($"{{\"op\":\"subscribeRoom\",\"room\":\"{room}\"}}");
                }
            }
            finally
            {
                gate.Release();
            }
        });
        await Task.WhenAll(groups);
        Console.WriteLine($"  realtime service: {clients} clients connected, {host.RoomCount} rooms");
        return new Side(peers, host.DisposeAsync);
    }

    // ---- the baseline: a bare relay to the sender's group ----

    private static async Task<Side> StartBaseline(int clients)
    {
        var groups = new ConcurrentDictionary<string, ConcurrentDictionary<WebSocket, SemaphoreSlim>>();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.UseWebSockets();
        app.Run(async ctx =>
        {
            var group = groups.GetOrAdd(ctx.Request.Query["g"].ToString(), _ => new());
            using var ws = await ctx.WebSockets.AcceptWebSocketAsync();
            var sendLock = new SemaphoreSlim(1);
            group[ws] = sendLock;
            var buffer = new byte[16 * 1024];
            try
            {
                while (true)
                {
                    var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) break;
                    var frame = buffer.AsSpan(0, r.Count).ToArray();
                    foreach (var (peer, l) in group)
                    {
                        await l.WaitAsync();
                        try { await peer.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None); }
                        catch (Exception) { }
                        finally { l.Release(); }
                    }
                }
            }
            catch (Exception) { }
            finally { group.TryRemove(ws, out _); }
        });
        await app.StartAsync();
        var port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        var peers = new BenchClient[clients];
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            await gate.WaitAsync();
            try
            {
                peers[i] = new BenchClient(new Uri($"ws://127.0.0.1:{port}/?g={i / RoomSize}"));
                await peers[i].OpenAsync();
            }
            finally { gate.Release(); }
        }));
        Console.WriteLine($"  bare relay: {clients} clients connected");
        return new Side(peers, async () =>
        {
            await app.StopAsync();
            await app.DisposeAsync();
        });
    }

    // ---- driving and measuring ----

    private static async Task<Figures> DriveAsync(BenchClient[] peers, int seconds, string prefix, double rate, int attempt)
    {
        var period = TimeSpan.FromSeconds(1 / rate);
        foreach (var p in peers) p.Restart();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetTotalAllocatedBytes();
        var contended = Monitor.LockContentionCount;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromSeconds(seconds);
        var sent = 0L;
        await Task.WhenAll(peers.Select(async (p, i) =>
        {
            await Task.Delay(TimeSpan.FromMilliseconds(period.TotalMilliseconds * i / peers.Length));
            var next = clock.Elapsed;
            while (next < end)
            {
                var stamp = "T" + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + ";";
                var text = stamp + new string('x', ChatLength - stamp.Length);
                await p.SendAsync(prefix + text + "\"}");
                Interlocked.Increment(ref sent);
                next += period;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
            }
        }));
        // let the last chats arrive
        var settle = Stopwatch.StartNew();
        var expected = sent * RoomSize;
        while (peers.Sum(p => p.Delivered) < expected && settle.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(20);
        var elapsed = clock.Elapsed.TotalSeconds;
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        allocated = GC.GetTotalAllocatedBytes() - allocated;
        contended = Monitor.LockContentionCount - contended;
        var all = peers.SelectMany(p => p.Latencies).ToArray();
        Array.Sort(all);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double At(double q) => all.Length == 0 ? 0 : Ms(all[Math.Min(all.Length - 1, (int)(q * all.Length))]);
        return new Figures(rate, attempt, all.Length / elapsed, At(0.50), At(0.99), all.Length == 0 ? 0 : Ms(all[^1]), sent, all.Length,
            all.Length == 0 ? 0 : cpu.TotalMicroseconds / all.Length, all.Length == 0 ? 0 : (double)allocated / all.Length, contended / elapsed);
    }

    /// <summary>
    /// Cuts the text between two markers, so a room id comes out of its quotes without a JSON
    /// parser; a missing marker gives "".
    /// </summary>
    private static string Between(string s, string start, string stop)
    {
        var a = s.IndexOf(start, StringComparison.Ordinal);
        if (a < 0) return "";
        a += start.Length;
        var b = s.IndexOf(stop, a, StringComparison.Ordinal);
        return b < 0 ? "" : s[a..b];
    }

    /// <summary>A raw WebSocket client: answers are awaited one at a time while setting up, then chats are timed.</summary>
    private sealed class BenchClient(Uri uri)
    {
        private readonly ClientWebSocket _ws = new();
        private readonly SemaphoreSlim _send = new(1);
        private readonly ConcurrentQueue<string> _answers = new();
        /// <summary>
        /// Starts at zero and is released once per queued answer, so a waiter wakes only after its
        /// text is in the queue.
        /// </summary>
        private readonly SemaphoreSlim _answered = new(0);
        private long _delivered;

        public List<long> Latencies { get; } = new(4096);
        public long Delivered => Interlocked.Read(ref _delivered);

        /// <summary>
        /// Must complete before any request, since the receive loop started here is what delivers
        /// answers.
        /// </summary>
        public async Task OpenAsync()
        {
            await _ws.ConnectAsync(uri, CancellationToken.None);
            _ = Task.Run(ReceiveAsync);
        }

        /// <summary>
        /// Answers are matched by order alone, so a client must have only one request pending.
        /// After 30 seconds without an answer it returns "".
        /// </summary>
        public async Task<string> RequestAsync(string text)
        {
            await SendAsync(text);
            await _answered.WaitAsync(TimeSpan.FromSeconds(30));
            return _answers.TryDequeue(out var a) ? a : "";
        }

        public async Task SendAsync(string text)
        {
            await _send.WaitAsync();
            try { await _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None); }
            catch (Exception) { }
            finally { _send.Release(); }
        }

        /// <summary>Forgets what the last step delivered.</summary>
        public void Restart()
        {
            // The receive loop adds to this list under the same lock.
            lock (Latencies) Latencies.Clear();
            Interlocked.Exchange(ref _delivered, 0);
        }

        public void Close()
        {
            // Aborting makes the pending receive fail, which ends the receive loop through its
            // catch.
            try { _ws.Abort(); } catch (Exception) { }
        }

        private async Task ReceiveAsync()
        {
            var buffer = new byte[64 * 1024];
            try
            {
                while (true)
                {
                    // Fragments are appended behind each other until the message ends, and count
                    // marks where the next one goes.
                    var count = 0;
                    ValueWebSocketReceiveResult r;
                    do
                    {
                        r = await _ws.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                        if (r.MessageType == WebSocketMessageType.Close) return;
                        count += r.Count;
                    } while (!r.EndOfMessage);
                    // Taken before parsing, so the client's own search through the text is not
                    // part of the latency.
                    var now = Stopwatch.GetTimestamp();
                    var span = buffer.AsSpan(0, count);
                    var at = span.IndexOf("\"text\":\"T"u8);
                    if (at >= 0)
                    {
                        // Nine is the length of the marker up to and including the "T", which
                        // leaves the span at the first digit.
                        var digits = span[(at + 9)..];
                        var stop = digits.IndexOf((byte)';');
                        if (stop > 0 && long.TryParse(Encoding.ASCII.GetString(digits[..stop]), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp))
                        {
                            // Stored in Stopwatch ticks; DriveAsync converts them to milliseconds.
                            lock (Latencies) Latencies.Add(now - stamp);
                            Interlocked.Increment(ref _delivered);
                        }
                    }
                    else if (span.StartsWith("{\"op\":\"connectDone\""u8) || span.StartsWith("{\"op\":\"roomCreated\""u8)
                             || span.StartsWith("{\"op\":\"roomJoined\""u8) || span.StartsWith("{\"op\":\"roomSubscribed\""u8))
                    {
                        // Only the four setup answers are queued, so other notices cannot be
                        // mistaken for the answer to a request.
                        _answers.Enqueue(Encoding.UTF8.GetString(span));
                        _answered.Release();
                    }
                }
            }
            catch (Exception) { }
        }
    }

    /// <summary>Accounts with one token each, enough for the service's identity check.</summary>
    internal sealed class TokenStore : ITokenCheck
    {
        private readonly ConcurrentDictionary<long, string> _tokens = new();

        /// <summary>
        /// Asking twice for an id returns the same token.
        /// </summary>
        public string Add(long id) => _tokens.GetOrAdd(id, i => "bench-token-" + i.ToString(CultureInfo.InvariantCulture));
        public Task<bool> IsTokenOfAsync(long accountId, string token, CancellationToken cancel = default) =>
            Task.FromResult(_tokens.TryGetValue(accountId, out var t) && t == token);
    }
}
