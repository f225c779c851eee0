using System.Diagnostics;
using System.Runtime.CompilerServices;
using MorvelTeenPatti;

/// <summary>
/// Replays the recorded table game through TableController.ChatReceived on the headless table screen, many times over,
/// and prints the time and bytes allocated per message beside a baseline of only reading the same texts with the
/// table reader. Between messages the engine runs a quarter second of game time (dealing, flights, timers), which
/// is measured apart.
/// </summary>
public sealed class TableReplayBench : IBenchmark
{
    public string Name => "table-replay";
    public string Description => "recorded table game through GameManager.chatRecived (µs and bytes per message) vs reading alone";

    private const string Server = "TableServer";

    public IReadOnlyList<string> Measures { get; } = ["handling-time", "handling-bytes"];

    /// <summary>
    /// Run takes this as its first argument, so a quick run makes 2,000 replays and still uses the
    /// default recording.
    /// </summary>
    public string[]? QuickArguments { get; } = ["2000"];

    public int Run(string[] args, BenchReport report)
    {
        // Text that is not a number, zero or a negative count falls back to 10,000 replays.
        var replays = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10_000;
        var path = args.Length > 1 ? args[1] : DefaultFixture();
        // Lines are trimmed before the test, so an indented # or "== " line is left out too. At
        // least one message must remain, because the average length below divides by their count.
        var messages = File.ReadLines(path).Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#') && !l.StartsWith("== ", StringComparison.Ordinal)).ToArray();
        Console.WriteLine($"table-replay: {replays} replays of {messages.Length} messages ({messages.Sum(m => m.Length) / messages.Length} characters on average) from {Path.GetFileName(path)}");

        // The random name gives each run its own folder, so preferences saved by another run are
        // not picked up. The engine is declared inside the try and so is disposed before the
        // finally block deletes the folder.
        var folder = Path.Combine(Path.GetTempPath(), "table-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = MakeEngine(folder);
            var manager = LoadTable(engine);

            // warm up long enough that the handling runs compiled at its final tier, as the reading loop after it
            // does: at least 500 replays and at least a second, whatever the count (a quick run's 2,000 replays
            // otherwise timed part of the handling in first-tier code)
            var warm = Stopwatch.StartNew();
            // The twentieth only counts above 10,000 replays: 40,000 ask for 2,000 warm-up
            // replays, while 2,000 would ask for 100 and get 500.
            for (var warmed = 0; warmed < Math.Max(500, replays / 20) || warm.ElapsedMilliseconds < 1000; warmed += 100)
                Replay(engine, manager, messages, 100);
            var timed = Replay(engine, manager, messages, replays);
            var read = ReadOnly(messages, replays);
            var timer = TimerCost();
            var handled = timed.WithoutTimer(timer);

            // Held as a double so that the divisions below keep their fractions. Milliseconds
            // times 1000 over this gives µs per message: 5,000 ms over 1,000,000 messages is 5 µs.
            var total = (double)replays * messages.Length;
            Console.WriteLine($"  chatRecived          {handled.Handle.TotalMilliseconds * 1000 / total,8:F2} µs/message  {handled.HandleBytes / total,9:F0} B/message");
            Console.WriteLine($"    (timed message by message: {timer * 1e9,5:F1} ns/message of starting and stopping the watch taken off; {timed.Handle.TotalMilliseconds * 1000 / total,5:F2} µs/message with it)");
            Console.WriteLine($"  baseline JReader     {read.Elapsed.TotalMilliseconds * 1000 / total,8:F2} µs/message  {read.Bytes / total,9:F0} B/message");
            Console.WriteLine($"  handling / reading   {handled.Handle.TotalMilliseconds / Math.Max(1e-9, read.Elapsed.TotalMilliseconds),8:F2}x time   {handled.HandleBytes / (double)Math.Max(1, read.Bytes),8:F2}x bytes");
            // The names here must match those in Measures. The handling figure comes first and the
            // reading baseline second, both per message; the engine tick is printed but not
            // recorded.
            report.Record("handling-time", handled.Handle.TotalMilliseconds * 1000 / total, read.Elapsed.TotalMilliseconds * 1000 / total);
            report.Record("handling-bytes", handled.HandleBytes / total, read.Bytes / total);
            Console.WriteLine($"  engine tick (0.25 s) {handled.Tick.TotalMilliseconds * 1000 / total,8:F2} µs/message  {handled.TickBytes / total,9:F0} B/message");
            // A quarter of the replays is enough here, since the result is an average per message
            // and not a total.
            var readByTag = ReadByTag(messages, Math.Max(1, replays / 4), timer);
            Console.WriteLine("    by tag: handling, bytes, reading alone (timed message by message as the handling)");
            // The count divides evenly by the replays, because each replay sends the same messages
            // and the warm-up keeps its own tally.
            foreach (var (tag, time, bytes, count) in handled.ByTag.OrderByDescending(t => t.Time))
                Console.WriteLine($"    {tag,-26} {time.TotalMilliseconds * 1000 / count,8:F2} µs/message  {bytes / (double)count,9:F0} B/message  ({count / replays} per game)  reading {readByTag[tag] * 1e6,5:F2} µs");
            Console.WriteLine($"  objects on screen after the run: {CountObjects(engine)}, tweens running: {engine.Tweens.Running}, routines: {engine.Routines.Running}");
            return 0;
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is dropped so
            // that cleaning up does not hide the outcome of the run.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Holds totals for all replays, not averages. WithoutTimer multiplies the watch's cost by the
    /// message count before making a TimeSpan, whose tick is 100 ns: 30 ns alone would be lost, but
    /// over 1,000,000 messages it takes off 0.03 s.
    /// </summary>
    private readonly record struct Figures(TimeSpan Handle, long HandleBytes, TimeSpan Tick, long TickBytes,
        List<(string Tag, TimeSpan Time, long Bytes, int Count)> ByTag)
    {
        /// <summary>The figures with <paramref name="seconds"/> taken off each message's handling time.</summary>
        public Figures WithoutTimer(double seconds) => this with
        {
            Handle = Handle - TimeSpan.FromSeconds(seconds * ByTag.Sum(t => t.Count)),
            ByTag = ByTag.Select(t => (t.Tag, t.Time - TimeSpan.FromSeconds(seconds * t.Count), t.Bytes, t.Count)).ToList(),
        };
    }

    // The handling is timed message by message, since the engine's ticks between messages are not counted, so each
    // message's time holds one start and stop of the watch; the reading is timed in one piece and holds none. That
    // cost, measured here the same way around nothing (the least of a few rounds, so never more than it is), is taken
    // off the handling.
    private static double TimerCost()
    {
        const int Pairs = 1_000_000;
        var watch = new Stopwatch();
        var least = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            watch.Reset();
            for (var i = 0; i < Pairs; i++)
            {
                watch.Start();
                watch.Stop();
            }
            least = Math.Min(least, watch.ElapsedTicks);
        }
        // For example, 300,000 ticks at a frequency of 10,000,000 a second are 0.03 s, or 30 ns
        // for each of the million pairs.
        return least / (double)Stopwatch.Frequency / Pairs; // seconds: far below a TimeSpan's tick
    }

    private static Figures Replay(GameEngine engine, TableController manager, string[] messages, int replays)
    {
        var handle = new Stopwatch();
        var tick = new Stopwatch();
        long handleBytes = 0, tickBytes = 0;
        // Read once before the loops so that finding a tag adds nothing to the timed part; tags[i]
        // belongs to messages[i].
        var tags = messages.Select(m => JReader.ReadOrAbsent(m)["TAG"].Text).ToArray();
        var byTag = new Dictionary<string, (long Ticks, long Bytes, int Count)>();
        for (var r = 0; r < replays; r++)
        {
            for (var i = 0; i < messages.Length; i++)
            {
                var message = messages[i];
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The watch is never reset, so its reading before the start is subtracted
                // afterwards to get this message's share.
                var start = handle.ElapsedTicks;
                handle.Start();
                manager.ChatReceived(Server, message);
                handle.Stop();
                // This one reading closes the handling's bytes and opens the tick's. The counter
                // covers the current thread only, so work done on other threads would not show in
                // it.
                var middle = GC.GetAllocatedBytesForCurrentThread();
                // A tag seen for the first time gives zeros here, so it needs no separate case.
                var spent = byTag.GetValueOrDefault(tags[i]);
                byTag[tags[i]] = (spent.Ticks + handle.ElapsedTicks - start, spent.Bytes + middle - before, spent.Count + 1);
                tick.Start();
                engine.Tick(0.25);
                tick.Stop();
                handleBytes += middle - before;
                tickBytes += GC.GetAllocatedBytesForCurrentThread() - middle;
            }
        }
        // Stopwatch ticks are in units of Stopwatch.Frequency, not the 100 ns of a TimeSpan, so
        // they are turned into seconds first.
        var breakdown = byTag.Select(p => (p.Key, TimeSpan.FromSeconds(p.Value.Ticks / (double)Stopwatch.Frequency), p.Value.Bytes, p.Value.Count)).ToList();
        return new Figures(handle.Elapsed, handleBytes, tick.Elapsed, tickBytes, breakdown);
    }

    // Seconds of reading alone per message, by tag, each message timed on its own with the watch's cost taken off.
    private static Dictionary<string, double> ReadByTag(string[] messages, int replays, double timer)
    {
        var tags = messages.Select(m => JReader.ReadOrAbsent(m)["TAG"].Text).ToArray();
        var ticks = new Dictionary<string, (long Ticks, int Count)>();
        var watch = new Stopwatch();
        var sink = 0;
        for (var r = 0; r < replays; r++)
        {
            for (var i = 0; i < messages.Length; i++)
            {
                var start = watch.ElapsedTicks;
                watch.Start();
                // Disposing the node falls inside the timed part. A text that cannot be read adds
                // nothing to the sink, but its time and its message still count.
                if (JReader.TryRead(messages[i], out var node) && node is not null)
                    using (node) sink += node.Count;
                watch.Stop();
                var spent = ticks.GetValueOrDefault(tags[i]);
                ticks[tags[i]] = (spent.Ticks + watch.ElapsedTicks - start, spent.Count + 1);
            }
        }
        // Using the sum keeps the JIT from treating the reading of the count as dead work.
        GC.KeepAlive(sink);
        return ticks.ToDictionary(p => p.Key, p => p.Value.Ticks / (double)Stopwatch.Frequency / p.Value.Count - timer);
    }

    private static (TimeSpan Elapsed, long Bytes) ReadOnly(string[] messages, int replays)
    {
        var sink = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var r = 0; r < replays; r++)
            foreach (var message in messages)
                if (JReader.TryRead(message, out var node) && node is not null)
                    using (node) sink += node.Count; // disposed once read, as the table's link does after handling
        watch.Stop();
        // Taken before KeepAlive, which boxes the sum and would add its own allocation.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(sink);
        return (watch.Elapsed, bytes);
    }

