/// <summary>
/// The client's settings, in one typed place with their defaults. The desktop app fills them from its settings
/// file, the environment and the command line; tests set them directly.
/// </summary>
public sealed record GameSettings
{
    /// <summary>The account service's endpoint (form posts).</summary>
    public string AccountUrl { get; init; } = "http://127.0.0.1:12347/morvelteenpatti/index.php";

    /// <summary>How long an account-service request may wait for its answer before it counts as a transport failure.</summary>
    public float HttpTimeoutSeconds { get; init; } = 30;

    /// <summary>Where the invitation text sends friends to get the app.</summary>
    public string DownloadLink { get; init; } = "https://teenpatti.example/download";

    /// <summary>The realtime room-and-chat service's address (dotted IPv4).</summary>
    public string RealtimeAddress { get; init; } = "127.0.0.1";

    public int RealtimePort { get; init; } = 12348;

    /// <summary>The realtime service's application key: hexadecimal groups joined by hyphens.</summary>
    public string RealtimeAppKey { get; init; } = "5f3c9a1e-7b2d-4e8f6a";

    /// <summary>The realtime name under which the table server posts; texts from anyone else are ignored.</summary>
    public string TableServerName { get; init; } = "TableServer";

    /// <summary>The account service's shortest password, shown on the sign-in screen before the first try.</summary>
    public int MinPasswordLength { get; init; } = 6;

    /// <summary>The version shown in the settings panel and sent with account requests.</summary>
    public string GameVersion { get; init; } = "1.0";
}
