using System.Globalization;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>The executable's command line: every setting as "--name value", plus --help and --version.</summary>
public sealed class ServerCommandLine
{
    private sealed record Setting(string Name, string Value, string Help, Action<ServerCommandLine, string> Apply);

    private static readonly Setting[] Settings =
    [
        new("--data-dir", "DIR", "folder of the account database (default: the user's data directory)", (c, v) => c.Options.DataDirectory = v),
        new("--database", "CONNECTION", "accounts and coins on PostgreSQL (\"Host=...;...\"; also TEENPATTI_DATABASE; default SQLite)",
            (c, v) => c.Options.Accounts.Database = v),
        new("--address", "IP", "address both services listen on (default 127.0.0.1; others need --certificate)",
            (c, v) => { c.Options.Accounts.Address = v; c.Options.Realtime.Address = v; }),
        new("--account-port", "PORT", "account service port (default 12347)", (c, v) => c.Options.Accounts.Port = Int(v, 0, 65535)),
        new("--realtime-port", "PORT", "realtime service port (default 12348)", (c, v) => c.Options.Realtime.Port = Int(v, 0, 65535)),
        new("--application-key", "KEY", "application key of the realtime service", (c, v) => c.Options.Realtime.ApplicationKey = v),
        new("--table-server-name", "NAME", "realtime name of the table server (default TableServer)", (c, v) => c.Options.Realtime.TableServerName = v),
        new("--certificate", "PATH", "PKCS#12 certificate for both services (password from TEENPATTI_CERTIFICATE_PASSWORD)",
            (c, v) => { c.Options.Accounts.CertificatePath = v; c.Options.Realtime.CertificatePath = v; }),
        new("--starting-coins", "N", "coins of a new account (default 10000)", (c, v) => c.Options.Accounts.StartingCoins = Int(v, 0, int.MaxValue)),
        new("--open-registration", "true|false", "a login with an unknown name creates the account (default true)",
            (c, v) => c.Options.Accounts.OpenRegistration = Bool(v)),
        new("--turn-seconds", "S", "time for a turn before it times out (default 30)", (c, v) => c.Options.Table.TurnTimeout = Seconds(v)),
        new("--side-show-seconds", "S", "time to answer a side show (default 15)", (c, v) => c.Options.Table.SideShowAnswerTimeout = Seconds(v)),
        new("--start-delay", "S", "pause before the first boot of a game (default 3)", (c, v) => c.Options.Table.StartDelay = Seconds(v)),
        new("--next-game-delay", "S", "pause between games (default 6)", (c, v) => c.Options.Table.NextGameDelay = Seconds(v)),
        new("--sequence-order", "second|lowest", "where A-2-3 ranks among sequences (default second)",
            (c, v) => c.Options.Table.SequenceOrder = v switch
            {
                "second" => SequenceOrder.AceTwoThreeSecond,
                "lowest" => SequenceOrder.AceTwoThreeLowest,
                _ => throw new FormatException("second or lowest"),
            }),
        new("--bots", "true|false", "bots sit with a lone human at public tables (default true)", (c, v) => c.Options.Bots.Enabled = Bool(v)),
        new("--bot-wait", "S", "how long a human waits alone before bots join (default 5)", (c, v) => c.Options.Bots.JoinAfter = Seconds(v)),
        new("--bot-fill", "N", "bots join until this many players sit (default 3)", (c, v) => c.Options.Bots.FillTo = Int(v, 2, 5)),
        new("--bot-coins", "N", "coins a bot is topped up to when it sits (default 50000)", (c, v) => c.Options.Bots.StartingCoins = Int(v, 0, int.MaxValue)),
        new("--bot-min-delay", "S", "shortest pause before a bot acts (default 1)", (c, v) => c.Options.Bots.MinDelay = Seconds(v)),
        new("--bot-max-delay", "S", "longest pause before a bot acts (default 3)", (c, v) => c.Options.Bots.MaxDelay = Seconds(v)),
        new("--bot-seed", "N", "seed of the bots' strategies (default 0: random)", (c, v) => c.Options.Bots.Seed = Int(v, 0, int.MaxValue)),
        new("--log-level", "LEVEL", "Trace, Debug, Information, Warning, Error (default Information)",
            (c, v) => c.LogLevel = Enum.Parse<LogLevel>(v, ignoreCase: true)),
    ];

    public EmbeddedServicesOptions Options { get; } = new();
    public LogLevel LogLevel { get; private set; } = LogLevel.Information;
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>Reads the arguments; null with <paramref name="error"/> set when one is unknown or out of range.</summary>
    public static ServerCommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var line = new ServerCommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h") { line.ShowHelp = true; continue; }
            if (arg is "--version") { line.ShowVersion = true; continue; }
            var setting = Settings.FirstOrDefault(s => s.Name == arg);
            if (setting is null)
            {
                error = $"unknown argument '{(arg.Length > 40 ? arg[..40] : arg)}'; try --help";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{arg} needs a value ({setting.Value})";
                return null;
            }
            try
            {
                setting.Apply(line, args[++i]);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                error = $"{arg}: '{(args[i].Length > 40 ? args[i][..40] : args[i])}' is not {setting.Value}";
                return null;
            }
        }
        // The connection string may hold a password, so the environment is the better place for it; a command line wins.
        var database = Environment.GetEnvironmentVariable("TEENPATTI_DATABASE");
        if (!string.IsNullOrWhiteSpace(database) && !line.Options.Accounts.UsesPostgres)
            line.Options.Accounts.Database = database;
        var password = Environment.GetEnvironmentVariable("TEENPATTI_CERTIFICATE_PASSWORD");
        if (!string.IsNullOrEmpty(password))
        {
            line.Options.Accounts.CertificatePassword = password;
            line.Options.Realtime.CertificatePassword = password;
        }
        return line;
    }

    public static string Help()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("usage: TeenPatti.Server [settings]");
        w.WriteLine("Runs the account service, the realtime service and the table server with bots. Ctrl+C stops.");
        w.WriteLine();
        w.WriteLine($"  {"--help",-36} this list");
        w.WriteLine($"  {"--version",-36} print the version and exit");
        foreach (var s in Settings) w.WriteLine($"  {s.Name + " " + s.Value,-36} {s.Help}");
        return w.ToString();
    }

    private static int Int(string v, int min, int max)
    {
        var n = int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (n < min || n > max) throw new ArgumentException("out of range");
        return n;
    }

    private static TimeSpan Seconds(string v)
    {
        var s = double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(s) || s < 0 || s > 86_400) throw new ArgumentException("out of range");
        return TimeSpan.FromSeconds(s);
    }

    private static bool Bool(string v) => bool.Parse(v);
}
