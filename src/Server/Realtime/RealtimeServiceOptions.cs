namespace TeenPatti.Server.Realtime;

/// <summary>Settings of the realtime room-and-chat service. Every limit here has a clear refusal on the wire.</summary>
public sealed class RealtimeServiceOptions
{
    /// <summary>The default application key of a local installation (the client's default too); a deployed service sets its own.</summary>
    public const string DevelopmentApplicationKey = "5f3c9a1e-7b2d-4e8f6a";

    /// <summary>Address to listen on. Any address other than loopback is served over TLS only.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>Port to listen on; 0 picks a free port (read it back from the host).</summary>
    public int Port { get; set; } = 12348;

    /// <summary>The path the WebSocket endpoint answers on.</summary>
    public string Path { get; set; } = "/realtime";

    /// <summary>The application key every client must present when connecting.</summary>
    public string ApplicationKey { get; set; } = DevelopmentApplicationKey;

    /// <summary>The longest recovery allowance a client may ask for, in seconds.</summary>
    public int RecoveryCapSeconds { get; set; } = 120;

    /// <summary>The reserved realtime name of the table server.</summary>
    public string TableServerName { get; set; } = "TableServer";

    /// <summary>
    /// The key the table server connects with, as its authentication text. No built-in value: without one the
    /// reserved name cannot connect at all. The embedded host makes a random one when this is empty.
    /// </summary>
    public string? ServerKey { get; set; }

    /// <summary>Largest accepted WebSocket message, in bytes.</summary>
    public int FrameLimitBytes { get; set; } = 8 * 1024;

    /// <summary>Longest chat text, in characters.</summary>
    public int ChatLimitCharacters { get; set; } = 1000;

    /// <summary>Chats a connection may post in one burst (the bucket's size).</summary>
    public int ChatBurst { get; set; } = 20;

    /// <summary>Chats per second the bucket refills with.</summary>
    public double ChatPerSecond { get; set; } = 5;

    /// <summary>Open connections allowed from one remote address.</summary>
    public int ConnectionsPerAddress { get; set; } = 256;

    /// <summary>Interval of the WebSocket pings the service sends.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that answers no ping for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A connection that has not connected a session after this long is closed.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Chats kept for a dropped session until it recovers; older ones are let go first.</summary>
    public int BufferedChatLimit { get; set; } = 500;

    /// <summary>Messages waiting to be written to one connection before it is treated as dropped.</summary>
    public int OutboundQueueLimit { get; set; } = 4096;

    /// <summary>How often dropped sessions are checked for the end of their allowance (real time).</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Path of the PFX certificate used when listening on a non-loopback address.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>Password of the certificate file, if it has one.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>Largest number of names an online-users answer lists.</summary>
    public int OnlineUsersLimit { get; set; } = 500;
}
