namespace TeenPatti.Server.Table;

/// <summary>Where the table server connects and how it plays.</summary>
public sealed class TableServerOptions
{
    /// <summary>Address of the realtime service.</summary>
    public string RealtimeAddress { get; set; } = "127.0.0.1";

    public int RealtimePort { get; set; } = 12348;

    public string ApplicationKey { get; set; } = "";

    /// <summary>The table server's reserved realtime name.</summary>
    public string Name { get; set; } = "TableServer";

    /// <summary>The server key the reserved name connects with. A secret: never logged.</summary>
    public string ServerKey { get; set; } = "";

    /// <summary>Which certificates the wss connection to the realtime service trusts; null: the system's usual checks.</summary>
    public System.Net.Security.RemoteCertificateValidationCallback? CertificateCheck { get; set; }

    /// <summary>Pause before connecting again after the realtime service was lost.</summary>
    public TimeSpan ReconnectDelay { get; set; } = TimeSpan.FromSeconds(2);

    public TableOptions Table { get; set; } = new();

    /// <summary>Redis ("host:port") holding the room leases of a cluster's table servers; empty: this server drives every room.</summary>
    public string? Redis { get; set; }

    /// <summary>How long a room's lease lasts unrenewed: a dead owner's rooms are taken over within about this time.</summary>
    public TimeSpan LeaseDuration { get; set; } = TimeSpan.FromSeconds(5);
}
