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

    /// <summary>Chats an account may post in one burst (the bucket's size), over all its connections and sessions.</summary>
    public int ChatBurst { get; set; } = 20;

    /// <summary>Chats per second an account's bucket refills with.</summary>
    public double ChatPerSecond { get; set; } = 5;

    /// <summary>Chats all accounts behind one source address may post in one burst.</summary>
    public int ChatPerAddressBurst { get; set; } = 300;

    /// <summary>Chats per second the bucket of one source address refills with.</summary>
    public double ChatPerAddressPerSecond { get; set; } = 100;

    /// <summary>
    /// Look-ups of room codes that name no live room (join, room info, subscribe) an account may make in one burst;
    /// past it every look-up by code is refused until the bucket refills.
    /// </summary>
    public int RoomLookupBurst { get; set; } = 5;

    /// <summary>Missed room look-ups per second an account's bucket refills with (one per 10 s).</summary>
    public double RoomLookupPerSecond { get; set; } = 0.1;

    /// <summary>Missed room look-ups all accounts behind one source address may make in one burst.</summary>
    public int RoomLookupPerAddressBurst { get; set; } = 20;

    /// <summary>Missed room look-ups per second the bucket of one source address refills with (one per 2 s).</summary>
    public double RoomLookupPerAddressPerSecond { get; set; } = 0.5;

    /// <summary>An account or address refused by a limit is logged once in this window, not per request.</summary>
    public TimeSpan LimitLogWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>A room created with this property key is private: reachable by its code only, never matched.</summary>
    public string PrivateRoomKey { get; set; } = "CHALLENGE";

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

    /// <summary>
    /// The same for the table server's connection, which carries every room it hears and, when it connects, one
    /// "roomAdded" per room of the service: a player's limit would cut it off once there are a few thousand rooms.
    /// </summary>
    public int TableServerQueueLimit { get; set; } = 1 << 20;

    /// <summary>How often dropped sessions are checked for the end of their allowance (real time).</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Path of the PFX certificate used when listening on a non-loopback address.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>Password of the certificate file, if it has one.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>Largest number of names an online-users answer lists.</summary>
    public int OnlineUsersLimit { get; set; } = 500;

    /// <summary>
    /// Redis ("host:port", or StackExchange.Redis's configuration text) shared by every node of a cluster; empty: rooms
    /// and sessions in this process's memory only.
    /// </summary>
    public string? Redis { get; set; }
}
