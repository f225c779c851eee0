/*
 * Turns process arguments into bound settings or a single error message, driven by one table that
 * feeds both parsing and the help text. Parse looks each argument up in the table, lets the
 * entry's reader check and normalise the value, and collects configuration pairs. Only after the
 * last argument does it build the configuration, because the settings file may be named anywhere
 * on the line. Nothing is printed or started here: help and version requests are only recorded as
 * flags on the result.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using TeenPatti.Server.Table;

namespace TeenPatti.Server.Hosting;

/// <summary>
/// The executable's command line: every setting as "--name value", plus --help and --version. Each value is checked
/// here and handed on as a configuration key, so the command line, the environment and a settings file all fill the
/// same <see cref="EmbeddedServicesOptions"/> (see <see cref="ServerConfiguration"/>).
/// </summary>
public sealed class ServerCommandLine
{
    /// <summary>
    /// Equal to all roles, so RolesNote prints no role list after these settings.
    /// </summary>
    private const ServerRole Stores = ServerRole.All;
    private const ServerRole Listeners = ServerRole.Accounts | ServerRole.Realtime;
    /// <summary>
    /// A table process running alone needs these too: it has no realtime host to ask, so it
    /// connects with the port, application key and name from its own realtime settings.
    /// </summary>
    private const ServerRole RealtimeNames = ServerRole.Realtime | ServerRole.Table;

    /// <summary>
    /// Read returns the text stored under each of Keys, or throws FormatException,
    /// OverflowException or ArgumentException to refuse the value; Parse catches only those three
    /// there, so a reader throwing another type would escape it. Roles is used for the help text
    /// alone: a table setting given to an accounts process is still accepted.
    /// </summary>
    private sealed record Setting(string Name, string Value, string Help, ServerRole Roles, string[] Keys, Func<string, string> Read);

    /// <summary>
    /// Keys must match the property paths of EmbeddedServicesOptions, with sections split by ':',
    /// or the binder will not fill them. LogLevel is the exception, read separately by Parse. An
    /// entry may fill two keys, as --address does for both listening services, or none, as --config
    /// does.
    /// </summary>
    private static readonly Setting[] Settings =
    [
        new("--role", "accounts|realtime|table|all", "the services this process runs (default all: every one, as one process)",
            ServerRole.All, ["Role"], Role),
        new("--config", "FILE", $"settings file in JSON (default {ServerConfiguration.DefaultFileName} beside the executable, if there)",
            ServerRole.All, [], v => v),
        new("--data-dir", "DIR", "folder of the account database and the server key (default: the user's data directory)",
            Stores, ["DataDirectory"], v => v),
        new("--database", "CONNECTION", "accounts and coins on PostgreSQL (\"Host=...;...\"; also TEENPATTI_DATABASE; default SQLite)",
            Stores, ["Accounts:Database"], v => v),
        new("--redis", "HOST:PORT", "rooms, sessions and table leases in Redis, shared by a cluster's nodes (default: in memory)",
            RealtimeNames, ["Realtime:Redis"], v => v),
        new("--address", "IP", "address both services listen on (default 127.0.0.1; others need --certificate)",
            Listeners, ["Accounts:Address", "Realtime:Address"], v => v),
        new("--account-port", "PORT", "account service port (default 12347)", ServerRole.Accounts, ["Accounts:Port"], v => Int(v, 0, 65535)),
        new("--realtime-port", "PORT", "realtime service port; the table role connects to it (default 12348)",
            RealtimeNames, ["Realtime:Port"], v => Int(v, 0, 65535)),
        new("--realtime-host", "HOST", "address of the realtime service the table role connects to (default 127.0.0.1)",
            ServerRole.Table, ["RealtimeHost"], v => v),
        new("--application-key", "KEY", "application key of the realtime service", RealtimeNames, ["Realtime:ApplicationKey"], v => v),
        new("--table-server-name", "NAME", "realtime name of the table server (default TableServer)",
            RealtimeNames, ["Realtime:TableServerName"], v => v),
        new("--server-key", "KEY", "key the table server connects with (also TEENPATTI_SERVER_KEY; default: random when one process "
            + "runs both, else the key file in --data-dir)", RealtimeNames, ["ServerKey"], v => v),
        new("--certificate", "PATH", "PKCS#12 certificate for both services (password from TEENPATTI_CERTIFICATE_PASSWORD)",
            Listeners, ["Accounts:CertificatePath", "Realtime:CertificatePath"], v => v),
        new("--starting-coins", "N", "coins of a new account (default 10000)", ServerRole.Accounts, ["Accounts:StartingCoins"],
            v => Int(v, 0, int.MaxValue)),
        new("--open-registration", "true|false", "a login with an unknown name creates the account (default true)",
            ServerRole.Accounts, ["Accounts:OpenRegistration"], Bool),
        new("--turn-seconds", "S", "time for a turn before it times out (default 30)", ServerRole.Table, ["Table:TurnTimeout"], Seconds),
        new("--side-show-seconds", "S", "time to answer a side show (default 15)", ServerRole.Table, ["Table:SideShowAnswerTimeout"], Seconds),
        new("--start-delay", "S", "pause before the first boot of a game (default 3)", ServerRole.Table, ["Table:StartDelay"], Seconds),
        new("--next-game-delay", "S", "pause between games (default 6)", ServerRole.Table, ["Table:NextGameDelay"], Seconds),
        new("--sequence-order", "second|lowest", "where A-2-3 ranks among sequences (default second)", ServerRole.Table,
            ["Table:SequenceOrder"], v => v switch
            {
                "second" => nameof(SequenceOrder.AceTwoThreeSecond),
                "lowest" => nameof(SequenceOrder.AceTwoThreeLowest),
                _ => throw new FormatException("second or lowest"),
            }),
        new("--bots", "true|false", "bots sit with a lone human at public tables (default true)", ServerRole.Table, ["Bots:Enabled"], Bool),
        new("--bot-wait", "S", "how long a human waits alone before bots join (default 5)", ServerRole.Table, ["Bots:JoinAfter"], Seconds),
        new("--bot-fill", "N", "bots join until this many players sit, one seat always left for a human (default 4)", ServerRole.Table, ["Bots:FillTo"], v => Int(v, 2, 5)),
        new("--bot-coins", "N", "coins a bot is topped up to when it sits (default 50000)", ServerRole.Table, ["Bots:StartingCoins"],
            v => Int(v, 0, int.MaxValue)),
        new("--bot-min-delay", "S", "shortest pause before a bot acts (default 1)", ServerRole.Table, ["Bots:MinDelay"], Seconds),
        new("--bot-max-delay", "S", "longest pause before a bot acts (default 3)", ServerRole.Table, ["Bots:MaxDelay"], Seconds),
        new("--bot-seed", "N", "seed of the bots' strategies (default 0: random)", ServerRole.Table, ["Bots:Seed"], v => Int(v, 0, int.MaxValue)),
        new("--log-level", "LEVEL", "Trace, Debug, Information, Warning, Error (default Information)", ServerRole.All, ["LogLevel"],
            v => Enum.Parse<LogLevel>(v, ignoreCase: true).ToString()),
    ];

    private ServerCommandLine(EmbeddedServicesOptions options, LogLevel logLevel)
    {
        Options = options;
        LogLevel = logLevel;
    }

    public EmbeddedServicesOptions Options { get; }
    public LogLevel LogLevel { get; }
    /// <summary>
    /// Set only when the whole line and the settings parsed: a bad argument beside --help still
    /// makes Parse return null.
    /// </summary>
    public bool ShowHelp { get; private init; }
    public bool ShowVersion { get; private init; }

    /// <summary>
    /// Reads the arguments over the settings file and the environment; null with <paramref name="error"/> set when
    /// an argument is unknown or out of range, or a value from another source does not fit its setting.
    /// </summary>
    public static ServerCommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var pairs = new List<KeyValuePair<string, string?>>();
        string? file = null;
        bool help = false, version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h") { help = true; continue; }
            if (arg is "--version") { version = true; continue; }
            // The match is exact and case-sensitive, so "--Role" and "--role=table" are both
            // unknown arguments.
            var setting = Settings.FirstOrDefault(s => s.Name == arg);
            if (setting is null)
            {
                error = $"unknown argument '{Clip(arg)}'; try --help";
                return null;
            }
            // The next argument is taken as the value whatever it looks like: in "--data-dir
            // --help" the folder is named "--help" and no help is requested.
            if (i + 1 >= args.Count)
            {
                error = $"{arg} needs a value ({setting.Value})";
                return null;
            }
            try
            {
                var value = setting.Read(args[++i]);
                // The path is kept aside rather than added to the pairs, since it decides which
                // source is loaded. If --config is repeated, the last path wins.
                if (setting.Name == "--config") file = value;
                foreach (var key in setting.Keys) pairs.Add(new(key, value));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                // The index moved on before Read ran, so args[i] is the refused value here, while
                // arg still holds the setting's name.
                error = $"{arg}: '{Clip(args[i])}' is not {setting.Value}";
                return null;
            }
        }
        try
        {
            // A null file means the optional default one; a named file that is missing throws an
            // IOException, which ends in the catch below.
            var configuration = ServerConfiguration.Build(file, pairs);
            var options = configuration.BindTeenPattiOptions();
            // The log level has no property on the options, so it is read from the merged
            // configuration, where the command line wins over the environment and the file.
            // Missing or empty gives Information.
            var level = configuration["LogLevel"] is { Length: > 0 } l ? Enum.Parse<LogLevel>(l, ignoreCase: true) : LogLevel.Information;
            return new ServerCommandLine(options, level) { ShowHelp = help, ShowVersion = version };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or IOException)
        {
            // names the setting, never its value: a settings file or the environment may hold secrets
            error = "the settings could not be read: " + e.Message.Split('\n')[0];
            return null;
        }
    }

    public static string Help()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("usage: TeenPatti.Server [settings]");
        w.WriteLine("Runs the account service, the realtime service and the table server with bots, or one of them (--role). Ctrl+C stops.");
        w.WriteLine($"Every setting may also come from {ServerConfiguration.DefaultFileName} or the environment ({ServerConfiguration.EnvironmentPrefix}Section__Name).");
        w.WriteLine();
        w.WriteLine($"  {"--help",-36} this list");
        w.WriteLine($"  {"--version",-36} print the version and exit");
        // Pads name and value to 36 characters to align the descriptions; a longer pair would not
        // be cut but would push its description right.
        foreach (var s in Settings)
            w.WriteLine($"  {s.Name + " " + s.Value,-36} {s.Help}{RolesNote(s.Roles)}");
        return w.ToString();
    }

    /// <summary>
    /// Lists the single roles contained in the flags: Realtime | Table gives " [realtime, table]".
    /// </summary>
    private static string RolesNote(ServerRole roles) => roles == ServerRole.All
        ? ""
        : " [" + string.Join(", ", Enum.GetValues<ServerRole>().Where(r => r != ServerRole.All && roles.HasFlag(r))
            .Select(r => r.ToString().ToLowerInvariant())) + "]";

    /// <summary>
    /// Keeps error messages short by echoing at most the first 40 characters of an argument.
    /// </summary>
    private static string Clip(string v) => v.Length > 40 ? v[..40] : v;

    /// <summary>
    /// Maps the lower-case words to the enum member names the binder parses. Combinations such as
    /// "accounts,realtime" are refused here.
    /// </summary>
    private static string Role(string v) => v switch
    {
        "accounts" => nameof(ServerRole.Accounts),
        "realtime" => nameof(ServerRole.Realtime),
        "table" => nameof(ServerRole.Table),
        "all" => nameof(ServerRole.All),
        _ => throw new FormatException("not a role"),
    };

    /// <summary>
    /// Both bounds are inclusive. Spaces and thousands separators are refused, and the result is
    /// rewritten plainly, so "+007" becomes "7". For a port, "70000" fails the range check and
    /// "99999999999" overflows in int.Parse; Parse reports both the same way.
    /// </summary>
    private static string Int(string v, int min, int max)
    {
        var n = int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (n < min || n > max) throw new ArgumentException("out of range");
        return n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Converts to the constant TimeSpan format because the binder would read a bare "30" as 30
    /// days. "1.5" becomes "00:00:01.5000000", and the upper limit of 86400 becomes "1.00:00:00".
    /// </summary>
    private static string Seconds(string v)
    {
        var s = double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);
        // The finite check is needed for NaN, which parses as a double and passes both range
        // comparisons, since comparing with NaN is false.
        if (!double.IsFinite(s) || s < 0 || s > 86_400) throw new ArgumentException("out of range");
        return TimeSpan.FromSeconds(s).ToString("c", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Letter case does not matter, so "TRUE" gives "true"; "yes" and "1" throw FormatException.
    /// </summary>
    private static string Bool(string v) => bool.Parse(v) ? "true" : "false";
}
