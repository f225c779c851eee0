namespace TeenPatti.Desktop.Settings;

/// <summary>
/// Everything the desktop app can be told, with its defaults. Filled from the settings file in the config
/// directory, then environment variables, then the command line (later sources win). The service settings are
/// null unless given: with none of them the app runs the services itself on loopback.
/// </summary>
public sealed record DesktopSettings
{
    public string? AccountUrl { get; init; }
    public string? RealtimeAddress { get; init; }
    public int? RealtimePort { get; init; }
    public string? RealtimeAppKey { get; init; }
    public string? TableServerName { get; init; }
    public string DownloadLink { get; init; } = new GameSettings().DownloadLink;

    /// <summary>Keeps every file of the run (preferences, token, services' data, logs) under this folder.</summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>False: no audio device is opened (silence).</summary>
    public bool Audio { get; init; } = true;

    public bool Autopilot { get; init; }
    public string? ScreenshotsDir { get; init; }

    /// <summary>With the autopilot: leave the table and exit after this many games (0: keep playing).</summary>
    public int ExitAfterGames { get; init; }

    /// <summary>Runs the frame benchmark with this many frames per phase instead of the game (0: off).</summary>
    public int BenchFrames { get; init; }

    /// <summary>Measures the start-up of the game or of a bare window instead of running the game.</summary>
    public Bench.StartupBenchKind BenchStartup { get; init; }

    /// <summary>Run the services for friends on the local network too: HTTPS and wss on this machine's address.</summary>
    public bool Host { get; init; }

    /// <summary>A hosting copy's account service, "IPv4:PORT"; its realtime service listens on the next port.</summary>
    public (string Address, int Port)? Join { get; init; }

    /// <summary>With <see cref="Join"/>: the SHA-256 fingerprint of the only certificate trusted (64 hex digits).</summary>
    public string? Fingerprint { get; init; }

    /// <summary>True when any service setting was given: talk to remote services only.</summary>
    public bool UsesRemoteServices =>
        AccountUrl is not null || RealtimeAddress is not null || RealtimePort is not null
        || RealtimeAppKey is not null || TableServerName is not null || Join is not null;

    /// <summary>The settings that cannot go together, as a one-line error; null when they are fine.</summary>
    public string? Conflict() => this switch
    {
        { Join: not null, Fingerprint: null } => "join: give the host's certificate fingerprint with --fingerprint",
        { Join: null, Fingerprint: not null } => "fingerprint: only used with --join",
        { Join: not null, AccountUrl: not null } or { Join: not null, RealtimeAddress: not null }
            or { Join: not null, RealtimePort: not null } => "join: names the host's services; drop the other service settings",
        { Host: true } when UsesRemoteServices => "host: the hosting copy runs its own services; drop the service settings",
        _ => null,
    };

    /// <summary>The client's settings: the given service settings over the client's defaults.</summary>
    public GameSettings ToGameSettings(GameSettings? defaults = null)
    {
        var d = defaults ?? new GameSettings();
        if (Join is { } host)
            d = d with
            {
                AccountUrl = App.HostedServices.AccountUrl(host.Address, host.Port),
                RealtimeAddress = host.Address,
                RealtimePort = App.HostedServices.RealtimePortFor(host.Port),
            };
        return d with
        {
            AccountUrl = AccountUrl ?? d.AccountUrl,
            RealtimeAddress = RealtimeAddress ?? d.RealtimeAddress,
            RealtimePort = RealtimePort ?? d.RealtimePort,
            RealtimeAppKey = RealtimeAppKey ?? d.RealtimeAppKey,
            TableServerName = TableServerName ?? d.TableServerName,
            DownloadLink = DownloadLink,
        };
    }
}
