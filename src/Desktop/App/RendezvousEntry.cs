using System.Text.Json.Serialization;

namespace TeenPatti.Desktop.App;

/// <summary>
/// What a running copy of the game writes about the services it runs, so a second copy on this machine uses them:
/// the owner's process id, the services' addresses, the application key, the table server's name, the pinned
/// certificate's fingerprint when it hosts on the network, and whether it is closing.
/// </summary>
public sealed record RendezvousEntry
{
    [JsonPropertyName("pid")] public int ProcessId { get; init; }
    [JsonPropertyName("accountUrl")] public string AccountUrl { get; init; } = "";
    [JsonPropertyName("realtimeAddress")] public string RealtimeAddress { get; init; } = "";
    [JsonPropertyName("realtimePort")] public int RealtimePort { get; init; }
    [JsonPropertyName("applicationKey")] public string ApplicationKey { get; init; } = "";
    [JsonPropertyName("tableServerName")] public string TableServerName { get; init; } = "";
    [JsonPropertyName("fingerprint")] public string? Fingerprint { get; init; }
    [JsonPropertyName("closing")] public bool Closing { get; init; }

    [JsonIgnore]
    public bool IsComplete => ProcessId > 0 && AccountUrl.Length > 0 && RealtimeAddress.Length > 0
        && RealtimePort is > 0 and <= 65535 && ApplicationKey.Length > 0 && TableServerName.Length > 0;

    public GameSettings ApplyTo(GameSettings settings) => settings with
    {
        AccountUrl = AccountUrl,
        RealtimeAddress = RealtimeAddress,
        RealtimePort = RealtimePort,
        RealtimeAppKey = ApplicationKey,
        TableServerName = TableServerName,
    };
}