    /// <summary>
    /// Only the preferences touch the disk, under the given folder; the log, network, sharing and
    /// sound are replaced by the small classes below.
    /// </summary>
    private static GameEngine MakeEngine(string folder)
    {
        var dirs = AppDirectories.Under(folder);
        var log = new NullLog();
        var services = new GameServices
        {
            Settings = new GameSettings { TableServerName = Server },
            Preferences = Preferences.InDirectories(dirs, log, PrefKeys.Credentials),
            Http = new NoHttp(),
            Device = new DeviceFacts(dirs, "bench"),
            Share = new NoShare(),
            Audio = new SilentAudioBackend(),
            Log = log,
            Directories = dirs,
        };
        var engine = new GameEngine(services);
        services.Preferences.SetInt(PrefKeys.Sound, 1);
        return engine;
    }

    /// <summary>
    /// The order matters: the session and sound objects are built first, then the session's values
    /// are set, and only then is the screen loaded that works with them. The controller comes out
    /// through the registered callback, which must have run by the time this returns.
    /// </summary>
    private static TableController LoadTable(GameEngine engine)
    {
        engine.Lifecycle.Build(() =>
        {
            engine.CreateRoot("SessionManager").Add<SessionManager>();
            var sound = engine.CreateRoot("SoundManager");
            var source = sound.Add<AudioSource>();
            sound.Add<SoundManager>(s => s.Source = source);
            return 0;
        });
        var session = GameContext.Of(engine).Session;
        session.CurrentUser.Id = 57;
        session.CurrentUser.Name = "Asha";
        session.GameVariation = TableVariation.Morvel;
        session.BootAmount = 10;
        session.MaxBetAmount = 640;
        session.MaxBlindBet = 80;
        TableController? manager = null;
        engine.Screens.Register(TableScreen.ScreenName, e => manager = TableScreen.Build(e));
        engine.LoadScreen(TableScreen.ScreenName);
        engine.Tick(0);
        return manager!;
    }

