/*
 * Compares the speed and allocation of JReader and TableRequests with those of System.Text.Json.
 * Run builds a seeded set of texts, warms both sides up, takes the figures from Best, then prints
 * and records them; it does the same for writing. The code under test is passed as delegates to
 * Measure and MeasureWrites, which turn a whole run into averages per message. Allocation is read
 * from a counter of the calling thread, so the measured work has to stay on that thread.
 */
using System.Buffers;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

/// <summary>
/// Reads recorded inbound table messages with the table reader and with JsonDocument.Parse, and writes outbound
/// requests with the table request builders and with Utf8JsonWriter, printing time and allocation per message.
/// </summary>
public sealed class TableJsonBench : IBenchmark
{
    public string Name => "json";
    public string Description => "table-message reader and writer vs System.Text.Json (ns and bytes per message)";

    /// <summary>
    /// The order matters: an index here is the case number in Inbound, and Run uses it again to
    /// pick out the texts of one kind.
    /// </summary>
    private static readonly string[] Kinds = ["ROOM_INFO", "ROOM_BETTING", "CARDS_INFO", "PLAYER_RESPONDED"];

    /// <summary>
    /// Run passes these same names to report.Record, so a name changed here has to change there
    /// too.
    /// </summary>
    public IReadOnlyList<string> Measures { get; } = ["reader-time", "reader-bytes", "writer-time"];

    /// <summary>
    /// A bare count in first place, the form Run reads: 30,000 messages against its default of
    /// 100,000.
    /// </summary>
    public string[]? QuickArguments { get; } = ["30000"];

    public int Run(string[] args, BenchReport report)
    {
        // A missing, unreadable, zero or negative count falls back to 100,000.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 100_000;
        // The fixed seed makes the texts repeatable, so two runs read the same messages.
        var rng = new Random(42);
        var inbound = new string[400];
        for (int i = 0; i < inbound.Length; i++) inbound[i] = Inbound(i % Kinds.Length, rng);
        var texts = new string[count];
        // The 400 strings are shared, not copied. As 400 is a multiple of the four kinds, texts[i]
        // has kind i % 4: text 401 is inbound[1], a ROOM_BETTING. The figures per kind below rely
        // on this.
        for (int i = 0; i < count; i++) texts[i] = inbound[i % inbound.Length];

        double avgChars = texts.Average(t => t.Length);
        Console.WriteLine($"json: {count} inbound messages ({string.Join(", ", Kinds)}), average {avgChars:F0} characters");

        // Warm both readers up, then measure each on the same texts. The warm-up lasts a second whatever the count:
        // the framework's reader comes precompiled, ours is jitted, and a short run would time our first-tier code.
        // The machine is shared: both take turns three times after the warm-up, and each keeps its best turn.
        WarmUp(() => Measure(texts, ReadOurs), () => Measure(texts, ReadJsonDocument));
        var ours = Best(() => Measure(texts, ReadOurs), () => Measure(texts, ReadJsonDocument), out var baseline);
        Print("read  JReader.TryRead", ours);
        Print("read  JsonDocument.Parse", baseline);
        Console.WriteLine($"  reader / JsonDocument: time {ours.Ns / baseline.Ns:F2}x, bytes {ours.Bytes / Math.Max(1, baseline.Bytes):F2}x");
        report.Record("reader-time", ours.Ns, baseline.Ns);
        // The baseline is raised to at least one byte, so that a ratio taken from it never divides
        // by zero.
        report.Record("reader-bytes", ours.Bytes, Math.Max(1, baseline.Bytes));

        for (int k = 0; k < Kinds.Length; k++)
        {
            // These figures per kind come from a single turn each and are only printed; the
            // recorded ones come from Best.
            var one = texts.Where((_, i) => i % Kinds.Length == k).ToArray();
            var a = Measure(one, ReadOurs);
            var b = Measure(one, ReadJsonDocument);
            Console.WriteLine($"    {Kinds[k],-18} {one[0].Length,5} chars  reader {a.Ns,7:F0} ns {a.Bytes,6:F0} B   JsonDocument {b.Ns,7:F0} ns {b.Bytes,6:F0} B   {a.Ns / b.Ns:F2}x");
        }

        Console.WriteLine($"json: {count} outbound requests");
        // Writing needs no prepared input: each writer builds request i from the index alone. Only
        // its time is recorded, while its bytes are just printed.
        WarmUp(() => MeasureWrites(count, WriteOurs), () => MeasureWrites(count, WriteUtf8JsonWriter));
        var w = Best(() => MeasureWrites(count, WriteOurs), () => MeasureWrites(count, WriteUtf8JsonWriter), out var wb);
        Print("write TableRequests", w);
        Print("write Utf8JsonWriter", wb);
        Console.WriteLine($"  writer / Utf8JsonWriter: time {w.Ns / wb.Ns:F2}x, bytes {w.Bytes / Math.Max(1, wb.Bytes):F2}x");
        report.Record("writer-time", w.Ns, wb.Ns);
        return 0;
    }

