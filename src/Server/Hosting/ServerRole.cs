namespace TeenPatti.Server.Hosting;

/// <summary>Which services one process runs. A single process runs them all; a cluster runs each on its own.</summary>
[Flags]
public enum ServerRole
{
    /// <summary>The account service: logins, tokens, avatars, the stake catalogue (HTTP).</summary>
    Accounts = 1,

    /// <summary>The realtime room-and-chat service (WebSockets); checks tokens against the account store.</summary>
    Realtime = 2,

    /// <summary>The table server with its bots; connects to a realtime service and moves coins through the account store.</summary>
    Table = 4,

    /// <summary>All three in one process (the default, and what the desktop app starts).</summary>
    All = Accounts | Realtime | Table,
}
