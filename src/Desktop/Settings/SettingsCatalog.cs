/*
 * Defines each setting once, as a name, a value hint, a help line and a function that turns text
 * into a changed copy of the settings. SettingsLoader matches command-line names, environment
 * variables and settings.json keys against this one table, then calls the matched entry's function
 * with the text it found. HelpText prints the same table, so a new entry gains both its parsing
 * and its help from a single place.
 */
using System.Text;

namespace TeenPatti.Desktop.Settings;

/// <summary>Every setting the desktop app reads, in the order <c>--help</c> lists them.</summary>
public static class SettingsCatalog
{
    /// <summary>
    /// The name inside each function must equal the entry's own name, since it is what the value
    /// parser is given to name the setting. SettingsLoader also looks up "data-dir" by that
    /// literal, so renaming it here alone would break the choice of config directory. Integer
    /// bounds come last in the call: exit-after-games accepts 0, while bench-frames starts at 1.
    /// For bench-startup, " app " passes because it is trimmed, but "App" is refused because the
    /// match is case-sensitive.
    /// </summary>
    public static readonly IReadOnlyList<SettingDefinition> All =
    [
        new("account-url", "URL", "account service endpoint (giving any service setting means: use remote services only)",
            (s, v) => s with { AccountUrl = SettingValues.SecureUrl("account-url", v) }),
        new("realtime-address", "IPv4", "realtime room-and-chat service address",
            (s, v) => s with { RealtimeAddress = SettingValues.Ipv4("realtime-address", v) }),
        new("realtime-port", "PORT", "realtime service port",
            (s, v) => s with { RealtimePort = SettingValues.Integer("realtime-port", v, 1, 65535) }),
        new("realtime-app-key", "KEY", "realtime service application key (hexadecimal groups joined by hyphens)",
            (s, v) => s with { RealtimeAppKey = SettingValues.AppKey("realtime-app-key", v) }),
        new("table-server-name", "NAME", "the realtime name the table server posts under",
            (s, v) => s with { TableServerName = SettingValues.Text("table-server-name", v, 64) }),
        new("download-link", "URL", "the link sent in invitations",
            (s, v) => s with { DownloadLink = SettingValues.HttpUrl("download-link", v) }),
        new("host", "BOOL", "also serve friends on the local network (HTTPS and wss, a certificate of this machine's own)",
            (s, v) => s with { Host = SettingValues.Boolean("host", v) }, IsFlag: true),
        new("join", "HOST:PORT", "play at a hosting copy's tables (the address it shows); needs --fingerprint",
            (s, v) => s with { Join = SettingValues.Endpoint("join", v) }),
        new("fingerprint", "F", "with --join: the SHA-256 fingerprint the host shows; no other certificate is trusted",
            (s, v) => s with { Fingerprint = SettingValues.Fingerprint("fingerprint", v) }),
        new("data-dir", "DIR", "keep every file of the run (preferences, token, services' data, logs) under DIR",
            (s, v) => s with { DataDir = SettingValues.Folder("data-dir", v) }),
        new("window-size", "WxH", "window size in pixels (default 1280x720)",
            (s, v) => { var (w, h) = SettingValues.WindowSize("window-size", v); return s with { WindowWidth = w, WindowHeight = h }; }),
        new("fullscreen", "BOOL", "start in full screen",
            (s, v) => s with { Fullscreen = SettingValues.Boolean("fullscreen", v) }, IsFlag: true),
        new("log-level", "LEVEL", "debug, info, warning or error (default info)",
            (s, v) => s with { LogLevel = SettingValues.Level("log-level", v) }),
        new("audio", "BOOL", "open the audio device (false: silence)",
            (s, v) => s with { Audio = SettingValues.Boolean("audio", v) }, IsFlag: true),
        new("autopilot", "", "sign in as a fresh user and play the first Classic stake by itself",
            (s, v) => s with { Autopilot = SettingValues.Boolean("autopilot", v) }, IsFlag: true, CommandLineOnly: true),
        new("screenshots", "DIR", "write a PNG on every screen change, at the deal, the own turn and the showdown",
            (s, v) => s with { ScreenshotsDir = SettingValues.Folder("screenshots", v) }, CommandLineOnly: true),
        new("exit-after-games", "N", "with --autopilot: leave the table and exit after N games",
            (s, v) => s with { ExitAfterGames = SettingValues.Integer("exit-after-games", v, 0, 100000) }, CommandLineOnly: true),
        new("bench-frames", "N", "draw N frames of a busy table and N empty frames, print frame times, exit",
            (s, v) => s with { BenchFrames = SettingValues.Integer("bench-frames", v, 1, 1000000) }, CommandLineOnly: true),
        new("bench-startup", "app|bare", "print the time from launch to the first frame of the game or of a bare window, exit",
            (s, v) => s with { BenchStartup = v.Trim() switch
            {
                "app" => Bench.StartupBenchKind.App,
                "bare" => Bench.StartupBenchKind.Bare,
                _ => throw SettingValues.Bad("bench-startup", v, "is not app or bare"),
            } }, CommandLineOnly: true),
    ];

    /// <summary>
    /// Takes the name without its leading dashes and compares exactly, so "host" is found and
    /// "Host" gives null. The caller turns null into its own error.
    /// </summary>
    public static SettingDefinition? Find(string name) => All.FirstOrDefault(d => d.Name == name);

    public static string HelpText(string version)
    {
        var b = new StringBuilder();
        b.AppendLine($"Teen Patti {version}");
        b.AppendLine("usage: TeenPatti [options]");
        b.AppendLine();
        // This text promises the order in which SettingsLoader.Load applies its sources; change
        // the two together.
        b.AppendLine("Settings come from settings.json in the config directory, then environment variables, then the");
        b.AppendLine("command line; later ones win. Without any service setting the app runs its own account, realtime");
        b.AppendLine("and table services (with bots) on this machine.");
        b.AppendLine();
        foreach (var d in All)
        {
            // A flag shows its value in brackets after an equals sign because the parser never
            // takes a flag's value from the next argument. The fixed BOOL also means a flag's own
            // hint, empty for autopilot, is not printed.
            var flag = d.IsFlag ? $"--{d.Name}[=BOOL]" : $"--{d.Name} {d.ValueHint}";
            // Pads the option to 30 characters so the help texts line up: "--realtime-app-key KEY"
            // is 22 long and gets 8 spaces. A longer option would not be cut, only push its help
            // to the right.
            b.AppendLine($"  {flag,-30} {d.Help}");
            // The empty padded field puts this second line under the help column.
            if (!d.CommandLineOnly) b.AppendLine($"  {"",-30} env {d.EnvironmentVariable}, settings.json \"{d.FileKey}\"");
        }
        // These two are not in the table, because the parser handles them before any lookup, so
        // they are listed by hand.
        b.AppendLine($"  {"--help",-30} print this list and exit");
        b.AppendLine($"  {"--version",-30} print the version and exit");
        return b.ToString();
    }
}