    /// <summary>
    /// Averages per message. Check is the sum of what the measured calls returned, so that every
    /// result is used.
    /// </summary>
    private readonly record struct Figures(double Ns, double Bytes, long Check);

    /// <summary>Runs both sides in turn, at least once each, until a second has passed.</summary>
    private static void WarmUp(Func<Figures> ours, Func<Figures> theirs)
    {
        var sw = Stopwatch.StartNew();
        do
        {
            ours();
            theirs();
        }
        while (sw.ElapsedMilliseconds < 1000);
    }

    private static Figures Best(Func<Figures> ours, Func<Figures> theirs, out Figures baseline)
    {
        // Starting from the largest double lets the first turn replace both values. Time and bytes
        // are minimised separately and may come from different turns: 900 ns with 500 B and 850 ns
        // with 510 B give 850 ns and 500 B.
        Figures a = new(double.MaxValue, double.MaxValue, 0), b = a;
        for (var turn = 0; turn < 3; turn++)
        {
            var x = ours();
            var y = theirs();
            a = new(Math.Min(a.Ns, x.Ns), Math.Min(a.Bytes, x.Bytes), x.Check);
            b = new(Math.Min(b.Ns, y.Ns), Math.Min(b.Bytes, y.Bytes), y.Check);
        }
        baseline = b;
        return a;
    }

    private static void Print(string what, Figures f) => Console.WriteLine($"  {what,-26} {f.Ns,8:F0} ns/message {f.Bytes,8:F0} bytes/message");

    private static Figures Measure(string[] texts, Func<string, int> read)
    {
        // Garbage left by earlier work is collected now, so that it weighs less on the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Counts what this thread allocates from here on. The Stopwatch below is included, but its
        // few bytes are spread over all the texts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long check = 0;
        var sw = Stopwatch.StartNew();
        foreach (var t in texts) check += read(t);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new(sw.Elapsed.TotalNanoseconds / texts.Length, (double)bytes / texts.Length, check);
    }

