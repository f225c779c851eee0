/*
 * Compares how fast room codes can be tried with the lookup limits raised out of reach and with
 * the default limits. Run calls GuessAsync once for each setting; every call starts its own
 * RealtimeServiceHost, so no limit used up in one run carries over to the next. GuessAsync
 * connects one user and sends one request at a time through AskAsync, counting all answers and
 * those that weren't refused. Print turns the counts into a pace, and a last line works out the
 * long-term pace from the default options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using TeenPatti.Server.Realtime;

/// <summary>
/// A stranger guessing private-table codes: one connection asks for room info of code after code, each answer
/// awaited, for a while. The baseline run lifts the room-code limits out of reach, as the service was without
/// them; the second runs the defaults. Prints answers per second, how many codes were really looked up, and how
/// long the 900,000 codes would take at that pace.
/// </summary>
public sealed class CodeGuessBench : IBenchmark
{
    /// <summary>
    /// The count of codes from 100000 to 999999, the range GuessAsync walks through.
    /// </summary>
    private const int CodeSpace = 900_000;

    public string Name => "guess-codes";

    public string Description => "room-code guessing from one connection, limits lifted (baseline) vs the defaults (--seconds S)";

    /// <summary>
    /// With no measures and no quick arguments, AllBenchmarks passes over this benchmark; it runs
    /// only when asked for by name.
    /// </summary>
    public IReadOnlyList<string> Measures { get; } = [];

    public string[]? QuickArguments => null;

    public int Run(string[] args, BenchReport report)
    {
        var i = Array.IndexOf(args, "--seconds");
        // Zero is turned down along with missing or malformed text and gives 10 seconds, because
        // Print divides by this number.
        var seconds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 10;
        Console.WriteLine($"guess-codes: one connection asks room info of successive codes for {seconds} s per run");
        var lifted = GuessAsync(o =>
        {
            o.RoomLookupBurst = o.RoomLookupPerAddressBurst = int.MaxValue;
            o.RoomLookupPerSecond = o.RoomLookupPerAddressPerSecond = 1e12;
        }, seconds).GetAwaiter().GetResult();
        var limited = GuessAsync(_ => { }, seconds).GetAwaiter().GetResult();
        Console.WriteLine();
        Console.WriteLine($"{"",-26}{"answers/s",12}{"looked up",12}{"refused",12}{"all codes at this pace",24}");
        Print("limits lifted (baseline)", lifted, seconds);
        Print("default limits", limited, seconds);
        // Taken from the options, not from the run, since a short run also spends the burst
        // allowance and looks faster than the limits permit over time. At 1 lookup per second, for
        // example, 900,000 codes would take 10.4 days.
        var steady = new RealtimeServiceOptions();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady pace of the defaults: {steady.RoomLookupPerSecond * 60:F0} codes/min per account, {steady.RoomLookupPerAddressPerSecond * 60:F0} per address: all codes take {Days(CodeSpace / steady.RoomLookupPerAddressPerSecond):F1} days from one address"));
        return 0;
    }

    private static double Days(double seconds) => seconds / 86_400;

    private static void Print(string label, (long Answers, long LookedUp) f, int seconds)
    {
        // Only real lookups count towards the pace: 50,000 in 10 s is 5,000/s, or 180 s for all
        // codes, while 10 in 10 s is 1/s, or 10.4 days. With no lookups the time is infinite.
        var pace = f.LookedUp / (double)seconds;
        var all = pace > 0 ? CodeSpace / pace : double.PositiveInfinity;
        var take = all < 3_600 ? $"{all:F0} s" : $"{Days(all):F1} days";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-26}{f.Answers / (double)seconds,12:F0}{f.LookedUp,12}{f.Answers - f.LookedUp,12}{take,24}"));
    }

    private static async Task<(long Answers, long LookedUp)> GuessAsync(Action<RealtimeServiceOptions> configure, int seconds)
    {
        var accounts = new RealtimeBench.TokenStore();
        var options = new RealtimeServiceOptions { Port = 0 };
        // The options have to be changed before the host starts with them.
        configure(options);
        await using var host = await RealtimeServiceHost.StartAsync(options, accounts);
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{host.Port}/realtime"), CancellationToken.None);
        var buffer = new byte[16 * 1024];
        // The connect request goes first, on the same socket, and its answer is read here so that
        // it isn't taken for the answer to the first room request.
        await AskAsync(socket, buffer, $"{{\"op\":\"connect\",\"user\":\"7\",\"auth\":\"{accounts.Add(7)}\",\"key\":\"{host.ApplicationKey}\"}}");
        long answers = 0, lookedUp = 0;
        var clock = Stopwatch.StartNew();
        // The code wraps from 999999 back to 100000, so a fast run never leaves the six-digit
        // range. Time is checked only between requests, so the last one may end slightly late.
        for (var code = 100_000; clock.Elapsed.TotalSeconds < seconds; code = code == 999_999 ? 100_000 : code + 1)
        {
            using var answer = JsonDocument.Parse(await AskAsync(socket, buffer, $"{{\"op\":\"roomInfo\",\"room\":\"{code}\"}}"));
            answers++;
            // Result 4 is counted as a refusal; every other result counts as a lookup, whether or
            // not the room exists.
            if (answer.RootElement.GetProperty("result").GetInt32() != 4) lookedUp++;
        }
        return (answers, lookedUp);
    }

    /// <summary>
    /// Sends one text message and takes the next whole message as its answer, so calls on a socket
    /// must not overlap. Pieces are appended at count until EndOfMessage, and the complete answer
    /// has to fit in the caller's buffer.
    /// </summary>
    private static async Task<string> AskAsync(ClientWebSocket socket, byte[] buffer, string request)
    {
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, CancellationToken.None);
        var count = 0;
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
            count += r.Count;
            if (r.EndOfMessage) return Encoding.UTF8.GetString(buffer, 0, count);
        }
    }
}