    /// <summary>
    /// Each object counts as one plus all below it, so a root with two children, one of which has a
    /// child, gives 4.
    /// </summary>
    private static int CountObjects(GameEngine engine)
    {
        static int Count(ScreenObject o) => 1 + o.Children.Sum(Count);
        return engine.Roots.Sum(Count);
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so the
    /// recording is found whatever the working directory. Moving this file or the fixture means
    /// changing the relative path.
    /// </summary>
    private static string DefaultFixture([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "tests", "Client.Tests", "Table", "Fixtures", "recorded-game.txt"));

    private sealed class NullLog : ILogSink
    {
        public void Write(string line) { }
        public bool WritesDebug => false; // as the desktop log at its default level
    }

    private sealed class NoHttp : IHttpPoster
    {
        /// <summary>
        /// Answers at once, before Post returns, with empty text and false, so no caller is left
        /// waiting on a request.
        /// </summary>
        public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> form, TimeSpan timeout, Action<string, bool> done) =>
            done("", false);
    }

    private sealed class NoShare : IShareFacility
    {
        public bool ShareText(string subject, string text) => false;
        public void CopyToClipboard(string text) { }
    }

    /// <summary>
    /// Remembers only the latest source. After playing A and then B, A no longer counts as playing
    /// and stopping A leaves B alone; B counts as playing until it is stopped or replaced, since no
    /// sound ever runs out here.
    /// </summary>
    private sealed class SilentAudioBackend : IAudioBackend
    {
        private AudioSource? _playing;
        public void Play(AudioSource source) => _playing = source;
        public void Stop(AudioSource source) { if (ReferenceEquals(_playing, source)) _playing = null; }
        public bool IsPlaying(AudioSource source) => ReferenceEquals(_playing, source);
    }
}