    /// <summary>
    /// The counterpart of Measure for writers: the input is the index, and the length of the
    /// returned text goes into the check.
    /// </summary>
    private static Figures MeasureWrites(int count, Func<int, string> write)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long check = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) check += write(i).Length;
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new(sw.Elapsed.TotalNanoseconds / count, (double)bytes / count, check);
    }

    // disposed after use, as the JsonDocument of the baseline is: both give their pooled storage back
    private static int ReadOurs(string text)
    {
        // A text that can't be read gives -1 instead of an exception, and only lowers the check
        // sum.
        if (!JReader.TryRead(text, out var node) || node is null) return -1;
        using (node) return node.Count;
    }

    private static int ReadJsonDocument(string text)
    {
        // Unlike the reader above, Parse throws on malformed text, which would end the benchmark.
        using var doc = JsonDocument.Parse(text);
        return (int)doc.RootElement.ValueKind;
    }

    private static readonly string[] Ids = ["57", "61", "1043", "88", "2290"];

    /// <summary>
    /// The index alone decides the request: i % 6 picks the kind and i % 5 the player. For i = 12
    /// that is ChaalAmount for "1043" with 20 * (1 + 5) = 120. WriteUtf8JsonWriter follows the same
    /// cases with the same values, so change both together or the comparison no longer holds.
    /// </summary>
    private static string WriteOurs(int i) => (i % 6) switch
    {
        0 => TableRequests.ChaalAmount(Ids[i % 5], 20f * (1 + i % 7)),
        1 => TableRequests.PackAmount(Ids[i % 5], 12.5f),
        2 => TableRequests.ShowRequest(Ids[i % 5], 40f),
        3 => TableRequests.CardSeeRequest(Ids[i % 5]),
        4 => TableRequests.SideShowAcceptance(Ids[i % 5], Ids[(i + 1) % 5], i % 2 == 0),
        _ => TableRequests.GameRequest("Player \"" + Ids[i % 5] + "\"", i % 12, "2500"),
    };

    /// <summary>
    /// Kept between calls, so the baseline isn't charged for a new buffer with every message.
    /// ResetWrittenCount rewinds it and keeps its memory.
    /// </summary>
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;

    private static string WriteUtf8JsonWriter(int i)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        // The writer must be disposed before the buffer is read: disposing flushes what it still
        // holds, and without that the text below would be incomplete.
        using (var w = new Utf8JsonWriter(buffer))
        {
            string id = Ids[i % 5];
            w.WriteStartObject();
            switch (i % 6)
            {
                // The first three cases share one tag and differ in their flags: a chaal is
                // accepted, a pack is not, and a show is accepted with the side show flag set.
                case 0: Bet(w, "True", id, NumberText.General(20f * (1 + i % 7)), "False"); break;
                case 1: Bet(w, "False", id, NumberText.General(12.5f), "False"); break;
                case 2: Bet(w, "True", id, NumberText.General(40f), "True"); break;
                case 3:
                    w.WriteString("TAG", "CARD_SHOW_REQUEST");
                    w.WriteString("PLAYER_ID", id);
                    break;
                case 4:
                    w.WriteString("TAG", "SIDE_SHOW_ACCEPTANCE");
                    w.WriteString("ACCEPTANCE", i % 2 == 0 ? "True" : "False");
                    w.WriteString("SIDE_SHOW_TO_ID", id);
                    w.WriteString("SIDE_SHOW_FROM_ID", Ids[(i + 1) % 5]);
                    break;
                default:
                    w.WriteString("TAG", "GAME_REQUEST");
                    // The quotes inside the name make the writer do some escaping too.
                    w.WriteString("DISPLAY_NAME", "Player \"" + id + "\"");
                    w.WriteString("PROFILE_PIC", NumberText.Integer(i % 12));
                    w.WriteString("TOTAL_COINS", "2500");
                    break;
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Flags and stake are written as JSON strings, not as booleans or numbers.
    /// </summary>
    private static void Bet(Utf8JsonWriter w, string accept, string id, string stake, string sideShow)
    {
        w.WriteString("TAG", "BET_ACCEPTANCE");
        w.WriteString("ACCEPTANCE", accept);
        w.WriteString("PLAYER_ID", id);
        w.WriteString("BET_AMOUNT", stake);
        w.WriteString("SIDE_SHOW_REQUEST", sideShow);
    }

    // Inbound texts as the table server posts them: compact, numbers mostly bare, some quoted.
    private static string Inbound(int kind, Random rng)
    {
        var sb = new StringBuilder(1024);
        // Two names go beyond ASCII, so some texts hold characters that take several bytes in
        // UTF-8.
        string[] names = ["Ravi", "Priya Sharma", "Ankit_99", "Zoë", "राज"];
        switch (kind)
        {
            case 0:
                sb.Append("{\"TAG\":\"ROOM_INFO\",\"ROOM_MESSAGE\":\"Welcome to the table, please wait for the next game\",\"ROOM_DATA\":[");
                for (int s = 0; s < 5; s++)
                {
                    // The comma goes before each element but the first, which keeps the array
                    // valid JSON.
                    if (s > 0) sb.Append(',');
                    // Cards are drawn independently from 0 to 51, so one may occur twice; the
                    // texts only need a realistic shape. TOTAL_COINS is a quoted decimal here,
                    // such as "4821.50".
                    sb.Append("{\"PLAYER_ID\":\"").Append(Ids[s]).Append("\",\"DISPLAY_NAME\":\"").Append(names[s])
                      .Append("\",\"TABLE_POS\":").Append(s).Append(",\"PLAYER_STATUS\":").Append(1 + rng.Next(2))
                      .Append(",\"CARD_PLAYER_ARRAY\":[").Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append(',').Append(rng.Next(52))
                      .Append("],\"REAL_CARD\":[").Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append(',').Append(rng.Next(52))
                      .Append("],\"TOTAL_COINS\":\"").Append(rng.Next(100, 100000)).Append(".50\"}");
                }
                sb.Append("]}");
                break;
            case 1:
                // Mixes quoted and bare numbers: TOTAL_BET_AMOUNT is a string, TOTAL_COINS a bare
                // decimal. BET_AMOUNT runs from 10 to 80 in tens, and TOTAL_ACTIVE_PLAYERS from 2
                // to 5.
                sb.Append("{\"TAG\":\"ROOM_BETTING\",\"PLAYER_ID\":\"").Append(Ids[rng.Next(5)])
                  .Append("\",\"ROOM_MESSAGE\":\"").Append(names[rng.Next(5)]).Append("'s turn\",\"TOTAL_BET_AMOUNT\":\"").Append(rng.Next(50, 5000))
                  .Append("\",\"TOTAL_COINS\":").Append(rng.Next(100, 100000)).Append(".5,\"PREVIOUS_PLAYER_STATUS\":").Append(1 + rng.Next(2))
                  .Append(",\"BET_AMOUNT\":").Append(10 * (1 + rng.Next(8))).Append(",\"TOTAL_ACTIVE_PLAYERS\":").Append(2 + rng.Next(4)).Append('}');
                break;
            case 2:
                sb.Append("{\"TAG\":\"CARDS_INFO\",\"ROOM_MESSAGE\":\"Cards are dealt\",\"CARD_DATA\":[");
                for (int s = 0; s < 5; s++)
                {
                    if (s > 0) sb.Append(',');
                    sb.Append("{\"PLAYER_ID\":\"").Append(Ids[s])
                      .Append("\",\"REAL_CARD\":[").Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append(',').Append(rng.Next(52))
                      .Append("],\"CARD_PLAYER_ARRAY\":[").Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append(',').Append(rng.Next(52)).Append("]}");
                }
                sb.Append("]}");
                break;
            default:
                // The message holds escaped quotes, as in Ravi \"chaal\" 30, so a reader meets
                // escapes inside a string. Its amount and BET_AMOUNT are separate draws and need
                // not agree.
                sb.Append("{\"TAG\":\"PLAYER_RESPONDED\",\"ROOM_MESSAGE\":\"").Append(names[rng.Next(5)]).Append(" \\\"chaal\\\" ")
                  .Append(10 * (1 + rng.Next(8))).Append("\",\"PLAYER_ID\":\"").Append(Ids[rng.Next(5)]).Append("\",\"BET_AMOUNT\":")
                  .Append(10 * (1 + rng.Next(8))).Append(",\"TOTAL_BET_AMOUNT\":\"").Append(rng.Next(50, 5000)).Append("\",\"TOTAL_COINS\":")
                  .Append(rng.Next(100, 100000)).Append(",\"BET_COIN\":").Append(rng.Next(10, 400)).Append('}');
                break;
        }
        return sb.ToString();
    }
}
